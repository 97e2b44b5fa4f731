/*
 * Moves a WorldStreamer's focus about in a headless game and checks which tiles are made, let go
 * and made again. The Loop helper loads the gameplay scene, shrinks the radii and steps the
 * frames. Tests set Focus, then let Settle or Go give the worker time before they count anything.
 * The road piece test sets up the engine itself on the default world and makes its tiles with
 * BuildNow instead. Each test stops its streamer at the end.
 */
using System.Numerics;
using SopirNusantara.Content.World;
using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;
using SopirNusantara.Game.World;

namespace SopirNusantara.Content.Tests.Streaming;

/// <summary>The test loop's drive with the tiles' ground made around a point the test moves, on small radii.</summary>
public class TileStreamingTests
{
    private sealed class Loop
    {
        public Loop()
        {
            Engine = new GameEngine(new MemorySettingsStore(), new GameLog(new MemoryLogSink()));
            Host = new HeadlessHost(Engine);
            GameContent.Register(Engine, testLoop: true);
            Engine.Scenes.Load(SceneNames.GamePlay);
            Host.RunFrames(3);
            Streamer = Engine.FindFirst<WorldStreamer>()!;
            // Set only after the first three frames, which therefore ran with the streamer's own
            // radii.
            Streamer.BuildRadius = 200f;
            Streamer.FreeRadius = 400f;
            Streamer.SightRadius = 150f;
        }

        public GameEngine Engine { get; }
        public HeadlessHost Host { get; }
        public WorldStreamer Streamer { get; }

        /// <summary>Moves the point along a straight line in steps of stepMetres a frame, then lets the worker finish.</summary>
        public void Go(Vector3 from, Vector3 to, float stepMetres = 10f)
        {
            // Rounded up so that no step is longer than stepMetres: 95 m at 10 m gives 10 steps of
            // 9.5 m. At least one step keeps a zero-length move from dividing by zero, and the
            // last step lands on the target.
            int n = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(from, to) / stepMetres));
            for (int i = 1; i <= n; i++)
            {
                Streamer.Focus = Vector3.Lerp(from, to, i / (float)n);
                Host.RunFrames(1);
            }
            Settle();
        }

        /// <summary>
        /// Runs frames until one attaches nothing and the next finds no unbuilt tile in sight. The
        /// worker runs in real time, hence the sleep between frames. After 400 rounds it returns
        /// without failing, so the caller's own checks have to notice unfinished tiles.
        /// </summary>
        public void Settle()
        {
            for (int i = 0; i < 400; i++)
            {
                Host.RunFrames(1);
                if (Streamer.LastAttachMs == 0 && AllWantedBuilt()) break;
                Thread.Sleep(1);
            }
        }

        /// <summary>
        /// SeenUnbuilt is a running total, so only its growth over a frame tells whether something
        /// is missing now. The check runs that frame itself and so moves the game on.
        /// </summary>
        private bool AllWantedBuilt()
        {
            long before = Streamer.SeenUnbuilt;
            Host.RunFrames(1);
            return Streamer.SeenUnbuilt == before;
        }

        public int Objects() => Engine.ActiveScene.Roots.Sum(Count);

        /// <summary>
        /// Counts the object itself and everything below it, so a leftover at any depth changes the
        /// total.
        /// </summary>
        private static int Count(SceneObject o) => 1 + o.Children.Sum(Count);

        public int Terrains() => Engine.GetSystem<RenderSystem>().Terrains.Count;
    }

    [Fact]
    public void Tiles_made_and_let_go_leave_nothing_behind_and_come_back_the_same()
    {
        var w = new Loop();
        Vector3 a = w.Engine.FindFirst<WorldPlaces>()!.StartPosition;
        w.Streamer.Focus = a;
        w.Settle();
        (int objects, int terrains, int built) = (w.Objects(), w.Terrains(), w.Streamer.BuiltCount);
        Assert.True(built > 0);
        // Runs over the tiles by one index: with 5 tiles along x, index 7 is tile 2,1. None may
        // have been made twice by now.
        Assert.Equal(0, Enumerable.Range(0, w.Streamer.TilesX * w.Streamer.TilesZ).Count(t => w.Streamer.BuildsOf(t % w.Streamer.TilesX, t / w.Streamer.TilesX) > 1));

        // Far off until every tile near the start is let go, then back.
        w.Streamer.BuildRadius = 60f;
        w.Streamer.FreeRadius = 120f;
        (int sx, int sz) = w.Streamer.TileAt(a);
        // The middle of the corner tile on the other side of the world in both x and z, so the
        // start ends up well outside the free radius.
        Vector3 far = w.Streamer.MiddleOf(sx < w.Streamer.TilesX / 2 ? w.Streamer.TilesX - 1 : 0, sz < w.Streamer.TilesZ / 2 ? w.Streamer.TilesZ - 1 : 0);
        w.Go(a, far, 40f);
        // The counts are taken anew after this first trip, because those above belong to the wider
        // radii. Between 60 and 120 m a tile stays only if it was made earlier, so what stands
        // depends on the way the point came; both trips therefore take the same way.
        w.Go(far, a, 40f);
        (objects, terrains, built) = (w.Objects(), w.Terrains(), w.Streamer.BuiltCount);
        w.Go(a, far, 40f);
        // Shows that the tile really went, without which the equal counts below would prove
        // nothing.
        Assert.False(w.Streamer.IsBuilt(sx, sz), $"the start's tile is still made at {far}");
        Assert.Null(w.Streamer.GroundOf(sx, sz));
        w.Go(far, a, 40f);
        w.Settle();
        Assert.Equal(built, w.Streamer.BuiltCount);
        Assert.Equal(terrains, w.Terrains());
        Assert.Equal(objects, w.Objects());
        w.Streamer.Stop();
    }

    [Fact]
    public void Out_and_back_within_the_free_radius_makes_each_tile_once_and_nothing_in_sight_waits()
    {
        var w = new Loop();
        Vector3 a = w.Engine.FindFirst<WorldPlaces>()!.StartPosition;
        w.Streamer.Focus = a;
        w.Settle();
        long unbuilt = w.Streamer.SeenUnbuilt;
        // Out by less than the gap between the two radii and back, twice: nothing is made twice.
        Vector3 b = a + new Vector3(a.X > 0 ? -180f : 180f, 0f, 0f);
        for (int round = 0; round < 2; round++)
        {
            w.Go(a, b, 6f);
            w.Go(b, a, 6f);
        }
        for (int tz = 0; tz < w.Streamer.TilesZ; tz++)
            for (int tx = 0; tx < w.Streamer.TilesX; tx++)
                Assert.True(w.Streamer.BuildsOf(tx, tz) <= 1, $"tile {tx},{tz} made {w.Streamer.BuildsOf(tx, tz)} times");
        // Only what was added since the start settled counts. One tile missing for five frames
        // adds five.
        Assert.True(w.Streamer.SeenUnbuilt - unbuilt < 20, $"{w.Streamer.SeenUnbuilt - unbuilt} tile-frames in sight without ground");
        w.Streamer.Stop();
    }

    [Fact]
    public void The_bus_drives_on_the_wheels_ground_where_no_tile_is_drawn_at_all()
    {
        var w = new Loop();
        w.Streamer.BuildRadius = 0f;
        w.Streamer.FreeRadius = 0f;
        w.Streamer.Focus = new Vector3(1e5f, 0f, 1e5f);
        w.Settle();
        // Also covers tiles made in the opening frames: they must be gone before the drive begins.
        Assert.Equal(0, w.Streamer.BuiltCount);
        SceneObject bus = w.Engine.FindWithTag(Tags.Player)!;
        HeightFieldCollider ground = w.Engine.FindFirst<WorldPlaces>()!.Ground;
        Vector3 from = bus.Position;
        Assert.True(ground.TryGetHeight(from.X, from.Z, out float under));
        // The bus's own height over the ground at rest; driving, it may dip on its springs, not sink.
        float rest = from.Y - under, lowest = float.MaxValue;
        w.Engine.Input.SetKey(Key.W, true);
        for (int i = 0; i < 360; i++)
        {
            w.Host.RunFrames(1);
            // Asked for again each frame where the bus now is, since the ground rises and falls
            // along the way; off the collider's field the test fails here.
            Assert.True(ground.TryGetHeight(bus.Position.X, bus.Position.Z, out float g));
            lowest = MathF.Min(lowest, bus.Position.Y - g);
        }
        Assert.True(Vector3.Distance(from, bus.Position) > 20f, $"the bus moved {Vector3.Distance(from, bus.Position):F1} m");
        Assert.True(lowest > rest - 0.3f, $"the bus came {lowest:F2} m over the ground, {rest:F2} m at rest");
        Assert.Equal(0, w.Streamer.BuiltCount);
        w.Streamer.Stop();
    }

    [Fact]
    public void Every_road_piece_is_drawn_once_under_the_tile_at_its_middle_and_comes_back_the_same_after_it_was_let_go()
    {
        var engine = new GameEngine(new MemorySettingsStore(), new GameLog(new MemoryLogSink()));
        var host = new HeadlessHost(engine);
        GameContent.Register(engine);
        engine.Scenes.Load(SceneNames.GamePlay);
        host.RunFrames(2);
        WorldStreamer streamer = engine.FindFirst<WorldStreamer>()!;
        WorldPlaces places = engine.FindFirst<WorldPlaces>()!;
        RoadGraph graph = engine.FindFirst<RoadNetwork>()!.Graph!;
        streamer.BuildRadius = streamer.FreeRadius = streamer.SightRadius = 1e6f;
        streamer.Focus = places.StartPosition;
        // No frame runs between this call and the IsBuilt checks, so every tile has to be finished
        // when it returns.
        streamer.BuildNow(places.StartPosition);

        // Where each piece belongs, from the roads alone: 300 samples a chunk, a patch on every junction.
        var expected = new Dictionary<string, (int, int)>();
        foreach (RoadEdge e in graph.Edges)
        {
            if (e.Kind == RoadKind.Ferry) continue;
            // Neighbouring chunks share their end sample. A line of 701 samples gives chunks from
            // 0, 300 and 600 with middles 150, 450 and 650; one of 601 gives two, with no empty
            // third.
            for (int s = 0, k = 0; s < e.CentreLine.Length - 1; s += 300, k++)
                expected.Add($"Jalan {e.Id} {k}", streamer.TileAt(e.CentreLine[(s + Math.Min(e.CentreLine.Length - 1, s + 300)) / 2]));
        }
        for (int n = 0; n < graph.NodeCount; n++)
        {
            // Ferry edges don't count, so a landing with a single road gets no patch.
            if (graph.Edges.Count(e => e.Kind != RoadKind.Ferry && (e.From == n || e.To == n)) >= 2) expected.Add($"Simpang {graph.NodeId(n)}", streamer.TileAt(graph.NodePosition(n)));
        }
        var found = new Dictionary<string, (int, int)>();
        int kerbs = 0;
        for (int tz = 0; tz < streamer.TilesZ; tz++)
        {
            for (int tx = 0; tx < streamer.TilesX; tx++)
            {
                Assert.True(streamer.IsBuilt(tx, tz), $"tile {tx},{tz} not made");
                SceneObject? roads = streamer.RoadsOf(tx, tz);
                if (roads == null) continue;
                Assert.Equal($"Petak {tx},{tz}", roads.Parent!.Name);
                foreach (SceneObject piece in roads.Children)
                {
                    Assert.NotNull(piece.GetComponent<MeshFilter>()!.SharedMesh);
                    // Kerbs are only counted, as the expected list holds none. Any other name must
                    // be new across all tiles, not just within its own.
                    if (piece.Name.StartsWith("Trotoar ", StringComparison.Ordinal)) kerbs++;
                    else Assert.True(found.TryAdd(piece.Name, (tx, tz)), $"{piece.Name} drawn twice");
                }
            }
        }
        // Sorted because one side follows the graph and the other the tiles. Name and tile are
        // compared together, so a missing, extra or misplaced piece fails.
        Assert.Equal(expected.OrderBy(p => p.Key), found.OrderBy(p => p.Key));
        Assert.True(kerbs > 0, "no kerbs in any town");

        // Let go of the start's tile and make it again: the same pieces, vertex for vertex, and nothing left between.
        (int sx, int sz) = streamer.TileAt(places.StartPosition);
        // Fetched while the roads still stand, since RoadsOf gives null once they are let go. The
        // same object must lose its roads and later carry them again.
        SceneObject anchor = streamer.RoadsOf(sx, sz)!.Parent!;
        // The positions are copied out, so the comparison doesn't rest on the old mesh after it
        // was let go.
        Dictionary<string, Vector3[]> before = streamer.RoadsOf(sx, sz)!.Children.ToDictionary(c => c.Name, c => c.GetComponent<MeshFilter>()!.SharedMesh!.Positions.ToArray());
        streamer.BuildRadius = 10f;
        streamer.FreeRadius = 20f;
        streamer.SightRadius = 10f;
        streamer.Focus = streamer.MiddleOf(sx < streamer.TilesX / 2 ? streamer.TilesX - 1 : 0, sz);
        host.RunFrames(2);
        Assert.Null(streamer.RoadsOf(sx, sz));
        Assert.DoesNotContain(anchor.Children, c => c.Name == "Jalan");
        streamer.Focus = places.StartPosition;
        // Letting go had to be done within two frames, but making the tile waits on the worker, so
        // this gives it up to 400 frames with real time between.
        for (int i = 0; i < 400 && !streamer.IsBuilt(sx, sz); i++)
        {
            host.RunFrames(1);
            Thread.Sleep(1);
        }
        Assert.True(streamer.IsBuilt(sx, sz));
        Dictionary<string, Vector3[]> after = streamer.RoadsOf(sx, sz)!.Children.ToDictionary(c => c.Name, c => c.GetComponent<MeshFilter>()!.SharedMesh!.Positions.ToArray());
        Assert.Equal(before.Keys.Order(), after.Keys.Order());
        foreach ((string name, Vector3[] positions) in before) Assert.True(positions.SequenceEqual(after[name]), $"{name} came back different");
        Assert.Single(anchor.Children, c => c.Name == "Jalan");
        streamer.Stop();
    }
}
