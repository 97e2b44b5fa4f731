using System.Collections.Concurrent;
using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Content.World;

/// <summary>
/// Keeps the ground and its roads drawn around the bus: a tile coming within <see cref="BuildRadius"/> is prepared on a worker
/// thread from the world's data (<see cref="WorldTiles.Prepare"/>), and the game thread attaches what is ready,
/// nearest first, within <see cref="BudgetMs"/> a frame; a tile beyond <see cref="FreeRadius"/> is let go. Between
/// the two radii a tile stays as it is, so driving out and back makes each tile once. The wheels' ground does not
/// wait for this: the height field holds the blocks under every body itself.
/// </summary>
public sealed class WorldStreamer : Component
{
    private enum TileState : byte { None, Queued, Built }

    private WorldBuilder _world = null!;
    private WorldTiles.Look _look = null!;
    private SceneObject[,] _anchors = null!;
    private TileState[] _state = [];
    private SceneObject?[] _ground = [];
    private SceneObject?[] _roads = [];
    private int[] _builds = [];
    private readonly ConcurrentQueue<WorldTiles.Content> _ready = new();
    private readonly List<WorldTiles.Content> _attachOrder = [];
    private readonly List<(float Distance, int Tile)> _wanted = [];
    private BlockingCollection<int>? _requests;
    private Thread? _worker;
    private int _tilesX, _tilesZ;
    private float _tileSize;
    private Vector2 _origin;
    private SceneObject? _bus;

    /// <summary>Beyond the farthest ground in sight, tiles are made this much earlier: 11 s at 100 km/h.</summary>
    public const float LeadMetres = 320f;

    /// <summary>And let go this much later again, so a turn back does not make them twice.</summary>
    public const float KeepMetres = 480f;

    private float _buildRadius = 1000f + LeadMetres, _freeRadius = 1000f + LeadMetres + KeepMetres, _sightRadius = 1000f;

    /// <summary>
    /// Whether the radii follow the picture quality: the ground is drawn as far as the level's draw distance (and the
    /// minimap's corners), so that is the sight radius, and the others lie beyond it. Setting a radius ends it.
    /// </summary>
    public bool FollowsQuality { get; set; } = true;

    /// <summary>Tiles within this distance of the bus (to the nearest point of the tile) are made.</summary>
    public float BuildRadius
    {
        get => _buildRadius;
        set { _buildRadius = value; FollowsQuality = false; }
    }

    /// <summary>Tiles farther than this are let go.</summary>
    public float FreeRadius
    {
        get => _freeRadius;
        set { _freeRadius = value; FollowsQuality = false; }
    }

    /// <summary>A tile within this distance that is not drawn yet counts as seen unbuilt (the far view's reach).</summary>
    public float SightRadius
    {
        get => _sightRadius;
        set { _sightRadius = value; FollowsQuality = false; }
    }

    /// <summary>Game-thread time for attaching finished tiles per frame, milliseconds (at least one tile a frame).</summary>
    public float BudgetMs { get; set; } = 2f;

    /// <summary>Where the ground is wanted around when set; otherwise the bus, or the start before there is one.</summary>
    public Vector3? Focus { get; set; }

    /// <summary>Tiles with their ground now.</summary>
    public int BuiltCount { get; private set; }

    /// <summary>Tile-frames a tile within <see cref="SightRadius"/> had no ground yet (0 when streaming keeps up).</summary>
    public long SeenUnbuilt { get; private set; }

    /// <summary>Time spent attaching on the game thread in the last frame, milliseconds.</summary>
    public double LastAttachMs { get; private set; }

    /// <summary>How many times a tile's ground samples have been computed since load (again after they were let go).</summary>
    public long GroundTilesComputed => _world?.Grid.PatchesComputed ?? 0;

    /// <summary>Whether tile (tx, tz) has its ground now.</summary>
    public bool IsBuilt(int tx, int tz) => _state[tz * _tilesX + tx] == TileState.Built;

    /// <summary>How many times tile (tx, tz) has been made since load.</summary>
    public int BuildsOf(int tx, int tz) => _builds[tz * _tilesX + tx];

    /// <summary>The object holding tile (tx, tz)'s roads, or null (not made, or no road on it).</summary>
    public SceneObject? RoadsOf(int tx, int tz) => _roads[tz * _tilesX + tx];

    /// <summary>How many road pieces tile (tx, tz) holds when it is made.</summary>
    public int RoadPiecesOf(int tx, int tz) => _world.Roads.PiecesOf(tx, tz);

    /// <summary>The ground object of tile (tx, tz), or null.</summary>
    public SceneObject? GroundOf(int tx, int tz) => _ground[tz * _tilesX + tx];

    /// <summary>The tile under a point, clamped into the world.</summary>
    public (int X, int Z) TileAt(Vector3 p) =>
        (Math.Clamp((int)MathF.Floor((p.X - _origin.X) / _tileSize), 0, _tilesX - 1), Math.Clamp((int)MathF.Floor((p.Z - _origin.Y) / _tileSize), 0, _tilesZ - 1));

    /// <summary>The middle of tile (tx, tz), at height 0.</summary>
    public Vector3 MiddleOf(int tx, int tz) => new(_origin.X + (tx + 0.5f) * _tileSize, 0f, _origin.Y + (tz + 0.5f) * _tileSize);

    /// <summary>What each stage of the world's build cost (the bench prints it).</summary>
    public IReadOnlyList<WorldBuilder.StageCost> BuildStages => _world.Stages;

    public int TilesX => _tilesX;
    public int TilesZ => _tilesZ;

    internal void Setup(WorldBuilder world, SceneObject[,] anchors)
    {
        _world = world;
        _anchors = anchors;
        _look = new WorldTiles.Look();
        _tilesX = anchors.GetLength(0);
        _tilesZ = anchors.GetLength(1);
        _tileSize = world.Grid.TileCells * world.Grid.Cell;
        _origin = world.Grid.Origin;
        _state = new TileState[_tilesX * _tilesZ];
        _ground = new SceneObject?[_tilesX * _tilesZ];
        _roads = new SceneObject?[_tilesX * _tilesZ];
        _builds = new int[_tilesX * _tilesZ];
    }

    /// <summary>
    /// Makes the tiles within the build radius of a point at once, on this thread (the loading screen): part of
    /// parts of them, nearest first.
    /// </summary>
    public void BuildNow(Vector3 at, int part = 0, int parts = 1)
    {
        if (FollowsQuality) FollowQuality();
        CollectWanted(at);
        int from = _wanted.Count * part / parts, to = _wanted.Count * (part + 1) / parts;
        for (int k = from; k < to; k++)
        {
            int tile = _wanted[k].Tile;
            if (_state[tile] == TileState.Built) continue;
            Attach(WorldTiles.Prepare(_world, tile % _tilesX, tile / _tilesX));
        }
    }

    protected override void OnFrame()
    {
        if (_world == null) return;
        // The world is built by the first frame: from now on only the tiles round the bus are asked for.
        if (_world.Grid.Keep != WorldGround.KeptPatches) _world.Grid.Keep = WorldGround.KeptPatches;
        if (FollowsQuality) FollowQuality();
        Vector3 at = Focus ?? FocusOfBus();
        CollectWanted(at);
        foreach ((float _, int tile) in _wanted)
        {
            if (_state[tile] != TileState.None) continue;
            _state[tile] = TileState.Queued;
            Requests().Add(tile);
        }

        // Attach what is ready, nearest first, within the budget.
        double start = Engine.Clock.MonotonicSeconds;
        _attachOrder.Clear();
        while (_ready.TryDequeue(out WorldTiles.Content? c)) _attachOrder.Add(c);
        _attachOrder.Sort((a, b) => DistanceTo(at, a.Tx, a.Tz).CompareTo(DistanceTo(at, b.Tx, b.Tz)));
        int done = 0;
        for (; done < _attachOrder.Count; done++)
        {
            if (done > 0 && (Engine.Clock.MonotonicSeconds - start) * 1000.0 >= BudgetMs) break;
            WorldTiles.Content c = _attachOrder[done];
            int tile = c.Tz * _tilesX + c.Tx;
            // Gone out of reach while it was being prepared: nothing to attach.
            if (_state[tile] != TileState.Queued || DistanceTo(at, c.Tx, c.Tz) > FreeRadius) { _state[tile] = TileState.None; continue; }
            Attach(c);
        }
        for (int k = done; k < _attachOrder.Count; k++) _ready.Enqueue(_attachOrder[k]);

        // Let go of what is far behind.
        for (int tile = 0; tile < _state.Length; tile++)
        {
            if (_state[tile] != TileState.Built || DistanceTo(at, tile % _tilesX, tile / _tilesX) <= FreeRadius) continue;
            Free(tile);
        }
        foreach ((float d, int tile) in _wanted) if (d <= SightRadius && _state[tile] != TileState.Built) SeenUnbuilt++;
        LastAttachMs = (Engine.Clock.MonotonicSeconds - start) * 1000.0;
    }

    private void FollowQuality()
    {
        RenderSystem render = Engine.GetSystem<RenderSystem>();
        float sight = render.Quality.Current.DrawDistance;
        if (render.MainCamera is { } main) sight = MathF.Min(sight, main.FarClip);
        // The minimap looks straight down at a square round the bus: its corners too.
        _sightRadius = MathF.Max(sight, MapScreensReach);
        _buildRadius = _sightRadius + LeadMetres;
        _freeRadius = _buildRadius + KeepMetres;
    }

    // The minimap's square, corner to centre.
    private const float MapScreensReach = Content.Gameplay.MapScreens.MiniHalfSize * 1.415f;

    private Vector3 FocusOfBus()
    {
        if (_bus == null || !_bus.ActiveInHierarchy) _bus = Engine.FindWithTag(Tags.Player);
        return _bus?.Position ?? _world.Places.StartPosition;
    }

    private void CollectWanted(Vector3 at)
    {
        _wanted.Clear();
        int reach = (int)MathF.Ceiling(BuildRadius / _tileSize);
        int cx = (int)MathF.Floor((at.X - _origin.X) / _tileSize), cz = (int)MathF.Floor((at.Z - _origin.Y) / _tileSize);
        for (int tz = Math.Max(0, cz - reach); tz <= Math.Min(_tilesZ - 1, cz + reach); tz++)
        {
            for (int tx = Math.Max(0, cx - reach); tx <= Math.Min(_tilesX - 1, cx + reach); tx++)
            {
                float d = DistanceTo(at, tx, tz);
                if (d <= BuildRadius) _wanted.Add((d, tz * _tilesX + tx));
            }
        }
        _wanted.Sort((a, b) => a.Distance.CompareTo(b.Distance));
    }

    // From a point to the nearest point of a tile, flat.
    private float DistanceTo(Vector3 at, int tx, int tz)
    {
        float x0 = _origin.X + tx * _tileSize, z0 = _origin.Y + tz * _tileSize;
        float dx = MathF.Max(0f, MathF.Max(x0 - at.X, at.X - (x0 + _tileSize)));
        float dz = MathF.Max(0f, MathF.Max(z0 - at.Z, at.Z - (z0 + _tileSize)));
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    private void Attach(WorldTiles.Content c)
    {
        int tile = c.Tz * _tilesX + c.Tx;
        _ground[tile] = WorldTiles.Attach(Owner.Scene!, _anchors[c.Tx, c.Tz], _world, _look, c);
        _roads[tile] = WorldRoads.Attach(Owner.Scene!, _anchors[c.Tx, c.Tz], c.Roads);
        _state[tile] = TileState.Built;
        _builds[tile]++;
        BuiltCount++;
    }

    private void Free(int tile)
    {
        if (_ground[tile] is { } g) Engine.RemoveNow(g);
        if (_roads[tile] is { } r) Engine.RemoveNow(r);
        _ground[tile] = null;
        _roads[tile] = null;
        _state[tile] = TileState.None;
        BuiltCount--;
    }

    private BlockingCollection<int> Requests()
    {
        if (_requests != null) return _requests;
        var requests = new BlockingCollection<int>();
        WorldBuilder world = _world;
        int tilesX = _tilesX;
        ConcurrentQueue<WorldTiles.Content> ready = _ready;
        _worker = new Thread(() =>
        {
            foreach (int tile in requests.GetConsumingEnumerable())
            {
                try { ready.Enqueue(WorldTiles.Prepare(world, tile % tilesX, tile / tilesX)); }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    // A tile that cannot be made stays without ground; the wheels' ground is made apart from it.
                    Console.Error.WriteLine($"WorldStreamer: tile {tile % tilesX},{tile / tilesX}: {e.Message}");
                }
            }
        })
        { IsBackground = true, Name = "WorldStreamer" };
        _requests = requests;
        _worker.Start();
        return requests;
    }

    protected override void OnRemoved() => Stop();

    /// <summary>Stops the worker and waits for it (a scene change, the end of a test).</summary>
    public void Stop()
    {
        if (_requests == null) return;
        _requests.CompleteAdding();
        _worker?.Join();
        _requests.Dispose();
        _requests = null;
        _worker = null;
    }
}
