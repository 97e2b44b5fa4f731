using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.World;

namespace SopirNusantara.Content.World;

/// <summary>
/// Builds the world of a checked world file into a scene, stage by stage for the loading bar: the ground (one height
/// field for the wheels, held in blocks near the bodies, drawn as terrain tiles made around the bus: <see cref="WorldTiles"/>, <see cref="WorldStreamer"/>), the roads drawn
/// on that same ground (<see cref="WorldRoads"/>), sea and bridges (<see cref="WorldWater"/>), the railway
/// (<see cref="WorldRailway"/>), towns (<see cref="WorldTowns"/>), stops, depots, landings and finishes
/// (<see cref="WorldStops"/>), goods, lamps, life and the empty traffic groups. Everything that stands in the world
/// hangs under the tile it stands on. Holds what the stages share: the ground, the tiles, the props and the ground
/// already taken.
/// </summary>
public sealed class WorldBuilder
{
    /// <summary>Drawn roads lie this far above the ground they are cut into (the wheels roll on the ground).</summary>
    public const float RoadLift = 0.06f;

    public static readonly SurfaceMaterial Asphalt = new("aspal", 1f);
    public static readonly SurfaceMaterial Concrete = new("beton", 0.95f);
    public static readonly SurfaceMaterial Grass = new("rumput", 0.7f, 0f, GroundKind.Soft, rollingResistance: 0.06f);

    /// <summary>The beaches: loose sand that a tyre digs into, as slow as a bus drives off the road.</summary>
    public static readonly SurfaceMaterial Sand = new("pasir", 0.6f, 0f, GroundKind.Soft, rollingResistance: 0.15f);

    private readonly WorldLayout _layout;
    private HeightFieldCollider _field = null!;
    private SceneObject[,] _tiles = null!;
    private float _tileSize;
    private readonly List<Vector2> _occupied = [];
    /// <summary>
    /// How much room the entry with the same index in _occupied takes up.
    /// </summary>
    private readonly List<float> _occupiedRadius = [];

    public WorldBuilder(WorldLayout layout) => _layout = layout;

    public WorldLayout Layout => _layout;
    /// <summary>
    /// Null until the first step of Build has run, and filled up bit by bit after that.
    /// </summary>
    public WorldPlaces Places { get; private set; } = null!;
    public HeightFieldCollider Ground => _field;

    /// <summary>The ground's samples in metres, tile by tile, as the wheels and every tile share them.</summary>
    internal WorldGround Grid { get; private set; } = null!;

    /// <summary>Makes and lets go of the tiles' ground around the bus.</summary>
    public WorldStreamer Streamer { get; private set; } = null!;

    internal WorldProps Props { get; private set; } = null!;

    /// <summary>The roads' pieces filed by tile, made with the tile's ground.</summary>
    internal WorldRoads Roads { get; private set; } = null!;

    /// <summary>Where the towns' flag poles stand, kept clear of roads and buildings.</summary>
    internal List<Vector3> FlagSpots { get; } = [];

    /// <summary>What each stage of the last build cost: wall time, bytes allocated on the building thread, objects made.</summary>
    public List<StageCost> Stages { get; } = [];

    /// <summary>Also the managed memory held after each stage (a full collection each: for the bench, not for play).</summary>
    public static bool MeasureHeld { get; set; }

    public readonly record struct StageCost(string Name, double Ms, long Allocated, int Objects, long Held);

    private double _stageStart, _pausedAt;
    private long _stageAllocated, _pausedAllocated;
    private IDeviceClock _clock = null!;
    private int _stageObjects, _pausedObjects;

    /// <summary>
    /// Builds the world of the file into the scene, yielding the loading bar's progress; what the frames between
    /// the steps do is not counted in <see cref="Stages"/>.
    /// </summary>
    public IEnumerable<float> Build(Scene scene)
    {
        _clock = scene.Engine.Clock;
        foreach (float p in BuildSteps(scene))
        {
            _pausedAt = _clock.MonotonicSeconds;
            _pausedAllocated = GC.GetAllocatedBytesForCurrentThread();
            _pausedObjects = SceneObject.CreatedCount;
            yield return p;
            _stageStart += _clock.MonotonicSeconds - _pausedAt;
            _stageAllocated += GC.GetAllocatedBytesForCurrentThread() - _pausedAllocated;
            _stageObjects += SceneObject.CreatedCount - _pausedObjects;
        }
    }

    /// <summary>A stage run outside the builder (the file read, the map, the buses and screen): only the time and
    /// memory inside its own steps count, not the frames between them.</summary>
    public IEnumerable<float> Timed(string name, IDeviceClock clock, IEnumerable<float> steps)
    {
        double ms = 0;
        long allocated = 0;
        int objects = 0;
        using IEnumerator<float> e = steps.GetEnumerator();
        while (true)
        {
            double t = clock.MonotonicSeconds;
            long a = GC.GetAllocatedBytesForCurrentThread();
            int o = SceneObject.CreatedCount;
            bool more = e.MoveNext();
            ms += (clock.MonotonicSeconds - t) * 1000.0;
            allocated += GC.GetAllocatedBytesForCurrentThread() - a;
            objects += SceneObject.CreatedCount - o;
            if (!more) break;
            yield return e.Current;
        }
        Stages.Add(new StageCost(name, ms, allocated, objects, MeasureHeld ? GC.GetTotalMemory(true) : 0));
    }

    /// <summary>Notes a stage that ran before the builder was made.</summary>
    public void NoteStage(string name, double ms, long allocated) => Stages.Add(new StageCost(name, ms, allocated, 0, MeasureHeld ? GC.GetTotalMemory(true) : 0));

    private void BeginStages()
    {
        _stageStart = _clock.MonotonicSeconds;
        _stageAllocated = GC.GetAllocatedBytesForCurrentThread();
        _stageObjects = SceneObject.CreatedCount;
    }

    private void EndStage(string name)
    {
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        int objects = SceneObject.CreatedCount;
        double ms = (_clock.MonotonicSeconds - _stageStart) * 1000.0;
        long held = MeasureHeld ? GC.GetTotalMemory(true) : 0;
        Stages.Add(new StageCost(name, ms, allocated - _stageAllocated, objects - _stageObjects, held));
        _stageStart = _clock.MonotonicSeconds;
        _stageAllocated = GC.GetAllocatedBytesForCurrentThread();
        _stageObjects = SceneObject.CreatedCount;
    }

    private IEnumerable<float> BuildSteps(Scene scene)
    {
        BeginStages();
        WorldMap map = _layout.Map;
        SceneObject root = scene.CreateObject("Dunia");
        Places = root.AddComponent<WorldPlaces>();
        Places.Layout = _layout;
        RoadNetwork roads = root.AddComponent<RoadNetwork>();
        roads.Graph = _layout.Graph;

        SceneObject sky = scene.CreateObject("Langit");
        sky.AddComponent<TimeOfDaySky>().SetTime(2026, 200, 8, 30, 0);
        yield return 0.02f;

        Grid = new WorldGround(_layout) { Keep = WorldGround.KeptWhileBuilding };
        EndStage("ground index");
        yield return 0.1f;

        SceneObject groundObject = scene.CreateObject("Tanah", root);
        groundObject.Position = new Vector3(Grid.Origin.X, 0f, Grid.Origin.Y);
        _field = groundObject.AddComponent<HeightFieldCollider>();
        _field.TileCells = 40;
        // The wheels' ground holds only the blocks near the bodies on it, computed from the data when they come.
        _field.SetStreamed(Grid, Grid.Columns, Grid.Rows, Grid.Cell);
        _field.Material = Grass;
        _field.Surfaces = new RoadSurfaces(_layout.Graph, Asphalt, Concrete, _field, _layout.Shape, Sand);
        Places.Ground = _field;
        yield return 0.2f;

        Props = new WorldProps();
        root.AddComponent<TownLights>().Glow = Props.Glow;
        yield return 0.25f;
        var tiles = new SceneObject[Grid.TilesX, Grid.TilesZ];
        SetTiles(tiles, Grid.TileCells * Grid.Cell);
        // A row of tiles a step, as the loading bar has always moved (a replay's frames count from the same start).
        for (int tz = 0; tz < Grid.TilesZ; tz++)
        {
            WorldTiles.CreateAnchors(scene, root, this, tiles, tz);
            yield return 0.25f + 0.08f * (tz + 1) / Grid.TilesZ;
        }
        Streamer = root.AddComponent<WorldStreamer>();
        Streamer.Setup(this, tiles);
        EndStage("wheels' ground, props, tiles");
        yield return 0.34f;

        Roads = WorldRoads.Index(this);
        EndStage("roads");
        yield return 0.68f;
        WorldWater.BuildSea(scene, root, this);
        WorldWater.BuildBridges(scene, this);
        EndStage("sea, bridges");
        WorldRailway.Build(scene, this);
        EndStage("railway");
        yield return 0.72f;
        WorldStops.ReserveDepotGround(this);
        WorldTerminals.Reserve(this);
        WorldTollGates.Reserve(this);
        foreach (WorldMap.TownData town in map.Towns) WorldTowns.Build(scene, this, town);
        EndStage("towns");
        yield return 0.78f;
        WorldStops.BuildStops(scene, this);
        WorldStops.BuildDepots(scene, this);
        WorldStops.BuildLandings(scene, this);
        EndStage("stops, depots, landings");
        WorldCargo.Build(scene, this);
        WorldStops.BuildFinishes(scene, this);
        EndStage("cargo, finishes");
        var signs = new RoadSignParts();
        WorldTollGates.Build(scene, this, signs);
        WorldTerminals.Build(scene, this, signs);
        WorldTownKinds.Build(scene, this, signs);
        EndStage("toll gates, terminals, landmarks");
        WorldRoadSigns.Build(scene, this, signs);
        EndStage("road signs");
        WorldLamps.Build(this, Places);
        EndStage("lamps");
        WorldRoadside.Build(scene, this);
        EndStage("roadside");
        WorldLife.Build(scene, this);
        EndStage("life");
        Places.TrafficLow = Group(scene, root, "TrafficLow");
        Places.TrafficMedium = Group(scene, root, "TrafficMedium");
        Places.TrafficHight = Group(scene, root, "TrafficHight");
        WorldTraffic.Build(scene, this);
        EndStage("traffic");

        Vector3 start = OnGround(map.Start!.At![0], map.Start.At[1]);
        float heading = map.Start.Heading * GameMath.Deg2Rad;
        Places.StartPosition = start + new Vector3(0f, 0.2f, 0f);
        Places.StartRotation = GameMath.LookRotation(new Vector3(MathF.Sin(heading), 0f, MathF.Cos(heading)), Vector3.UnitY);
        foreach (WorldMap.SignalData s in map.Signals) Places.Signals.Add(_layout.Graph.NodePosition(_layout.NodeIndex(s.Node)));
        foreach (WorldMap.TownData t in map.Towns) Places.TownCentres.Add((t.Name, OnGround(t.Centre![0], t.Centre[1])));
        // The ground in sight of the start is there on the first frame, made in six parts for the loading bar.
        const int parts = 6;
        for (int p = 0; p < parts; p++)
        {
            Streamer.BuildNow(Places.StartPosition, p, parts);
            if (p == parts - 1) EndStage("ground round the start");
            yield return 0.8f + 0.06f * (p + 1) / parts;
        }
    }

    /// <summary>
    /// Switched off from the moment it is made, so the group stays asleep until something activates
    /// it.
    /// </summary>
    private static SceneObject Group(Scene scene, SceneObject root, string name)
    {
        SceneObject g = scene.CreateObject(name, root);
        g.SetActive(false);
        return g;
    }

    /// <summary>The drawn and driven ground height at (x, z).</summary>
    public float GroundHeight(float x, float z) => _field.TryGetHeight(x, z, out float h) ? h : _layout.Shape.SeaLevel + _layout.Map.Terrain!.SeaDepth;

    /// <summary>The same height, read through a thread's own copy of the ground's blocks (see <see cref="HeightFieldCollider"/>).</summary>
    internal float GroundHeight(float x, float z, Dictionary<int, float[]> blocks) =>
        _field.TryGetHeight(x, z, blocks, out float h) ? h : _layout.Shape.SeaLevel + _layout.Map.Terrain!.SeaDepth;

    internal Vector3 OnGround(float x, float z) => new(x, GroundHeight(x, z), z);

    /// <summary>The tile stage hands over its grid of tile objects, tileSize metres a side.</summary>
    internal void SetTiles(SceneObject[,] tiles, float tileSize)
    {
        _tiles = tiles;
        _tileSize = tileSize;
    }

    /// <summary>The tile object that holds whatever stands at (x, z).</summary>
    internal SceneObject TileAt(float x, float z)
    {
        (int tx, int tz) = TileIndexAt(x, z);
        return _tiles[tx, tz];
    }

    /// <summary>Which tile holds whatever stands at (x, z).</summary>
    internal (int X, int Z) TileIndexAt(float x, float z) =>
        (Math.Clamp((int)((x - Grid.Origin.X) / _tileSize), 0, _tiles.GetLength(0) - 1), Math.Clamp((int)((z - Grid.Origin.Y) / _tileSize), 0, _tiles.GetLength(1) - 1));

    /// <summary>
    /// A mesh given in world coordinates (a road, a junction, a kerb, a rail bed: laid on the ground), drawn from under
    /// the tile that holds the point near its middle. It only receives the sun's shadows: what it would cast falls
    /// under itself.
    /// </summary>
    internal SceneObject DrawnInWorld(Scene scene, string name, Vector3 middle, Mesh mesh, Material material) =>
        DrawnInWorld(scene, TileAt(middle.X, middle.Z), name, mesh, material);

    /// <summary>The same under a given parent.</summary>
    internal static SceneObject DrawnInWorld(Scene scene, SceneObject parent, string name, Mesh mesh, Material material)
    {
        SceneObject o = scene.CreateObject(name, parent);
        o.Position = Vector3.Zero;
        o.AddComponent<MeshFilter>().SharedMesh = mesh;
        Renderer r = o.AddComponent<Renderer>();
        r.SharedMaterial = material;
        r.CastShadows = false;
        return o;
    }

    /// <summary>A prop standing at a world point under its tile, turned by yaw; lit, with the glow on its second part.</summary>
    internal SceneObject Place(Scene scene, string name, Mesh mesh, Vector3 at, float yawDegrees, Material? material = null, float scale = 1f)
    {
        SceneObject o = scene.CreateObject(name, TileAt(at.X, at.Z));
        o.Position = at;
        o.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * GameMath.Deg2Rad);
        if (scale != 1f) o.LocalScale = new Vector3(scale);
        o.AddComponent<MeshFilter>().SharedMesh = mesh;
        Renderer r = o.AddComponent<Renderer>();
        if (mesh.SubMeshCount > 2 && material == null) r.SharedMaterials = [Props.Lit, Props.Glow, Props.Signs];
        else if (mesh.SubMeshCount > 1 && material == null) r.SharedMaterials = [Props.Lit, Props.Glow];
        else r.SharedMaterial = material ?? Props.Lit;
        return o;
    }

    internal bool InTown(float x, float z, float margin)
    {
        foreach (WorldMap.TownData t in _layout.Map.Towns)
        {
            float dx = x - t.Centre![0], dz = z - t.Centre[1];
            if (dx * dx + dz * dz < (t.Radius + margin) * (t.Radius + margin)) return true;
        }
        return false;
    }

    /// <summary>Marks the ground within radius of (x, z) as taken (by a building, a shelter, a shed).</summary>
    internal void Occupy(float x, float z, float radius)
    {
        _occupied.Add(new Vector2(x, z));
        _occupiedRadius.Add(radius);
    }

    /// <summary>No road and nothing built within radius of (x, z).</summary>
    internal bool Free(float x, float z, float radius)
    {
        if (_layout.Graph.TryNearest(x, z, 30f, out RoadPoint rp) && rp.Distance < rp.Edge.HalfWidth + radius + 1.5f) return false;
        for (int i = 0; i < _occupied.Count; i++)
        {
            if (Vector2.Distance(_occupied[i], new Vector2(x, z)) < _occupiedRadius[i] + radius + 1f) return false;
        }
        return true;
    }

    /// <summary>The lowest ground under the corners of a square of half-side r around (x, z).</summary>
    internal float MinGround(float x, float z, float r)
    {
        float m = GroundHeight(x, z);
        foreach (var (dx, dz) in (ReadOnlySpan<(float, float)>)[(-r, -r), (r, -r), (r, r), (-r, r)]) m = MathF.Min(m, GroundHeight(x + dx, z + dz));
        return m;
    }

    /// <summary>The flat unit direction of an edge's centre line at sample i.</summary>
    internal static Vector3 Direction(RoadEdge e, int i)
    {
        Vector3 a = e.CentreLine[Math.Max(0, i - 1)], b = e.CentreLine[Math.Min(e.CentreLine.Length - 1, i + 1)];
        Vector3 d = new(b.X - a.X, 0f, b.Z - a.Z);
        return d.LengthSquared() > 1e-9f ? Vector3.Normalize(d) : Vector3.UnitZ;
    }

    /// <summary>Adds a triangle turned to face up.</summary>
    internal static void AddUp(List<Vector3> pos, List<int> idx, int a, int b, int c)
    {
        if (Mesh.FaceNormal(pos[a], pos[b], pos[c]).Y < 0f) (b, c) = (c, b);
        idx.Add(a); idx.Add(b); idx.Add(c);
    }
}
