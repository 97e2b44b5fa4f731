using System.Globalization;
using System.Numerics;
using SopirNusantara.Content.Menu;
using SopirNusantara.Game.World;

namespace SopirNusantara.Content.World;

/// <summary>
/// Every check a world file must pass, each fault with its place in the file (the list and index, and the item's
/// id or name): first the structure (sections, ids, references, numbers), then, on the laid-out world, the places
/// (roads above the water, finishes on their road, stops and depots beside a road and apart, every finish reachable).
/// </summary>
public static class WorldValidator
{
    /// <summary>Two stops closer than this stand in one place.</summary>
    public const float SamePlace = 15f;

    /// <summary>How far from the paved edge a stop or depot may stand and still be beside its road.</summary>
    public const float Beside = 16f;

    /// <summary>How far from the toll road's centre a rest area's place may lie.</summary>
    public const float RestAreaReach = 60f;

    /// <summary>A road must stay this high above the sea (except on a bridge deck or the ferry).</summary>
    public const float Freeboard = 0.5f;

    internal static string F(float v) => !float.IsFinite(v) ? v.ToString(CultureInfo.InvariantCulture) : MathF.Abs(v) < 1e7f ? v.ToString("0.#", CultureInfo.InvariantCulture) : v.ToString("0.###e0", CultureInfo.InvariantCulture);

    /// <summary>
    /// Leaves out the height, so the text matches the [x, z] pairs of the file.
    /// </summary>
    private static string At(Vector3 p) => $"({F(p.X)}, {F(p.Z)})";

    /// <summary>The structure's faults (sections, ids, references, ranges), capped as <see cref="WorldFaults"/> caps them.</summary>
    public static List<string> CheckStructure(WorldMap map)
    {
        var faults = new WorldFaults();
        CheckStructure(map, faults);
        return faults.ListedFaults();
    }

    internal static void CheckStructure(WorldMap map, WorldFaults faults) => new WorldStructureCheck(map, faults).Run();

    /// <summary>The laid-out world's faults (roads above the water, places on or beside their roads, reachable finishes).</summary>
    public static List<string> CheckPlaces(WorldLayout layout)
    {
        var faults = new WorldFaults();
        CheckPlaces(layout, faults);
        return faults.ListedFaults();
    }

    internal static void CheckPlaces(WorldLayout layout, WorldFaults faults)
    {
        WorldMap map = layout.Map;
        RoadGraph g = layout.Graph;
        float sea = layout.Shape.SeaLevel;

        for (int i = 0; i < g.Edges.Count; i++)
        {
            RoadEdge e = g.Edges[i];
            if (e.Kind == RoadKind.Ferry) continue;
            foreach (Vector3 p in e.CentreLine)
            {
                if (p.Y >= sea + Freeboard && (e.Kind == RoadKind.Bridge || layout.Shape.Height(p.X, p.Z) > sea - 3f)) continue;
                faults.Fault(p.Y < sea + Freeboard
                    ? $"edges[{i}] (\"{e.Id}\"): the road is under water at {At(p)}"
                    : $"edges[{i}] (\"{e.Id}\"): the road runs out over the sea at {At(p)} (only a bridge may)");
                break;
            }
        }

        // The start and every finish stand on the paved road.
        RoadPoint startRoad = default;
        bool haveStart = OnRoad(g, map.Start!.At!, out startRoad, out float startOff);
        if (!haveStart) faults.Fault($"start: ({F(map.Start.At![0])}, {F(map.Start.At[1])}) is {F(startOff)} m from the nearest road");
        var finishRoads = new RoadPoint?[map.Finishes.Count];
        for (int i = 0; i < map.Finishes.Count; i++)
        {
            WorldMap.FinishData f = map.Finishes[i];
            if (OnRoad(g, f.At!, out RoadPoint rp, out float off)) finishRoads[i] = rp;
            else faults.Fault($"finishes[{i}] ({WorldFaults.Quote(f.Town)}): ({F(f.At![0])}, {F(f.At[1])}) is off the road ({F(off)} m from its centre line)");
        }

        CheckBeside(g, map.Stops, "stops", faults);
        CheckBeside(g, map.Depots, "depots", faults);
        for (int i = 0; i < map.Stops.Count; i++)
        {
            for (int j = 0; j < i; j++)
            {
                float d = Vector2.Distance(new(map.Stops[i].At![0], map.Stops[i].At![1]), new(map.Stops[j].At![0], map.Stops[j].At![1]));
                if (d < SamePlace) faults.Fault($"stops[{i}] ({WorldFaults.Quote(map.Stops[i].Name)}): stands in the same place as stops[{j}] ({WorldFaults.Quote(map.Stops[j].Name)}), {F(d)} m apart");
            }
        }

        CheckBeside(g, map.Terminals.ConvertAll(t => new WorldMap.PlaceData { Name = t.Name, At = t.At }), "terminals", faults);
        for (int i = 0; i < map.TollGates.Count; i++)
        {
            WorldMap.PlaceData gate = map.TollGates[i];
            if (!OnRoad(g, gate.At!, out RoadPoint rp, out float off)) faults.Fault($"tollGates[{i}] ({WorldFaults.Quote(gate.Name)}): ({F(gate.At![0])}, {F(gate.At[1])}) is off the road ({F(off)} m from its centre line)");
            else if (rp.Edge.Class != RoadClass.Toll) faults.Fault($"tollGates[{i}] ({WorldFaults.Quote(gate.Name)}): stands on \"{rp.Edge.Id}\", which is not a toll road");
        }
        for (int i = 0; i < map.RestAreas.Count; i++)
        {
            WorldMap.PlaceData rest = map.RestAreas[i];
            if (!g.TryNearest(rest.At![0], rest.At[1], RestAreaReach, out RoadPoint rp) || rp.Edge.Class != RoadClass.Toll)
                faults.Fault($"restAreas[{i}] ({WorldFaults.Quote(rest.Name)}): there is no toll road within {F(RestAreaReach)} m");
            else if (rp.Distance < rp.Edge.HalfWidth) faults.Fault($"restAreas[{i}] ({WorldFaults.Quote(rest.Name)}): stands on the road \"{rp.Edge.Id}\", not beside it");
        }

        foreach (WorldMap.FerryData ferry in map.EveryFerry())
        {
            foreach (WorldMap.LandingData l in ferry.Landings)
            {
                int n = layout.NodeIndex(l.Node);
                bool served = false;
                foreach (RoadEdge e in g.Edges) if (e.Kind == RoadKind.Ferry && (e.From == n || e.To == n)) served = true;
                if (!served) faults.Fault($"ferry: landing \"{l.Name}\" at node \"{l.Node}\" has no ferry edge");
            }
        }

        if (haveStart)
        {
            bool[] fromStart = g.ReachableFrom(startRoad.Edge.From);
            for (int i = 0; i < finishRoads.Length; i++)
            {
                if (finishRoads[i] is not { } fr) continue;
                if (!fromStart[fr.Edge.From] && !fromStart[fr.Edge.To])
                    faults.Fault($"finishes[{i}] ({WorldFaults.Quote(map.Finishes[i].Town)}): cannot be reached by road from the start");
            }
        }
    }

    /// <summary>
    /// True when the point lies on the paving, within half the road's width of the centre line:
    /// with a half width of 3.5, a point 3 m out passes and one 4 m out fails. The wide search lets
    /// the message give the real distance; when no road lies within 2000 m the offset stays
    /// infinite.
    /// </summary>
    private static bool OnRoad(RoadGraph g, float[] at, out RoadPoint point, out float offset)
    {
        offset = float.PositiveInfinity;
        if (!g.TryNearest(at[0], at[1], 2000f, out point)) return false;
        offset = point.Distance;
        return point.Distance <= point.Edge.HalfWidth;
    }

    private static void CheckBeside(RoadGraph g, List<WorldMap.PlaceData> places, string list, WorldFaults faults)
    {
        for (int i = 0; i < places.Count; i++)
        {
            WorldMap.PlaceData p = places[i];
            if (!g.TryNearest(p.At![0], p.At[1], 2000f, out RoadPoint rp))
            {
                faults.Fault($"{list}[{i}] ({WorldFaults.Quote(p.Name)}): there is no road near ({F(p.At[0])}, {F(p.At[1])})");
                continue;
            }
            float fromEdge = rp.Distance - rp.Edge.HalfWidth;
            if (fromEdge < 0f) faults.Fault($"{list}[{i}] ({WorldFaults.Quote(p.Name)}): stands on the road \"{rp.Edge.Id}\", not beside it");
            else if (fromEdge > Beside) faults.Fault($"{list}[{i}] ({WorldFaults.Quote(p.Name)}): is {F(fromEdge)} m from the road \"{rp.Edge.Id}\", not beside it");
        }
    }
}
