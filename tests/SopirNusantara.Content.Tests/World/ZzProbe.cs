/*
 * Prints the layout of the loaded world to the test output, for a person to read. It asserts
 * nothing, so it fails only when something throws, such as a lookup that finds no object. After
 * listing the places, it traces the ferry leg of one route in detail, then summarises the route
 * from the bus's start to each of seven finishes.
 */
using System.Numerics;
using SopirNusantara.Content.World;
using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;
using SopirNusantara.Game.World;
using SopirNusantara.Game.Traffic;
using Xunit.Abstractions;

namespace SopirNusantara.Content.Tests.World;

public class ZzProbe(ITestOutputHelper o)
{
    [Fact]
    public void Probe()
    {
        var store = new MemorySettingsStore();
        store.SetText(SettingKeys.Traffic, "none");
        var engine = new GameEngine(store, new GameLog(new MemoryLogSink()));
        var host = new HeadlessHost(engine);
        GameContent.Register(engine);
        engine.Scenes.Load(SceneNames.GamePlay);
        host.RunFrames(2);
        WorldPlaces places = engine.FindFirst<WorldPlaces>()!;
        RoadNetwork roads = engine.FindFirst<RoadNetwork>()!;
        SceneObject bus = engine.FindWithTag(Tags.Player)!;
        o.WriteLine($"start {bus.Position} fwd {bus.Forward}");
        foreach (var s in places.Stops) o.WriteLine($"stop {s.Name} {s.Position}");
        foreach (var s in places.Depots) o.WriteLine($"depot {s.Name} {s.Position}");
        foreach (var s in places.LevelCrossings) o.WriteLine($"crossing {s}");
        foreach (var k in engine.FindAll<KAManager>()) o.WriteLine($"KA {k.Owner.Name} {k.Owner.Position}");
        {
            // The finish at index 4 must be reached by ferry, because First throws when the route
            // has no ferry edge.
            RoadRoute r = roads.FindRoute(bus.Position, places.Finishes[4].Position)!;
            var f = r.Edges.First(e => e.Kind == RoadKind.Ferry);
            o.WriteLine($"ferry edge {roads.Graph!.NodePosition(f.From)} -> {roads.Graph.NodePosition(f.To)}");
            var pts = r.Points;
            int k = 0; float best = 1e9f;
            // Finds the route point nearest the ferry edge's far node, ignoring height, so that
            // the print below can centre on the landing.
            for (int i = 0; i < pts.Count; i++) { float dd = RoadEdge.Flat(pts[i] - roads.Graph.NodePosition(f.To)).Length(); if (dd < best) { best = dd; k = i; } }
            // Prints every second point from 3 before the landing to at most 39 after it: with k
            // at 10 and a long route, points 7, 9 and so on to 49.
            for (int i = Math.Max(0, k - 3); i < Math.Min(pts.Count, k + 40); i += 2) o.WriteLine($"  pt {i} {pts[i]}");
            foreach (var fe in SopirNusantara.Content.World.WorldCargo.Of(engine).Ferries) o.WriteLine($"ferry {fe.Name} {fe.Position} fwd {fe.Forward}");
        }
        // The index is zero-based here, so "dest 0" is the first finish.
        for (int d = 0; d < 7; d++)
        {
            RoadRoute r = roads.FindRoute(bus.Position, places.Finishes[d].Position)!;
            o.WriteLine($"dest {d} len {r.Length:F0} ferry {r.UsesFerry} edges {string.Join(",", r.Edges.Select(e => e.Id + (e.Kind == RoadKind.Ferry ? "[F]" : "")))}");
            // A place counts as on the way when some route point lies within 15 m of it on the
            // flat, or 25 m for a depot. The distance is to the points themselves, not to the line
            // between them.
            foreach (var c in places.LevelCrossings) if (r.Points.Any(p => RoadEdge.Flat(p - c).Length() < 15f)) o.WriteLine($"   crosses rail at {c}");
            foreach (var s in places.Stops) if (r.Points.Any(p => RoadEdge.Flat(p - s.Position).Length() < 15f)) o.WriteLine($"   stop {s.Name}");
            foreach (var s in places.Depots) if (r.Points.Any(p => RoadEdge.Flat(p - s.Position).Length() < 25f)) o.WriteLine($"   depot {s.Name}");
        }
    }
}
