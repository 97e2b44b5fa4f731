using System.Numerics;
using SopirNusantara.Content.Scenery;
using SopirNusantara.Engine;
using SopirNusantara.Game.World;

namespace SopirNusantara.Content.World;

/// <summary>
/// The roads stage: every road and bridge drawn as a ribbon on the ground it is cut into (in chunks, each under the
/// tile at its middle), a plain patch over every junction, and black-and-white kerbs along the roads in towns. They
/// are only drawn (the wheels roll on the ground they lie on), so they are made with their tile's ground when the bus
/// comes near and let go with it (<see cref="WorldStreamer"/>): at load each piece is only filed under its tile;
/// <see cref="Prepare"/> makes a tile's meshes from the data on any thread, <see cref="Attach"/> puts them up.
/// </summary>
internal sealed class WorldRoads
{
    private const int Chunk = 300;

    private enum PieceKind : byte { Ribbon, Kerb, Junction }

    // What one drawn object of the roads will be: a chunk of an edge (its ribbon or its kerbs) or a junction's patch.
    private readonly record struct Piece(PieceKind Kind, RoadEdge? Edge, int From, int To, int Node, float Radius);

    /// <summary>A road piece's mesh, ready to be put up, and what the maps draw of it instead (null: the mesh itself).</summary>
    internal readonly record struct Drawn(string Name, Mesh Mesh, Material Material, Mesh? OnMaps = null);

    private readonly WorldBuilder _world;
    private readonly List<Piece>?[] _pieces;
    private readonly Material _two, _four, _plain, _kerb;

    private WorldRoads(WorldBuilder world, int tiles)
    {
        _world = world;
        _pieces = new List<Piece>?[tiles];
        _two = new Material("jalan dua lajur") { MainTexture = PaintedTextures.Road(false), Color = Vector4.One };
        _four = new Material("jalan empat lajur") { MainTexture = PaintedTextures.Road(true), Color = Vector4.One };
        _plain = new Material("aspal polos") { MainTexture = PaintedTextures.PlainAsphalt(), Color = Vector4.One };
        _kerb = new Material("trotoar") { Color = Vector4.One };
    }

    /// <summary>Files every piece of the world's roads under the tile that will hold it.</summary>
    public static WorldRoads Index(WorldBuilder world)
    {
        WorldGround g = world.Grid;
        var roads = new WorldRoads(world, g.TilesX * g.TilesZ);
        RoadGraph graph = world.Layout.Graph;
        foreach (RoadEdge e in graph.Edges)
        {
            if (e.Kind == RoadKind.Ferry) continue;
            for (int s = 0; s < e.CentreLine.Length - 1; s += Chunk)
            {
                int end = Math.Min(e.CentreLine.Length - 1, s + Chunk);
                Vector3 mid = e.CentreLine[(s + end) / 2];
                roads.File(mid, new Piece(PieceKind.Ribbon, e, s, end, -1, 0f));
                if (e.Kind == RoadKind.Road) roads.File(mid, new Piece(PieceKind.Kerb, e, s, end, -1, 0f));
            }
        }
        // A plain patch over every junction and road end, a hair above the roads, so no seam or stray line shows.
        for (int n = 0; n < graph.NodeCount; n++)
        {
            float radius = 0f;
            int count = 0;
            foreach (RoadEdge e in graph.Edges)
            {
                if (e.Kind == RoadKind.Ferry || (e.From != n && e.To != n)) continue;
                radius = MathF.Max(radius, e.HalfWidth + 0.6f);
                count++;
            }
            if (count >= 2) roads.File(graph.NodePosition(n), new Piece(PieceKind.Junction, null, 0, 0, n, radius));
        }
        return roads;
    }

    private void File(Vector3 at, Piece piece)
    {
        (int tx, int tz) = _world.TileIndexAt(at.X, at.Z);
        (_pieces[tz * _world.Grid.TilesX + tx] ??= []).Add(piece);
    }

    /// <summary>How many pieces tile (tx, tz) holds.</summary>
    public int PiecesOf(int tx, int tz) => _pieces[tz * _world.Grid.TilesX + tx]?.Count ?? 0;

    /// <summary>The meshes of tile (tx, tz)'s roads from the world's data alone; safe off the game thread.</summary>
    public List<Drawn>? Prepare(int tx, int tz)
    {
        List<Piece>? pieces = _pieces[tz * _world.Grid.TilesX + tx];
        if (pieces == null) return null;
        // This thread's own copy of the ground's blocks: the same heights the wheels have.
        var blocks = new Dictionary<int, float[]>();
        float Ground(float x, float z) => _world.GroundHeight(x, z, blocks);
        var drawn = new List<Drawn>(pieces.Count);
        RoadGraph graph = _world.Layout.Graph;
        foreach (Piece p in pieces)
        {
            switch (p.Kind)
            {
                case PieceKind.Ribbon:
                {
                    RoadEdge e = p.Edge!;
                    float[] across = e.Lanes >= 4 ? [-1f, -0.75f, -0.5f, -0.25f, 0f, 0.25f, 0.5f, 0.75f, 1f] : [-1f, -0.5f, 0f, 0.5f, 1f];
                    drawn.Add(new Drawn($"Jalan {e.Id} {p.From / Chunk}", Ribbon(Ground, e, p.From, p.To, across), e.Lanes >= 4 ? _four : _two,
                        MapRibbon(Ground, e, p.From, p.To)));
                    break;
                }
                case PieceKind.Kerb:
                    // A kerb is a hair's width on the minimap, thousands of triangles: left off the maps.
                    if (Kerbs(_world, Ground, p.Edge!, p.From, p.To) is { } kerb) drawn.Add(new Drawn($"Trotoar {p.Edge!.Id} {p.From}", kerb, _kerb, s_offMaps));
                    break;
                default:
                    drawn.Add(new Drawn($"Simpang {graph.NodeId(p.Node)}", Disc(Ground, graph.NodePosition(p.Node), p.Radius), _plain));
                    break;
            }
        }
        return drawn;
    }

    /// <summary>Puts up a tile's prepared roads under one object beneath the tile; returns it (null without roads).</summary>
    public static SceneObject? Attach(Scene scene, SceneObject tile, List<Drawn>? drawn)
    {
        if (drawn == null || drawn.Count == 0) return null;
        SceneObject holder = scene.CreateObject("Jalan", tile);
        holder.Position = Vector3.Zero;
        foreach (Drawn d in drawn)
        {
            SceneObject o = WorldBuilder.DrawnInWorld(scene, holder, d.Name, d.Mesh, d.Material);
            if (d.OnMaps == null) continue;
            // The views from above draw this instead (a mesh without triangles leaves the piece off the maps).
            Renderer r = o.GetComponent<Renderer>()!;
            r.FarMesh = d.OnMaps;
            r.FarDistance = float.PositiveInfinity;
        }
        return holder;
    }

    private static readonly Mesh s_offMaps = new("tidak di peta");

    // Seen from above a road is flat: its two edges, a row every few metres (the minimap has about a pixel and a
    // third to the metre), the same picture across, lifted a little so the map's coarser ground stays under it.
    private static Mesh MapRibbon(Func<float, float, float> ground, RoadEdge e, int from, int to) => Ribbon(ground, e, from, to, [-1f, 1f], MapRowsEvery, MapLift);

    private const int MapRowsEvery = 4;
    private const float MapLift = 0.3f;

    private static Mesh Ribbon(Func<float, float, float> ground, RoadEdge e, int from, int to, float[] across, int every = 1, float lift = 0f)
    {
        var rows = new StripMesh.Row[(to - from + every - 1) / every + 1];
        for (int r = 0; r < rows.Length; r++)
        {
            int i = Math.Min(to, from + r * every);
            Vector3 d = WorldBuilder.Direction(e, i);
            rows[r] = new StripMesh.Row(e.CentreLine[i], new Vector3(d.Z, 0f, -d.X), e.AlongAt(i));
        }
        // Across from the right-hand edge (u = 0) to the left-hand one.
        Span<float> offsets = stackalloc float[across.Length];
        for (int k = 0; k < across.Length; k++) offsets[k] = -across[k] * e.HalfWidth;
        StripMesh strip = e.Kind == RoadKind.Bridge
            ? StripMesh.Build(rows, offsets, p => p.Y + 0.02f + lift)
            : StripMesh.Build(rows, offsets, p => ground(p.X, p.Z) + WorldBuilder.RoadLift + lift);
        return RoadMeshes.ToMesh(strip, $"jalan {e.Id}", 12f);
    }

    private static Mesh Disc(Func<float, float, float> ground, Vector3 c, float radius)
    {
        const int n = 20;
        var pos = new List<Vector3> { new(c.X, ground(c.X, c.Z) + WorldBuilder.RoadLift + 0.02f, c.Z) };
        var uv = new List<Vector2> { new(0.5f, 0.5f) };
        for (int i = 0; i < n; i++)
        {
            float a = i * MathF.Tau / n;
            float x = c.X + MathF.Cos(a) * radius, z = c.Z + MathF.Sin(a) * radius;
            pos.Add(new Vector3(x, ground(x, z) + WorldBuilder.RoadLift + 0.02f, z));
            uv.Add(new Vector2(0.5f + MathF.Cos(a) * 0.5f, 0.5f + MathF.Sin(a) * 0.5f));
        }
        var idx = new List<int>();
        for (int i = 0; i < n; i++) WorldBuilder.AddUp(pos, idx, 0, 1 + i, 1 + (i + 1) % n);
        var normals = new Vector3[pos.Count];
        Array.Fill(normals, Vector3.UnitY);
        var m = new Mesh("simpang");
        m.Set([.. pos], [.. idx], normals, [.. uv]);
        return m;
    }

    /// <summary>Kerbs along the roads in towns, black and white; the country keeps its soft verges (null: none here).</summary>
    private static Mesh? Kerbs(WorldBuilder world, Func<float, float, float> ground, RoadEdge e, int from, int to)
    {
        var pos = new List<Vector3>();
        var col = new List<Vector4>();
        var idx = new List<int>();
        Vector3 prevL = default, prevR = default;
        bool havePrev = false;
        for (int i = from; i <= to; i++)
        {
            Vector3 c = e.CentreLine[i];
            bool inTown = world.InTown(c.X, c.Z, -10f) && NearNodeGap(e, i) > e.HalfWidth + 8f;
            if (!inTown) { havePrev = false; continue; }
            Vector3 d = WorldBuilder.Direction(e, i);
            var left = new Vector3(-d.Z, 0f, d.X);
            Vector3 l = c + left * (e.HalfWidth + 0.15f), r = c - left * (e.HalfWidth + 0.15f);
            l.Y = ground(l.X, l.Z);
            r.Y = ground(r.X, r.Z);
            if (havePrev)
            {
                Vector4 shade = (i / 2) % 2 == 0 ? new Vector4(0.95f, 0.95f, 0.93f, 1f) : new Vector4(0.12f, 0.12f, 0.12f, 1f);
                KerbBlock(pos, col, idx, prevL, l, left, shade);
                KerbBlock(pos, col, idx, prevR, r, -left, shade);
            }
            prevL = l;
            prevR = r;
            havePrev = true;
        }
        if (idx.Count == 0) return null;
        var m = new Mesh($"trotoar {e.Id}");
        m.Set([.. pos], [.. idx], null, null, [.. col]);
        return m;
    }

    // Distance along the edge to its nearer end (kerbs stop short of junctions).
    private static float NearNodeGap(RoadEdge e, int i) => MathF.Min(e.AlongAt(i), e.Length - e.AlongAt(i));

    private static void KerbBlock(List<Vector3> pos, List<Vector4> col, List<int> idx, Vector3 a, Vector3 b, Vector3 outward, Vector4 shade)
    {
        const float h = 0.16f, w = 0.3f;
        Vector3 up = new(0f, h, 0f), o = outward * w;
        // The face toward the road and the top.
        Quad(pos, col, idx, a + new Vector3(0f, -0.2f, 0f), b + new Vector3(0f, -0.2f, 0f), b + up, a + up, -outward, shade);
        Quad(pos, col, idx, a + up, b + up, b + up + o, a + up + o, Vector3.UnitY, shade);
    }

    private static void Quad(List<Vector3> pos, List<Vector4> col, List<int> idx, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, Vector4 shade)
    {
        int i = pos.Count;
        pos.Add(a); pos.Add(b); pos.Add(c); pos.Add(d);
        for (int k = 0; k < 4; k++) col.Add(shade);
        int[] t = Vector3.Dot(Mesh.FaceNormal(a, b, c), outward) >= 0f ? [i, i + 1, i + 2, i, i + 2, i + 3] : [i, i + 2, i + 1, i, i + 3, i + 2];
        idx.AddRange(t);
    }
}
