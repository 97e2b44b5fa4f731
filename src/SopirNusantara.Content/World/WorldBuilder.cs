/*
 * The world goes up in one coroutine-like pass: Build does a piece of work, yields its progress
 * and goes on when the caller asks for the next value. Heights are computed first, then handed to
 * the collider, then cut into tiles; later steps stand things on that ground through GroundHeight
 * and find their parent through TileAt, so neither works before the tiles exist. Meshes and
 * materials come from one shared set of props. Towns, stops and depots note the ground they take
 * in a pair of lists that Free checks before a building or flag goes up. What other code needs to
 * find again, such as stops, bridges, finishes and the start, is collected in Places.
 */
using System.Numerics;
using SopirNusantara.Content.Cargo;
using SopirNusantara.Content.Drawing;
using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;
using SopirNusantara.Game.World;

namespace SopirNusantara.Content.World;

/// <summary>
/// Builds the world of a checked world file into a scene, step by step for the loading bar: the ground (one height
/// field for the wheels, drawn as a grid of terrain tiles with their trees), the roads drawn on that same ground,
/// bridge, sea, towns, stops, depots, landings, railway, finish markers and the empty traffic groups. Everything
/// that stands in the world hangs under the tile it stands on.
/// </summary>
public sealed class WorldBuilder
{
    /// <summary>Drawn roads lie this far above the ground they are cut into (the wheels roll on the ground).</summary>
    public const float RoadLift = 0.06f;

    public static readonly SurfaceMaterial Asphalt = new("aspal", 1f);
    public static readonly SurfaceMaterial Concrete = new("beton", 0.95f);
    public static readonly SurfaceMaterial Grass = new("rumput", 0.7f, 0f, GroundKind.Soft);

    /// <summary>
    /// The null! fields below are filled while Build runs, not by the constructor; a method that
    /// reads them early fails on null.
    /// </summary>
    private readonly WorldLayout _layout;
    private WorldGround _ground = null!;
    private HeightFieldCollider _field = null!;
    private SceneObject[,] _tiles = null!;
    private int _tilesX, _tilesZ;
    private float _tileSize;
    private WorldProps _props = null!;
    /// <summary>
    /// Centres (x, z) of ground already taken. Entry i belongs to entry i of _occupiedRadius, so
    /// both lists must always be added to together.
    /// </summary>
    private readonly List<Vector2> _occupied = [];

    public WorldBuilder(WorldLayout layout) => _layout = layout;

    public WorldLayout Layout => _layout;
    /// <summary>
    /// Null until the first step of Build has run, and filled up bit by bit after that.
    /// </summary>
    public WorldPlaces Places { get; private set; } = null!;
    public HeightFieldCollider Ground => _field;

    /// <summary>
    /// An iterator: calling it does nothing, and each step runs as the caller enumerates. Stopping
    /// halfway leaves a half-built scene. The yielded values rise from 0.02 to 0.86, so the last
    /// one is not 1.
    /// </summary>
    public IEnumerable<float> Build(Scene scene)
    {
        WorldMap map = _layout.Map;
        SceneObject root = scene.CreateObject("Dunia");
        Places = root.AddComponent<WorldPlaces>();
        Places.Layout = _layout;
        RoadNetwork roads = root.AddComponent<RoadNetwork>();
        roads.Graph = _layout.Graph;

        SceneObject sky = scene.CreateObject("Langit");
        sky.AddComponent<TimeOfDaySky>().SetTime(2026, 200, 8, 30, 0);
        yield return 0.02f;

        _ground = new WorldGround(_layout);
        const int parts = 6;
        for (int p = 0; p < parts; p++)
        {
            // Splits the rows into six bands with whole-number division, each starting where the
            // one before ended. With 100 rows they run 0-16, 16-33, 33-50, 50-66, 66-83 and
            // 83-100, so rounding loses no row.
            _ground.ComputeNatural(_ground.Rows * p / parts, _ground.Rows * (p + 1) / parts);
            yield return 0.03f + 0.15f * (p + 1) / parts;
        }
        // Both work on the finished natural heights, and must come before the heights go to the
        // collider and the tiles, so that wheels and drawing share the same final ground.
        _ground.CutRoads();
        _ground.ClearUnderBridges();
        yield return 0.22f;

        SceneObject groundObject = scene.CreateObject("Tanah", root);
        // Origin is a 2D point whose Y is the world's z. The object itself stays at height 0, so
        // the heights in the field are world heights.
        groundObject.Position = new Vector3(_ground.Origin.X, 0f, _ground.Origin.Y);
        _field = groundObject.AddComponent<HeightFieldCollider>();
        _field.TileCells = 40;
        _field.SetHeights(_ground.Heights, _ground.Columns, _ground.Rows, _ground.Cell);
        _field.Material = Grass;
        _field.Surfaces = new RoadSurfaces(_layout.Graph, Asphalt, Concrete);
        Places.Ground = _field;
        yield return 0.26f;

        // Needed before the tiles, which take their tree meshes from it. TownLights gets the same
        // Glow material that Place puts on a building's second submesh, which is how one colour
        // change reaches them all.
        _props = new WorldProps();
        root.AddComponent<TownLights>().Glow = _props.Glow;
        Vector4[] tints = _ground.Tints();
        yield return 0.32f;
        // Walking the inner iterator is what makes it run. Its 0 to 1 is squeezed into 0.32 to
        // 0.60, so half the tile rows show as 0.46.
        foreach (float f in BuildTiles(scene, root, tints)) yield return 0.32f + 0.28f * f;

        BuildRoads(scene);
        yield return 0.68f;
        BuildSea(scene, root);
        BuildBridges(scene);
        BuildRailway(scene);
        yield return 0.72f;
        // Must come before the towns: BuildTown asks Free for each building, and Free knows only
        // the ground noted so far. For the same reason towns earlier in the map get first choice
        // where two overlap.
        ReserveDepotGround();
        foreach (WorldMap.TownData town in map.Towns) BuildTown(scene, town);
        yield return 0.8f;
        BuildStops(scene);
        BuildDepots(scene);
        BuildLandings(scene);
        WorldCargo.Build(scene, this);
        BuildFinishes(scene);
        WorldLamps.Build(this, Places);
        WorldLife.Build(scene, this);
        Places.TrafficLow = Group(scene, root, "TrafficLow");
        Places.TrafficMedium = Group(scene, root, "TrafficMedium");
        Places.TrafficHight = Group(scene, root, "TrafficHight");
        WorldTraffic.Build(scene, this);

        // The checked world file is relied on to have a start with two coordinates; a missing one
        // would fail here.
        Vector3 start = OnGround(map.Start!.At![0], map.Start.At[1]);
        // Heading is in degrees from +Z towards +X: 0 gives the direction (0, 0, 1) and 90 gives
        // (1, 0, 0). The start position is raised 0.2 above the ground.
        float heading = map.Start.Heading * GameMath.Deg2Rad;
        Places.StartPosition = start + new Vector3(0f, 0.2f, 0f);
        Places.StartRotation = GameMath.LookRotation(new Vector3(MathF.Sin(heading), 0f, MathF.Cos(heading)), Vector3.UnitY);
        foreach (WorldMap.SignalData s in map.Signals) Places.Signals.Add(_layout.Graph.NodePosition(_layout.NodeIndex(s.Node)));
        foreach (WorldMap.TownData t in map.Towns) Places.TownCentres.Add((t.Name, OnGround(t.Centre![0], t.Centre[1])));
        yield return 0.86f;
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

    /// <summary>
    /// Off the height field GroundHeight falls back to a fixed level worked out from the sea level
    /// and SeaDepth, so a point beyond the land still gets a height instead of failing.
    /// </summary>
    private Vector3 OnGround(float x, float z) => new(x, GroundHeight(x, z), z);

    /// <summary>The tile object that holds whatever stands at (x, z).</summary>
    internal SceneObject TileAt(float x, float z)
    {
        // Origin is the corner of the first tile. With tiles of 200, a point 450 past the origin
        // lies in tile 2. The clamp gives points outside the land to the nearest border tile, so
        // bridges, signs or landings at the edge still find a parent. Depends on _tileSize and the
        // tile counts set in BuildTiles.
        int tx = Math.Clamp((int)((x - _ground.Origin.X) / _tileSize), 0, _tilesX - 1);
        int tz = Math.Clamp((int)((z - _ground.Origin.Y) / _tileSize), 0, _tilesZ - 1);
        return _tiles[tx, tz];
    }

    /// <summary>An object under the tile at (x, z) whose mesh is given in world coordinates.</summary>
    private SceneObject WorldSpace(Scene scene, string name, SceneObject tile)
    {
        SceneObject o = scene.CreateObject(name, tile);
        // Position is the world position. Setting it to zero cancels the tile's own offset;
        // without this, vertices given in world coordinates would be shifted by it.
        o.Position = Vector3.Zero;
        return o;
    }

    /// <summary>
    /// Hangs the object under the tile at its point and then sets its world position, so callers
    /// never deal with the tile's offset. The yaw turns the mesh's +Z towards (sin yaw, cos yaw) in
    /// the x-z plane.
    /// </summary>
    private SceneObject Place(Scene scene, string name, Mesh mesh, Vector3 at, float yawDegrees, Material? material = null, float scale = 1f)
    {
        SceneObject o = scene.CreateObject(name, TileAt(at.X, at.Z));
        o.Position = at;
        o.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * GameMath.Deg2Rad);
        if (scale != 1f) o.LocalScale = new Vector3(scale);
        o.AddComponent<MeshFilter>().SharedMesh = mesh;
        Renderer r = o.AddComponent<Renderer>();
        // Meshes with several submeshes get the lit material first and the glowing one second, so
        // the submesh order in the props matters. A material passed in by the caller replaces
        // both.
        if (mesh.SubMeshCount > 1 && material == null) r.SharedMaterials = [_props.Lit, _props.Glow];
        else r.SharedMaterial = material ?? _props.Lit;
        return o;
    }

    // ----- terrain tiles -----

    private IEnumerable<float> BuildTiles(Scene scene, SceneObject root, Vector4[] tints)
    {
        WorldMap.TerrainData t = _layout.Map.Terrain!;
        // TileAt divides by this size, while the tiles below are laid cellsPerTile * Cell apart.
        // The two agree as long as TileSize is a whole multiple of the cell size.
        _tileSize = t.TileSize;
        int cellsPerTile = (int)MathF.Round(t.TileSize / _ground.Cell);
        // Columns counts points, so there is one cell fewer. Rounding up keeps a partly filled
        // last tile: 101 columns at 40 cells per tile are 100 / 40 = 2.5, so 3 tiles.
        _tilesX = (int)MathF.Ceiling((_ground.Columns - 1) / (float)cellsPerTile);
        _tilesZ = (int)MathF.Ceiling((_ground.Rows - 1) / (float)cellsPerTile);
        _tiles = new SceneObject[_tilesX, _tilesZ];
        var ground = new Material("tanah") { Color = Vector4.One, MainTexture = GroundTexture() };
        var trees = new Material("pohon") { Color = Vector4.One };
        // One seeded sequence serves the trees of the whole map, so they stand in the same places
        // each run. A rejected spot uses up fewer numbers than a planted one, so changing a
        // condition or a draw below moves the trees that come after it too.
        var random = new GameRandom(t.Seed + 5);
        // One point more than cells: neighbouring tiles both hold the points of their common
        // border, so no gap opens between them.
        int res = cellsPerTile + 1;
        for (int tz = 0; tz < _tilesZ; tz++)
        {
            for (int tx = 0; tx < _tilesX; tx++)
            {
                SceneObject tile = scene.CreateObject($"Petak {tx},{tz}", root);
                // Stored before the open-sea check below, because TileAt may return this tile as a
                // parent even when it draws no ground.
                _tiles[tx, tz] = tile;
                int x0 = tx * cellsPerTile, z0 = tz * cellsPerTile;
                var h = new float[res * res];
                var c = new Vector4[res * res];
                float lo = float.MaxValue, hi = float.MinValue;
                for (int j = 0; j < res; j++)
                {
                    for (int i = 0; i < res; i++)
                    {
                        // Past the edge of the field the last row or column is repeated, so a
                        // partly filled border tile continues level instead of reading outside the
                        // array.
                        int gx = Math.Min(x0 + i, _ground.Columns - 1), gz = Math.Min(z0 + j, _ground.Rows - 1);
                        float v = _ground.Heights[gz * _ground.Columns + gx];
                        h[j * res + i] = v;
                        c[j * res + i] = tints[gz * _ground.Columns + gx];
                        lo = MathF.Min(lo, v);
                        hi = MathF.Max(hi, v);
                    }
                }
                // The tile sits at its own lowest point, and its heights are then stored as
                // fractions of the range. With lo 10 and hi 30, a height of 15 becomes 0.25, which
                // is 10 + 0.25 * 20 again in the world.
                tile.Position = new Vector3(_ground.Origin.X + x0 * _ground.Cell, lo, _ground.Origin.Y + z0 * _ground.Cell);
                // Open sea: the water covers it, nothing to draw.
                if (hi < _layout.Shape.SeaLevel - 1.5f) continue;
                // A perfectly flat tile has a range of zero; the small minimum avoids dividing by
                // it, and its fractions all become 0.
                float range = MathF.Max(hi - lo, 0.01f);
                for (int k = 0; k < h.Length; k++) h[k] = (h[k] - lo) / range;
                Terrain terrain = tile.AddComponent<Terrain>();
                terrain.Size = new Vector3(cellsPerTile * _ground.Cell, range, cellsPerTile * _ground.Cell);
                terrain.TextureRepeat = 16f;
                terrain.SetHeights(h, res);
                terrain.SetColors(c);
                terrain.Material = ground;
                terrain.TreeMesh = _props.BroadTree;
                terrain.FarTreeMesh = _props.FarBroadTree;
                terrain.TreeMaterial = trees;

                // Palms by the sea, shade trees inland; none on roads, in towns or in the paddies.
                SceneObject palms = scene.CreateObject("Kelapa", tile);
                palms.LocalPosition = Vector3.Zero;
                // A Terrain takes one tree mesh here, so palms need a second one. It shares the
                // size and heights of the first, which puts the palms on the same ground, and
                // leaves its height field undrawn so the ground is not drawn twice.
                Terrain palmTerrain = palms.AddComponent<Terrain>();
                palmTerrain.Size = terrain.Size;
                palmTerrain.SetHeights(h, res);
                palmTerrain.DrawHeightField = false;
                palmTerrain.TreeMesh = _props.Palm;
                palmTerrain.FarTreeMesh = _props.FarPalm;
                palmTerrain.TreeMaterial = trees;
                // Seventy tries, not seventy trees: a spot that fails a check is dropped and not
                // drawn again, so tiles crossed by roads or towns end up thinner.
                for (int k = 0; k < 70; k++)
                {
                    // Local to the tile and kept 2 away from its edges; the checks below need
                    // world coordinates, hence the added tile position.
                    float lx = random.Range(2f, terrain.Size.X - 2f), lz = random.Range(2f, terrain.Size.Z - 2f);
                    float wx = tile.Position.X + lx, wz = tile.Position.Z + lz;
                    float gh = GroundHeight(wx, wz) - _layout.Shape.SeaLevel;
                    // Measured above the sea: this leaves out the beach and water below 1.2 and
                    // the heights above 160.
                    if (gh < 1.2f || gh > 160f || InTown(wx, wz, 0f) || _layout.Shape.InRiceField(wx, wz)) continue;
                    if (_layout.Graph.TryNearest(wx, wz, 16f, out _)) continue;
                    float inland = _layout.Shape.Inland(wx, wz);
                    // Near the coast each accepted spot becomes a palm; further inland a further
                    // draw lets only some of them become shade trees.
                    if (inland < 0.1f) palmTerrain.AddTree(lx, lz, random.Range(0.8f, 1.2f), random.Range(0f, 360f));
                    else if (random.Value < 0.6f) terrain.AddTree(lx, lz, random.Range(0.7f, 1.3f), random.Range(0f, 360f));
                }
            }
            yield return (tz + 1) / (float)_tilesZ;
        }
    }

    /// <summary>
    /// A flat distance check against each town's circle. The margin widens the circle, and a
    /// negative one shrinks it: radius 200 with margin -10 tests against 190. Squared distances
    /// save the root.
    /// </summary>
    private bool InTown(float x, float z, float margin)
    {
        foreach (WorldMap.TownData t in _layout.Map.Towns)
        {
            float dx = x - t.Centre![0], dz = z - t.Centre[1];
            if (dx * dx + dz * dz < (t.Radius + margin) * (t.Radius + margin)) return true;
        }
        return false;
    }

    // ----- roads -----

    private void BuildRoads(Scene scene)
    {
        var two = new Material("jalan dua lajur") { MainTexture = RoadTexture(false), Color = Vector4.One };
        var four = new Material("jalan empat lajur") { MainTexture = RoadTexture(true), Color = Vector4.One };
        var plain = new Material("aspal polos") { MainTexture = PlainAsphalt(), Color = Vector4.One };
        var kerb = new Material("trotoar") { Color = Vector4.One };
        foreach (RoadEdge e in _layout.Graph.Edges)
        {
            if (e.Kind == RoadKind.Ferry) continue;
            Material m = e.Lanes >= 4 ? four : two;
            // Positions across the road in half widths, from one edge (-1) to the other (1). The
            // wider road gets more of them so that it can follow the ground across its width as
            // closely.
            float[] across = e.Lanes >= 4 ? [-1f, -0.75f, -0.5f, -0.25f, 0f, 0.25f, 0.5f, 0.75f, 1f] : [-1f, -0.5f, 0f, 0.5f, 1f];
            // Long roads are cut into pieces that share their border point, so no gap shows. A
            // line of 701 points gives 0-300, 300-600 and 600-700. Each piece hangs whole under
            // the tile of its middle point, even where it runs on into a neighbour.
            const int chunk = 300;
            for (int s = 0; s < e.CentreLine.Length - 1; s += chunk)
            {
                int end = Math.Min(e.CentreLine.Length - 1, s + chunk);
                Mesh mesh = Ribbon(e, s, end, across);
                Vector3 mid = e.CentreLine[(s + end) / 2];
                SceneObject o = WorldSpace(scene, $"Jalan {e.Id} {s / chunk}", TileAt(mid.X, mid.Z));
                o.AddComponent<MeshFilter>().SharedMesh = mesh;
                o.AddComponent<Renderer>().SharedMaterial = m;
                // Kerbs are for plain roads; a bridge has its own railings.
                if (e.Kind == RoadKind.Road) BuildKerbs(scene, e, s, end, kerb);
            }
        }
        // A plain patch over every junction and road end, a hair above the roads, so no seam or stray line shows.
        for (int n = 0; n < _layout.Graph.NodeCount; n++)
        {
            // The patch must cover the widest road that meets here, so the largest half width
            // counts, with 0.6 to spare.
            float radius = 0f;
            int count = 0;
            foreach (RoadEdge e in _layout.Graph.Edges)
            {
                if (e.Kind == RoadKind.Ferry || (e.From != n && e.To != n)) continue;
                radius = MathF.Max(radius, e.HalfWidth + 0.6f);
                count++;
            }
            // Ferry lines were not counted, so a node with a single driven road, such as a dead
            // end or a landing, gets no patch.
            if (count < 2) continue;
            Vector3 c = _layout.Graph.NodePosition(n);
            SceneObject o = WorldSpace(scene, $"Simpang {_layout.Graph.NodeId(n)}", TileAt(c.X, c.Z));
            o.AddComponent<MeshFilter>().SharedMesh = Disc(c, radius);
            o.AddComponent<Renderer>().SharedMaterial = plain;
        }
    }

    /// <summary>
    /// Lays one row of vertices across the road per centre-line point and joins each row to the one
    /// before with two triangles per strip. Both ends, from and to, are included.
    /// </summary>
    private Mesh Ribbon(RoadEdge e, int from, int to, float[] across)
    {
        var pos = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<int>();
        int w = across.Length;
        for (int i = from; i <= to; i++)
        {
            Vector3 c = e.CentreLine[i];
            Vector3 d = Direction(e, i);
            // The road's direction turned a quarter in the flat: travelling along (0, 0, 1), the
            // side vector is (-1, 0, 0).
            var left = new Vector3(-d.Z, 0f, d.X);
            for (int k = 0; k < w; k++)
            {
                Vector3 p = c + left * (across[k] * e.HalfWidth);
                // Each vertex takes the ground height under itself, so the road hugs a cross
                // slope. On a bridge the ground below is the river bed, so the road's own line
                // counts there, a little above the deck.
                p.Y = e.Kind == RoadKind.Bridge ? c.Y + 0.02f : GroundHeight(p.X, p.Z) + RoadLift;
                pos.Add(p);
                // The distance is measured from the start of the whole road, not of this piece, so
                // the lane dashes run on across the joint between pieces.
                uv.Add(new Vector2((across[k] + 1f) * 0.5f, e.AlongAt(i) / 12f));
            }
            if (i == from) continue;
            // First vertex of this row and of the one before. With 5 points across, the third row
            // starts at 10 and the previous one at 5.
            int row = (i - from) * w, prev = row - w;
            for (int k = 0; k + 1 < w; k++)
            {
                // Front faces up: (prev k, row k, row k+1) runs counter-clockwise seen from above in our frame.
                AddUp(pos, idx, prev + k, row + k, row + k + 1);
                AddUp(pos, idx, prev + k, row + k + 1, prev + k + 1);
            }
        }
        var normals = new Vector3[pos.Count];
        // Straight up even on slopes, so the light does not break the road into facets.
        Array.Fill(normals, Vector3.UnitY);
        var mesh = new Mesh($"jalan {e.Id}");
        mesh.Set([.. pos], [.. idx], normals, [.. uv]);
        return mesh;
    }

    /// <summary>
    /// Swaps two corners when the triangle would face down, so callers may give the corners in
    /// either order. All flat meshes here depend on it to be visible from above.
    /// </summary>
    private static void AddUp(List<Vector3> pos, List<int> idx, int a, int b, int c)
    {
        if (Mesh.FaceNormal(pos[a], pos[b], pos[c]).Y < 0f) (b, c) = (c, b);
        idx.Add(a); idx.Add(b); idx.Add(c);
    }

    /// <summary>
    /// Runs from the point before to the point after, which smooths bends; at the two ends the
    /// point itself stands in for the missing neighbour. The height is ignored, and where the
    /// points coincide +Z is returned rather than normalising a zero vector.
    /// </summary>
    private static Vector3 Direction(RoadEdge e, int i)
    {
        Vector3 a = e.CentreLine[Math.Max(0, i - 1)], b = e.CentreLine[Math.Min(e.CentreLine.Length - 1, i + 1)];
        Vector3 d = new(b.X - a.X, 0f, b.Z - a.Z);
        return d.LengthSquared() > 1e-9f ? Vector3.Normalize(d) : Vector3.UnitZ;
    }

    /// <summary>
    /// A fan around vertex 0 with 20 rim points, each laid on the ground beneath it. It lies 0.02
    /// above the roads, enough to cover their ends without flicker.
    /// </summary>
    private Mesh Disc(Vector3 c, float radius)
    {
        const int n = 20;
        var pos = new List<Vector3> { new(c.X, GroundHeight(c.X, c.Z) + RoadLift + 0.02f, c.Z) };
        var uv = new List<Vector2> { new(0.5f, 0.5f) };
        for (int i = 0; i < n; i++)
        {
            float a = i * MathF.Tau / n;
            float x = c.X + MathF.Cos(a) * radius, z = c.Z + MathF.Sin(a) * radius;
            pos.Add(new Vector3(x, GroundHeight(x, z) + RoadLift + 0.02f, z));
            uv.Add(new Vector2(0.5f + MathF.Cos(a) * 0.5f, 0.5f + MathF.Sin(a) * 0.5f));
        }
        var idx = new List<int>();
        // The remainder closes the circle: the last triangle, i = 19, joins rim vertices 20 and 1.
        for (int i = 0; i < n; i++) AddUp(pos, idx, 0, 1 + i, 1 + (i + 1) % n);
        var normals = new Vector3[pos.Count];
        Array.Fill(normals, Vector3.UnitY);
        var m = new Mesh("simpang");
        m.Set([.. pos], [.. idx], normals, [.. uv]);
        return m;
    }

    /// <summary>Kerbs along the roads in towns, black and white; the country keeps its soft verges.</summary>
    private void BuildKerbs(Scene scene, RoadEdge e, int from, int to, Material kerb)
    {
        var pos = new List<Vector3>();
        var col = new List<Vector4>();
        var idx = new List<int>();
        Vector3 prevL = default, prevR = default;
        // Falls to false wherever the kerb is interrupted, so that no block is stretched across
        // the gap to the next stretch in town.
        bool havePrev = false;
        for (int i = from; i <= to; i++)
        {
            Vector3 c = e.CentreLine[i];
            // The negative margin ends the kerbs 10 inside the town's edge. The second test keeps
            // junctions open: with a half width of 3.5 the kerb stops 11.5 before the end of the
            // road.
            bool inTown = InTown(c.X, c.Z, -10f) && NearNodeGap(e, i) > e.HalfWidth + 8f;
            if (!inTown) { havePrev = false; continue; }
            Vector3 d = Direction(e, i);
            var left = new Vector3(-d.Z, 0f, d.X);
            Vector3 l = c + left * (e.HalfWidth + 0.15f), r = c - left * (e.HalfWidth + 0.15f);
            l.Y = GroundHeight(l.X, l.Z);
            r.Y = GroundHeight(r.X, r.Z);
            if (havePrev)
            {
                // Whole-number division pairs the points: 0 and 1 are white, 2 and 3 black, 4 and
                // 5 white. The index is that of the whole road, so the pattern carries on from
                // piece to piece.
                Vector4 shade = (i / 2) % 2 == 0 ? new Vector4(0.95f, 0.95f, 0.93f, 1f) : new Vector4(0.12f, 0.12f, 0.12f, 1f);
                KerbBlock(pos, col, idx, prevL, l, left, shade);
                KerbBlock(pos, col, idx, prevR, r, -left, shade);
            }
            prevL = l;
            prevR = r;
            havePrev = true;
        }
        // Country stretches collect no faces and need no empty object.
        if (idx.Count == 0) return;
        var m = new Mesh($"trotoar {e.Id}");
        m.Set([.. pos], [.. idx], null, null, [.. col]);
        Vector3 mid = e.CentreLine[(from + to) / 2];
        SceneObject o = WorldSpace(scene, $"Trotoar {e.Id} {from}", TileAt(mid.X, mid.Z));
        o.AddComponent<MeshFilter>().SharedMesh = m;
        o.AddComponent<Renderer>().SharedMaterial = kerb;
    }

    // Distance along the edge to its nearer end (kerbs stop short of junctions).
    private static float NearNodeGap(RoadEdge e, int i) => MathF.Min(e.AlongAt(i), e.Length - e.AlongAt(i));

    /// <summary>
    /// Builds the kerb between two neighbouring points, with a and b on its road side and outward
    /// pointing away from the road. Just two faces are made; the back and the ends have none.
    /// </summary>
    private static void KerbBlock(List<Vector3> pos, List<Vector4> col, List<int> idx, Vector3 a, Vector3 b, Vector3 outward, Vector4 shade)
    {
        const float h = 0.16f, w = 0.3f;
        Vector3 up = new(0f, h, 0f), o = outward * w;
        // The face toward the road and the top.
        Quad(pos, col, idx, a + new Vector3(0f, -0.2f, 0f), b + new Vector3(0f, -0.2f, 0f), b + up, a + up, -outward, shade);
        Quad(pos, col, idx, a + up, b + up, b + up + o, a + up + o, Vector3.UnitY, shade);
    }

    /// <summary>
    /// Corners must go round the outline in order. Each quad has four vertices of its own, so
    /// neighbouring blocks keep a hard change of colour.
    /// </summary>
    private static void Quad(List<Vector3> pos, List<Vector4> col, List<int> idx, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, Vector4 shade)
    {
        int i = pos.Count;
        pos.Add(a); pos.Add(b); pos.Add(c); pos.Add(d);
        for (int k = 0; k < 4; k++) col.Add(shade);
        // The winding follows the wanted outward direction, because the two sides of the road pass
        // their corners in mirrored order.
        int[] t = Vector3.Dot(Mesh.FaceNormal(a, b, c), outward) >= 0f ? [i, i + 1, i + 2, i, i + 2, i + 3] : [i, i + 2, i + 1, i, i + 3, i + 2];
        idx.AddRange(t);
    }

    // ----- sea, bridge, railway -----

    private void BuildSea(Scene scene, SceneObject root)
    {
        WorldMap.TerrainData t = _layout.Map.Terrain!;
        // Far wider than the land, so the world ends in sea in every direction; shallows turquoise, the deep blue.
        const int n = 96;
        float margin = 12000f;
        float x0 = t.Origin[0] - margin, z0 = t.Origin[1] - margin, w = t.Size[0] + 2f * margin, l = t.Size[1] + 2f * margin;
        float sea = _layout.Shape.SeaLevel;
        // Coloured once for the whole grid of 97 by 97 points; the pieces below read from it, so
        // both sides of a joint get the same colour.
        var colours = new Vector4[(n + 1) * (n + 1)];
        for (int j = 0; j <= n; j++)
        {
            for (int i = 0; i <= n; i++)
            {
                float x = x0 + w * i / n, z = z0 + l * j / n;
                // Inland falls below zero offshore. At 0 or more the water is fully shallow, at
                // -0.1 it is 0.4, and from about -0.17 outwards it is the deep colour.
                float shallow = Math.Clamp(1f + _layout.Shape.Inland(x, z) * 6f, 0f, 1f);
                colours[j * (n + 1) + i] = Vector4.Lerp(new Vector4(0.10f, 0.30f, 0.55f, 1f), new Vector4(0.20f, 0.70f, 0.72f, 1f), shallow);
            }
        }
        // In pieces, so that each view draws only the water it sees rather than the whole grid every time.
        SceneObject o = scene.CreateObject("Laut", root);
        var water = new Material("air laut") { Color = Vector4.One };
        // Twelve cells a side make 8 by 8, or 64, pieces of water.
        const int piece = 12;
        for (int pj = 0; pj < n; pj += piece)
        {
            for (int pi = 0; pi < n; pi += piece)
            {
                var pos = new List<Vector3>();
                var col = new List<Vector4>();
                var idx = new List<int>();
                int m = Math.Min(piece, n - pi), k = Math.Min(piece, n - pj);
                for (int j = 0; j <= k; j++)
                {
                    for (int i = 0; i <= m; i++)
                    {
                        // Computed from the position in the full grid rather than by adding up
                        // steps, so the edge points of neighbouring pieces are identical and no
                        // crack shows.
                        pos.Add(new Vector3(x0 + w * (pi + i) / n, sea, z0 + l * (pj + j) / n));
                        col.Add(colours[(pj + j) * (n + 1) + pi + i]);
                    }
                }
                for (int j = 0; j < k; j++)
                {
                    for (int i = 0; i < m; i++)
                    {
                        // A row holds m + 1 points, so a + m + 1 is the point straight across in
                        // the next row.
                        int a = j * (m + 1) + i;
                        AddUp(pos, idx, a, a + m + 1, a + 1);
                        AddUp(pos, idx, a + 1, a + m + 1, a + m + 2);
                    }
                }
                var normals = new Vector3[pos.Count];
                Array.Fill(normals, Vector3.UnitY);
                var mesh = new Mesh("laut");
                mesh.Set([.. pos], [.. idx], normals, null, [.. col]);
                SceneObject part = scene.CreateObject($"Laut {pi / piece},{pj / piece}", o);
                part.AddComponent<MeshFilter>().SharedMesh = mesh;
                part.AddComponent<Renderer>().SharedMaterial = water;
            }
        }
        Places.Sea = o;
    }

    private void BuildBridges(Scene scene)
    {
        var steel = new Vector4(0.85f, 0.3f, 0.2f, 1f);
        foreach (RoadEdge e in _layout.Graph.Edges)
        {
            if (e.Kind != RoadKind.Bridge) continue;
            // The deck is one straight box from the first to the last point, so it matches the
            // drawn road only where a bridge's centre line is straight.
            Vector3 a = e.CentreLine[0], b = e.CentreLine[^1];
            Vector3 d = Vector3.Normalize(new Vector3(b.X - a.X, 0f, b.Z - a.Z));
            float length = Vector3.Distance(a, b);
            float yaw = MathF.Atan2(d.X, d.Z) * GameMath.Rad2Deg;
            Vector3 mid = (a + b) * 0.5f;
            // The road plus 0.6 on each side, which leaves room for the railings.
            float width = e.HalfWidth * 2f + 1.2f;
            // The deck: what the wheels roll on over the river.
            SceneObject deck = scene.CreateObject($"Jembatan {e.Id}", TileAt(mid.X, mid.Z));
            // Pitched with the road from end to end, its top on the road's line.
            Quaternion along = GameMath.LookRotation(Vector3.Normalize(b - a), Vector3.UnitY);
            // The collider is 0.6 thick and centred on the object, so moving it 0.3 along the
            // deck's own down direction brings its top onto the road's line, also when the bridge
            // slopes.
            deck.Position = mid + Vector3.Transform(new Vector3(0f, -0.3f, 0f), along);
            deck.Rotation = along;
            BlockCollider c = deck.AddComponent<BlockCollider>();
            // Half a metre longer at each end, so the deck overlaps the banks and wheels meet no
            // gap.
            c.Size = new Vector3(width, 0.6f, length + 1f);
            c.Material = Concrete;
            var pb = new PropBuilder();
            // Slightly thinner than the collider: its top lies 0.02 below the road's line and the
            // drawn road 0.02 above it, and this distance keeps the two surfaces from flickering.
            pb.Box(Vector3.Zero, new Vector3(width, 0.56f, length + 1f), new Vector4(0.62f, 0.62f, 0.6f, 1f));
            foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                pb.Box(new Vector3(side * (width / 2f - 0.15f), 0.85f, 0f), new Vector3(0.2f, 0.9f, length), steel);
                for (float z = -length / 2f; z <= length / 2f; z += 4f) pb.Box(new Vector3(side * (width / 2f - 0.15f), 0.6f, z), new Vector3(0.16f, 0.9f, 0.16f), steel);
            }
            deck.AddComponent<MeshFilter>().SharedMesh = pb.ToMesh("jembatan");
            deck.AddComponent<Renderer>().SharedMaterial = _props.Lit;
            // Pairs of piers stand 25 apart, clear of both banks. A length of 100 gives -30, -5
            // and 20 from the middle; a bridge of 30 or less gets none.
            for (float s = -length / 2f + 20f; s < length / 2f - 10f; s += 25f)
            {
                foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
                {
                    Vector3 p = mid + d * s + new Vector3(-d.Z, 0f, d.X) * side * (width / 2f - 1f) + new Vector3(0f, -0.6f, 0f);
                    Place(scene, "Tiang", _props.Pier, p, yaw);
                }
            }
            Places.Bridges.Add(deck);
        }
    }

    private void BuildRailway(Scene scene)
    {
        // A map without a railway, or with fewer than two points, adds no rails and no level
        // crossings.
        if (_layout.Map.Railway is not { Points.Count: >= 2 } rail) return;
        var ballast = new Material("rel") { MainTexture = RailTexture(), Color = Vector4.One };
        var line = new List<Vector2>();
        for (int i = 0; i + 1 < rail.Points.Count; i++)
        {
            var a = new Vector2(rail.Points[i][0], rail.Points[i][1]);
            var b = new Vector2(rail.Points[i + 1][0], rail.Points[i + 1][1]);
            // Long straight stretches are cut up so that the track follows the ground between the
            // given points. Rounding down makes the steps at least 3 long: 10 becomes three steps
            // of 3.33. A very short stretch still counts as one.
            int steps = Math.Max(1, (int)(Vector2.Distance(a, b) / 3f));
            // Stops short of b, which the next stretch adds as its own start; the very last point
            // is added after the loop.
            for (int s = 0; s < steps; s++) line.Add(Vector2.Lerp(a, b, s / (float)steps));
        }
        line.Add(new Vector2(rail.Points[^1][0], rail.Points[^1][1]));
        var pos = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<int>();
        float along = 0f;
        for (int i = 0; i < line.Count; i++)
        {
            if (i > 0) along += Vector2.Distance(line[i - 1], line[i]);
            Vector2 d2 = Vector2.Normalize(line[Math.Min(line.Count - 1, i + 1)] - line[Math.Max(0, i - 1)]);
            var left = new Vector3(-d2.Y, 0f, d2.X);
            var c = new Vector3(line[i].X, 0f, line[i].Y);
            foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                Vector3 p = c + left * side * 1.6f;
                // Lower than RoadLift, so at a level crossing the road is drawn over the track.
                p.Y = GroundHeight(p.X, p.Z) + 0.03f;
                pos.Add(p);
                // One picture per 4 of track holds four sleepers, so they lie 1 apart.
                uv.Add(new Vector2((side + 1f) * 0.5f, along / 4f));
            }
            if (i == 0) continue;
            int r = i * 2, q = r - 2;
            AddUp(pos, idx, q, r, r + 1);
            AddUp(pos, idx, q, r + 1, q + 1);
        }
        var normals = new Vector3[pos.Count];
        Array.Fill(normals, Vector3.UnitY);
        var mesh = new Mesh("rel kereta");
        mesh.Set([.. pos], [.. idx], normals, [.. uv]);
        // The whole track is one mesh and hangs under the tile of its middle point.
        var cMid = new Vector3(line[line.Count / 2].X, 0f, line[line.Count / 2].Y);
        SceneObject o = WorldSpace(scene, rail.Name.Length > 0 ? rail.Name : "Rel", TileAt(cMid.X, cMid.Z));
        o.AddComponent<MeshFilter>().SharedMesh = mesh;
        o.AddComponent<Renderer>().SharedMaterial = ballast;

        // Level crossings: wherever the line meets a road (their barriers and posts come with the trains).
        foreach (RoadEdge e in _layout.Graph.Edges)
        {
            if (e.Kind != RoadKind.Road) continue;
            for (int s = 0; s + 1 < e.CentreLine.Length; s++)
            {
                for (int k = 0; k + 1 < rail.Points.Count; k++)
                {
                    // Tests the map's own rail points, not the finer line above: that line only
                    // divides the same straight stretches, so the crossings are the same and the
                    // search is much shorter.
                    if (!Cross(e.CentreLine[s], e.CentreLine[s + 1], rail.Points[k], rail.Points[k + 1], out Vector3 at)) continue;
                    Places.LevelCrossings.Add(at with { Y = GroundHeight(at.X, at.Z) });
                }
            }
        }
        foreach (float[] p in rail.Points) Places.Railway.Add(OnGround(p[0], p[1]));
    }

    /// <summary>
    /// Where two stretches meet in the flat, with t the share along a-b and u the share along c-d.
    /// For (0, 0)-(10, 0) and (5, -5)-(5, 5), den is 100 and both shares are 0.5, so they meet at
    /// (5, 0). The height of the result is 0 and is left to the caller.
    /// </summary>
    private static bool Cross(Vector3 a, Vector3 b, float[] c, float[] d, out Vector3 at)
    {
        at = default;
        float r1x = b.X - a.X, r1z = b.Z - a.Z, r2x = d[0] - c[0], r2z = d[1] - c[1];
        float den = r1x * r2z - r1z * r2x;
        // Parallel stretches, or one of zero length, have no single meeting point and would divide
        // by zero.
        if (MathF.Abs(den) < 1e-9f) return false;
        float t = ((c[0] - a.X) * r2z - (c[1] - a.Z) * r2x) / den;
        float u = ((c[0] - a.X) * r1z - (c[1] - a.Z) * r1x) / den;
        // t must stay below 1, so a meeting point exactly on a shared centre-line point belongs to
        // the road segment that starts there and not also to the one that ends there.
        if (t < 0f || t >= 1f || u < 0f || u > 1f) return false;
        at = new Vector3(a.X + r1x * t, 0f, a.Z + r1z * t);
        return true;
    }

    // ----- towns -----

    private void BuildTown(Scene scene, WorldMap.TownData town)
    {
        var centre = new Vector2(town.Centre![0], town.Centre[1]);
        // Seeded from the letters of the name: string hashes change from run to run.
        int seed = 7;
        // For the name "A" this gives 7 * 31 + 65 = 282. Long names overflow and may turn
        // negative; the mask in the next line clears the sign. Renaming a town therefore changes
        // its houses.
        foreach (char ch in town.Name) seed = seed * 31 + ch;
        var random = new GameRandom(seed & 0x7FFFFFFF);

        // Lots along every road inside the town: both sides, set back from the paved edge.
        var lots = new List<(Vector3 At, float Yaw, float Depth)>();
        foreach (RoadEdge e in _layout.Graph.Edges)
        {
            if (e.Kind != RoadKind.Road) continue;
            for (int i = 0; i < e.CentreLine.Length; i += 6)
            {
                Vector3 c = e.CentreLine[i];
                if (Vector2.Distance(new Vector2(c.X, c.Z), centre) > town.Radius) continue;
                Vector3 d = Direction(e, i);
                var left = new Vector3(-d.Z, 0f, d.X);
                foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
                {
                    // The middle of a building stands 9 from the paved edge; the checks further
                    // down work with this distance.
                    Vector3 p = c + left * side * (e.HalfWidth + 9f);
                    float yaw = MathF.Atan2(-left.X * side, -left.Z * side) * GameMath.Rad2Deg; // the front faces the road
                    lots.Add((p, yaw, 0f));
                }
            }
        }
        // The centre fills first: shops and the mosque there, houses further out.
        lots.Sort((a, b) => Vector2.DistanceSquared(new Vector2(a.At.X, a.At.Z), centre).CompareTo(Vector2.DistanceSquared(new Vector2(b.At.X, b.At.Z), centre)));
        int houses = 0, shops = 0, stalls = 0;
        // Means the mosque is dealt with, so it starts out true in a town that wants none.
        bool mosque = !town.Mosque;
        foreach ((Vector3 at, float yaw, _) in lots)
        {
            float dCentre = Vector2.Distance(new Vector2(at.X, at.Z), centre);
            string kind;
            // The first kind that fits wins: one mosque between 40 and 150 from the centre, shops
            // in the inner half, some stalls, then houses. The numbers in the map are upper
            // limits, because a town may run out of usable lots first.
            if (!mosque && dCentre > 40f && dCentre < 150f) kind = "masjid";
            else if (shops < town.Shops && dCentre < town.Radius * 0.5f) kind = "ruko";
            else if (stalls < town.Stalls && random.Value < 0.3f) kind = "warung";
            else if (houses < town.Houses) kind = "rumah";
            else continue;
            // A radius, used both to test the spot and to reserve it.
            float footprint = kind switch { "masjid" => 13f, "ruko" => 7.5f, "warung" => 3f, _ => 5.5f };
            // Set the big ones further back so their front stays off the road.
            Vector3 p = at;
            if (kind == "masjid" || kind == "ruko")
            {
                float back = kind == "masjid" ? 8f : 3f;
                // The way the front looks, towards the road; subtracting it moves the building
                // away. A mosque needs 13 + 1.5 from the paved edge, so at 9 it would be refused
                // by Free, while 9 + 8 = 17 passes.
                Vector3 dir = new(MathF.Sin(yaw * GameMath.Deg2Rad), 0f, MathF.Cos(yaw * GameMath.Deg2Rad));
                p -= dir * back;
            }
            // A refused lot is simply left empty. The counters rise only once a building stands,
            // so its kind is tried again on the next lot.
            if (!Free(p.X, p.Z, footprint)) continue;
            // Taking the lowest ground under the building sinks it into a slope instead of leaving
            // a corner in the air.
            float ground = MinGround(p.X, p.Z, footprint * 0.5f);
            if (ground < _layout.Shape.SeaLevel + 1f) continue;
            Mesh mesh = kind switch
            {
                "masjid" => _props.Mosque,
                "ruko" => _props.Shops[shops % _props.Shops.Count],
                "warung" => _props.Stalls[stalls % _props.Stalls.Count],
                _ => _props.Houses[random.Range(0, _props.Houses.Count)],
            };
            SceneObject b = Place(scene, kind, mesh, new Vector3(p.X, ground, p.Z), yaw);
            if (kind != "warung")
            {
                BlockCollider col = b.AddComponent<BlockCollider>();
                // Rough boxes by kind, not the shape of the mesh. A stall gets none, so nothing
                // collides with it.
                Vector3 size = kind switch { "masjid" => new(16f, 7f, 16f), "ruko" => new(8f, 7f, 12f), _ => new(6f, 4f, 7f) };
                col.Size = size;
                // The box is centred on its own middle, so it is raised by half its height to
                // stand on the ground.
                col.Center = new Vector3(0f, size.Y / 2f, 0f);
            }
            _occupied.Add(new Vector2(p.X, p.Z));
            _occupiedRadius.Add(footprint);
            switch (kind)
            {
                case "masjid": mosque = true; Places.Mosques.Add(b); break;
                case "ruko": shops++; break;
                case "warung": stalls++; break;
                default: houses++; break;
            }
        }

        // Red-and-white flags along the streets (they wave: the town's life puts them up).
        foreach (RoadEdge e in _layout.Graph.Edges)
        {
            if (e.Kind != RoadKind.Road) continue;
            for (int i = 10; i < e.CentreLine.Length; i += 22)
            {
                Vector3 c = e.CentreLine[i];
                if (Vector2.Distance(new Vector2(c.X, c.Z), centre) > town.Radius * 0.8f) continue;
                Vector3 d = Direction(e, i);
                Vector3 p = c + new Vector3(-d.Z, 0f, d.X) * (e.HalfWidth + 2.2f);
                // A pole stands 2.2 from the paved edge and Free asks for 0.5 + 1.5 = 2, so its
                // own road lets it through, while a side road or a building may not.
                if (!Free(p.X, p.Z, 0.5f)) continue;
                FlagSpots.Add(OnGround(p.X, p.Z));
            }
        }
        // A welcome sign on every road where it enters the town.
        Material sign = new($"papan {town.Name}", Shader.Unlit) { MainTexture = WelcomeTexture(town.Name) };
        foreach (RoadEdge e in _layout.Graph.Edges)
        {
            if (e.Kind != RoadKind.Road) continue;
            for (int i = 1; i < e.CentreLine.Length; i++)
            {
                float d0 = Vector2.Distance(new Vector2(e.CentreLine[i - 1].X, e.CentreLine[i - 1].Z), centre);
                float d1 = Vector2.Distance(new Vector2(e.CentreLine[i].X, e.CentreLine[i].Z), centre);
                float r = town.Radius + 10f;
                // The differences have opposite signs when this segment crosses the circle. With r
                // = 210, distances of 215 and 205 give 5 * -5, so a sign goes up. A road running
                // right through the town crosses twice and gets a sign at both ends.
                if ((d0 - r) * (d1 - r) > 0f) continue;
                Vector3 dir = Direction(e, i);
                // The direction of those driving in: the road's own where the distance to the
                // centre shrinks, otherwise the reverse.
                Vector3 inward = d1 < d0 ? dir : -dir;
                // Beside the lane of those coming in (traffic keeps left), facing them.
                var left = new Vector3(-inward.Z, 0f, inward.X);
                Vector3 p = e.CentreLine[i] + left * (e.HalfWidth + 3f);
                float yaw = MathF.Atan2(-inward.X, -inward.Z) * GameMath.Rad2Deg;
                SceneObject post = Place(scene, "Gapura " + town.Name, _props.SignPost, OnGround(p.X, p.Z), yaw);
                SceneObject board = scene.CreateObject("Papan", post);
                board.LocalPosition = new Vector3(0f, 3.2f, 0f);
                board.AddComponent<MeshFilter>().SharedMesh = s_signBoard;
                board.AddComponent<Renderer>().SharedMaterial = sign;
                Places.TownSigns.Add(post);
            }
        }
    }

    /// <summary>
    /// How much room the entry with the same index in _occupied takes up.
    /// </summary>
    private readonly List<float> _occupiedRadius = [];

    /// <summary>Where the towns' flag poles stand, kept clear of roads and buildings.</summary>
    internal List<Vector3> FlagSpots { get; } = [];
    private static readonly Mesh s_signBoard = MeshBuilder.Box(new Vector3(5f, 1.2f, 0.12f));

    /// <summary>No road and nothing built within radius of (x, z).</summary>
    private bool Free(float x, float z, float radius)
    {
        // Looks for the nearest road within 30 and wants 1.5 between its paved edge and the
        // circle. Buildings are kept 1 apart in the loop below.
        if (_layout.Graph.TryNearest(x, z, 30f, out RoadPoint rp) && rp.Distance < rp.Edge.HalfWidth + radius + 1.5f) return false;
        for (int i = 0; i < _occupied.Count; i++)
        {
            if (Vector2.Distance(_occupied[i], new Vector2(x, z)) < _occupiedRadius[i] + radius + 1f) return false;
        }
        return true;
    }

    /// <summary>
    /// Samples the middle and the four corners of a square reaching r to each side, not the ground
    /// in between.
    /// </summary>
    private float MinGround(float x, float z, float r)
    {
        float m = GroundHeight(x, z);
        foreach (var (dx, dz) in (ReadOnlySpan<(float, float)>)[(-r, -r), (r, -r), (r, r), (-r, r)]) m = MathF.Min(m, GroundHeight(x + dx, z + dz));
        return m;
    }

    // ----- places -----

    private (Vector3 At, float Yaw) BesideRoad(float[] at)
    {
        Vector3 p = OnGround(at[0], at[1]);
        if (!_layout.Graph.TryNearest(at[0], at[1], 60f, out RoadPoint rp)) return (p, 0f);
        // Faces the road, its back to the land.
        Vector3 toRoad = rp.Point - p;
        // Turns local +Z away from the road, the opposite of the town lots: with the road towards
        // +X the yaw is -90. If no road lies within 60, the yaw stays 0.
        return (p, MathF.Atan2(-toRoad.X, -toRoad.Z) * GameMath.Rad2Deg);
    }

    private void BuildStops(Scene scene)
    {
        var sign = new Material("halte", Shader.Unlit) { MainTexture = Label("HALTE", 0x1F5FAF) };
        foreach (WorldMap.PlaceData s in _layout.Map.Stops)
        {
            (Vector3 at, float yaw) = BesideRoad(s.At!);
            SceneObject o = Place(scene, s.Name, _props.Shelter, at, yaw);
            SceneObject board = scene.CreateObject("Papan", o);
            board.LocalPosition = new Vector3(2.9f, 2.6f, -0.6f);
            board.AddComponent<MeshFilter>().SharedMesh = s_smallBoard;
            board.AddComponent<Renderer>().SharedMaterial = sign;
            _occupied.Add(new Vector2(at.X, at.Z));
            _occupiedRadius.Add(3f);
            Places.Stops.Add(o);
        }
    }

    private static readonly Mesh s_smallBoard = MeshBuilder.Box(new Vector3(1.4f, 0.5f, 0.08f));

    /// <summary>Keeps the towns' houses and flag poles off the ground the depots' sheds will stand on.</summary>
    private void ReserveDepotGround()
    {
        // The circle around the shed's corners, by Pythagoras from half its depth and its half
        // width. A shed 12 deep and 8 to each side would reserve a radius of 10.
        float radius = MathF.Sqrt(DepotBuilder.ShedDepth * DepotBuilder.ShedDepth / 4f + DepotBuilder.ShedHalfWidth * DepotBuilder.ShedHalfWidth);
        foreach (WorldMap.PlaceData d in _layout.Map.Depots)
        {
            // A depot for which no kerb is found reserves nothing. Otherwise the shed's middle
            // lies half its depth in from the kerb.
            if (!WorldCargo.Kerb(_layout, d, out _, out Vector3 across, out Vector3 kerb)) continue;
            Vector3 shed = kerb + across * (DepotBuilder.ShedDepth / 2f);
            _occupied.Add(new Vector2(shed.X, shed.Z));
            _occupiedRadius.Add(radius);
        }
    }

    private void BuildDepots(Scene scene)
    {
        // Only the place, for the maps: its shed, goods and zone are the working depot's at the kerb (WorldCargo);
        // a building of its own here stood in that shed.
        foreach (WorldMap.PlaceData d in _layout.Map.Depots)
        {
            (Vector3 at, float yaw) = BesideRoad(d.At!);
            SceneObject o = scene.CreateObject(d.Name, TileAt(at.X, at.Z));
            o.Position = at with { Y = MinGround(at.X, at.Z, 8f) };
            o.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * GameMath.Deg2Rad);
            Places.Depots.Add(o);
        }
    }

    private void BuildLandings(Scene scene)
    {
        if (_layout.Map.Ferry is not { } ferry) return;
        foreach (WorldMap.LandingData l in ferry.Landings)
        {
            int n = _layout.NodeIndex(l.Node);
            Vector3 at = _layout.Graph.NodePosition(n);
            RoadEdge? boat = null;
            // If several ferry lines touch this node, the last one in the list decides.
            foreach (RoadEdge e in _layout.Graph.Edges) if (e.Kind == RoadKind.Ferry && (e.From == n || e.To == n)) boat = e;
            // Aims at the point 20 steps along the ferry line, counted from whichever end is this
            // landing, so a small kink at the quay does not turn the ramp. A shorter line uses its
            // far end. Without a ferry line the ramp points to +X.
            Vector3 seaward = boat == null ? Vector3.UnitX
                : Vector3.Normalize(RoadEdge.Flat((boat.From == n ? boat.CentreLine[Math.Min(20, boat.CentreLine.Length - 1)] : boat.CentreLine[Math.Max(0, boat.CentreLine.Length - 21)]) - at));
            float yaw = MathF.Atan2(seaward.X, seaward.Z) * GameMath.Rad2Deg;
            // A concrete ramp from the road down into the water, with bollards.
            SceneObject ramp = scene.CreateObject(l.Name, TileAt(at.X, at.Z));
            ramp.Position = at + seaward * 14f + new Vector3(0f, -0.9f, 0f);
            // The right-hand turn applies first: the ramp is tilted 5 degrees, then swung seaward.
            // The tilt lowers its +Z end, so over its length of 30 the seaward end lies about 2.6
            // deeper.
            ramp.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * GameMath.Deg2Rad) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 5f * GameMath.Deg2Rad);
            var pb = new PropBuilder().Box(Vector3.Zero, new Vector3(12f, 1.2f, 30f), new Vector4(0.66f, 0.66f, 0.64f, 1f));
            ramp.AddComponent<MeshFilter>().SharedMesh = pb.ToMesh("dermaga");
            ramp.AddComponent<Renderer>().SharedMaterial = _props.Lit;
            BlockCollider c = ramp.AddComponent<BlockCollider>();
            c.Size = new Vector3(12f, 1.2f, 30f);
            c.Material = Concrete;
            var side = new Vector3(-seaward.Z, 0f, seaward.X);
            foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
            {
                Vector3 p = at + seaward * 20f + side * s * 7f;
                // On the ground where that is above water, otherwise at sea level, so no bollard
                // is drowned.
                Place(scene, "Bolder", _props.Bollard, p with { Y = MathF.Max(GroundHeight(p.X, p.Z), _layout.Shape.SeaLevel) }, 0f);
            }
            Places.FerryLandings.Add(ramp);
        }
        foreach (float[] p in ferry.Route) Places.FerryRoute.Add(new Vector3(p[0], _layout.Shape.SeaLevel, p[1]));
    }

    private void BuildFinishes(Scene scene)
    {
        // Each finish takes its object name from its place in the map's list, and finishes beyond
        // the seventh are not built.
        string[] names = ["FinishSatu", "FinishDua", "FinishTiga", "FinishEmpat", "FinishLima", "FinishEnam", "FinishTujuh"];
        var post = new Material("tiang finis") { Color = new Vector4(0.9f, 0.9f, 0.92f, 1f) };
        for (int i = 0; i < _layout.Map.Finishes.Count && i < names.Length; i++)
        {
            WorldMap.FinishData f = _layout.Map.Finishes[i];
            // The result is not checked because the lines below cope without a road: the marker
            // then looks along +Z and the span assumes a half width of 3.5. With such a road and
            // the point 1 off its centre line, the span is 7 + 2 + 2 = 11.
            _layout.Graph.TryNearest(f.At![0], f.At[1], 50f, out RoadPoint rp);
            Vector3 at = OnGround(f.At[0], f.At[1]);
            SceneObject marker = scene.CreateObject(names[i], TileAt(at.X, at.Z));
            marker.Position = at;
            marker.Rotation = GameMath.LookRotation(rp.Direction.LengthSquared() > 0.5f ? rp.Direction : Vector3.UnitZ, Vector3.UnitY);
            // Across the whole road: the banner spans it wherever in the road's width the finish point lies.
            float span = (rp.Edge?.HalfWidth ?? 3.5f) * 2f + 2f + 2f * (rp.Distance);
            foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                SceneObject pole = marker.AddChild("Tiang");
                pole.LocalPosition = new Vector3(side * span / 2f, 2.5f, 0f);
                pole.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Box(new Vector3(0.3f, 5f, 0.3f));
                pole.AddComponent<Renderer>().SharedMaterial = post;
            }
            SceneObject banner = marker.AddChild("Spanduk");
            banner.LocalPosition = new Vector3(0f, 5.2f, 0f);
            banner.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Box(new Vector3(span, 0.9f, 0.1f));
            banner.AddComponent<Renderer>().SharedMaterial = new Material("spanduk " + (i + 1), Shader.Unlit) { MainTexture = Painter.FinishBanner(f.Town) };
            SceneObject zone = marker.AddChild("Zona");
            zone.Tag = Tags.Finish;
            zone.LocalPosition = new Vector3(0f, 2f, 0f);
            // The box is 4 high and its middle sits 2 up, so it reaches from the ground to 4,
            // across the span between the poles. As a trigger it reports what enters instead of
            // stopping it.
            BlockCollider trigger = zone.AddComponent<BlockCollider>();
            trigger.Size = new Vector3(span, 4f, 3f);
            trigger.IsTrigger = true;
            // Built complete but asleep; a finish neither shows nor triggers until its marker is
            // switched on.
            marker.SetActive(false);
            Places.Finishes[i] = marker;
        }
    }

    // ----- pictures -----

    private static Texture WelcomeTexture(string town)
    {
        var t = new Texture(512, 128, null, "selamat datang");
        var p = new Painter(t);
        p.Fill(0x1E6B3A);
        p.Rect(0, 0, 512, 6, 0xFFFFFF);
        p.Rect(0, 122, 512, 6, 0xFFFFFF);
        p.TextCentred("SELAMAT DATANG DI", 256, 18, 480, 4, 0xFFFFFF);
        p.TextCentred(town.ToUpperInvariant(), 256, 64, 480, 6, 0xFFE066);
        return t;
    }

    private static Texture Label(string text, uint rgb)
    {
        var t = new Texture(256, 96, null, text);
        var p = new Painter(t);
        p.Fill(rgb);
        p.TextCentred(text, 128, 26, 236, 6, 0xFFFFFF);
        return t;
    }

    private static Texture RoadTexture(bool fourLane)
    {
        // u across the whole road, v along it (one picture every 12 m): asphalt with white edge lines and lane lines.
        var t = new Texture(128, 128, null, fourLane ? "aspal empat lajur" : "aspal dua lajur");
        for (int y = 0; y < 128; y++)
        {
            for (int x = 0; x < 128; x++)
            {
                // A fixed pattern of greys from 58 to 68 in place of random noise, so the picture
                // comes out the same each time. PlainAsphalt uses the same formula, which lets the
                // junction patches blend in.
                byte g = (byte)(58 + (x * 31 + y * 17) % 11);
                bool edge = x is 3 or 4 or 123 or 124;
                // Four lanes get an unbroken double line in the middle and dashes at the quarters;
                // two lanes get one dashed middle line. Painting the first 64 of 128 rows makes a
                // dash of 6 m and a gap of 6 m.
                bool line = fourLane
                    ? (x is 62 or 65) || ((x is 31 or 32 or 95 or 96) && y < 64)
                    : (x is 63 or 64) && y < 64;
                if (edge || line) t.SetPixel(x, y, 228, 228, 218);
                else t.SetPixel(x, y, g, g, (byte)(g + 4));
            }
        }
        return t;
    }

    private static Texture PlainAsphalt()
    {
        var t = new Texture(32, 32, null, "aspal polos");
        for (int y = 0; y < 32; y++) for (int x = 0; x < 32; x++) { byte g = (byte)(58 + (x * 31 + y * 17) % 11); t.SetPixel(x, y, g, g, (byte)(g + 4)); }
        return t;
    }

    private static Texture RailTexture()
    {
        // Ballast with sleepers every quarter and two steel rails.
        var t = new Texture(64, 64, null, "rel");
        for (int y = 0; y < 64; y++)
        {
            for (int x = 0; x < 64; x++)
            {
                byte g = (byte)(110 + (x * 13 + y * 29) % 30);
                // Tested before the sleepers, so the rails run over them. On a track 3.2 wide,
                // columns 18 and 44 of 64 put the rails 1.3 apart.
                if (x is 18 or 19 or 44 or 45) t.SetPixel(x, y, 200, 200, 205);
                else if (y % 16 < 5 && x > 8 && x < 56) t.SetPixel(x, y, 95, 70, 50);
                else t.SetPixel(x, y, g, (byte)(g - 6), (byte)(g - 12));
            }
        }
        return t;
    }

    private static Texture GroundTexture()
    {
        var t = new Texture(64, 64, null, "tanah");
        // A fixed seed gives the same grain each run. The greys stay close to white so that the
        // colour of the land can come from the tints of each tile.
        var r = new GameRandom(5);
        for (int y = 0; y < 64; y++)
        {
            for (int x = 0; x < 64; x++)
            {
                byte v = (byte)r.Range(205, 255);
                t.SetPixel(x, y, v, v, v);
            }
        }
        return t;
    }
}
