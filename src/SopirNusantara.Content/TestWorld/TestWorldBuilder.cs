using System.Numerics;
using SopirNusantara.Content.Rendering;
using SopirNusantara.Content.Scenery;
using SopirNusantara.Engine;

namespace SopirNusantara.Content.TestWorld;

/// <summary>
/// The test world's ground, road and markers: terrain with a hill, the road loop with hard shoulders and one
/// soft verge, a paved yard with a wall to drive into, the seven finish markers (inactive, each holding a zone
/// tagged "Finish") and the three empty traffic groups. The land rises into a ring of steep hills at its edges,
/// with a wall along their crests, so nothing drives or falls off the world; trees and posts are solid.
/// </summary>
public sealed class TestWorldBuilder
{
    public static readonly SurfaceMaterial Asphalt = new("aspal", 1f);
    public static readonly SurfaceMaterial Shoulder = new("bahu jalan", 0.9f);
    public static readonly SurfaceMaterial Mud = new("tanah lunak", 0.6f, 0f, GroundKind.Soft, rollingResistance: 0.08f);
    public static readonly SurfaceMaterial Grass = new("rumput", 0.7f, 0f, GroundKind.Soft, rollingResistance: 0.06f);

    public SceneObject[] Finishes { get; } = new SceneObject[7];
    public SceneObject TrafficLow { get; private set; } = null!;
    public SceneObject TrafficMedium { get; private set; } = null!;
    public SceneObject TrafficHight { get; private set; } = null!;

    /// <summary>Where the bus starts: on the first straight in the left lane (traffic keeps left), heading along the road.</summary>
    public static Vector3 StartPosition => new(-2.2f, 0.2f, 12f);

    public IEnumerable<float> Build(Scene scene)
    {
        SceneObject sky = scene.CreateObject("Langit");
        TimeOfDaySky clock = sky.AddComponent<TimeOfDaySky>();
        clock.SetTime(2026, 200, 8, 30, 0);
        yield return 0.05f;

        BuildTerrain(scene);
        yield return 0.3f;

        var asphalt = new Material("aspal") { MainTexture = PaintedTextures.Road(false), Color = Vector4.One };
        var shoulder = new Material("bahu") { Color = new Vector4(0.55f, 0.54f, 0.5f, 1f) };
        var mud = new Material("lumpur") { Color = new Vector4(0.45f, 0.33f, 0.2f, 1f) };
        float half = TrackLayout.RoadWidth / 2f, verge = TrackLayout.VergeWidth;
        float len = TrackLayout.Length;
        RoadMeshes.Place(scene, "Jalan", TrackLayout.Strip(0f, len, 2f, -half, half, 0.02f), asphalt, Asphalt, 12f);
        yield return 0.45f;
        // Right-hand shoulder the whole way round; the left one hard except along the second straight.
        RoadMeshes.Place(scene, "BahuKanan", TrackLayout.Strip(0f, len, 2f, half, half + verge), shoulder, Shoulder, 12f);
        float softFrom = TrackLayout.StraightLength + TrackLayout.BendLength, softTo = softFrom + TrackLayout.StraightLength;
        RoadMeshes.Place(scene, "BahuKiri1", TrackLayout.Strip(0f, softFrom, 2f, -half - verge, -half), shoulder, Shoulder, 12f);
        RoadMeshes.Place(scene, "BahuLunak", TrackLayout.Strip(softFrom, softTo, 2f, -half - verge, -half), mud, Mud, 12f);
        RoadMeshes.Place(scene, "BahuKiri2", TrackLayout.Strip(softTo, len, 2f, -half - verge, -half), shoulder, Shoulder, 12f);
        yield return 0.6f;

        BuildYard(scene);
        TestRoadLamps.Line(scene);
        BuildFinishes(scene);
        TrafficLow = Group(scene, "TrafficLow");
        TrafficMedium = Group(scene, "TrafficMedium");
        TrafficHight = Group(scene, "TrafficHight");
        TestWorldTraffic.Build(scene, this);
        yield return 0.75f;

        TestWorldLife.Build(scene);
        TestWorldCargo.Build(scene);
        yield return 0.8f;
    }

    private static SceneObject Group(Scene scene, string name)
    {
        SceneObject g = scene.CreateObject(name);
        g.SetActive(false);
        return g;
    }

    private static void BuildTerrain(Scene scene)
    {
        const int res = 129;
        var origin = new Vector3(-220f, -1f, -320f);
        var size = new Vector3(680f, 60f, 1140f);
        // Points of the loop every 4 m, to keep the ground just under the road and its shoulders.
        var loop = new List<Vector3>();
        for (float s = 0; s < TrackLayout.Length; s += 4f) loop.Add(TrackLayout.Sample(s).Position);
        float corridor = TrackLayout.RoadWidth / 2f + TrackLayout.VergeWidth + 4f;
        var heights = new float[res * res];
        for (int j = 0; j < res; j++)
        {
            for (int i = 0; i < res; i++)
            {
                float x = origin.X + size.X * i / (res - 1), z = origin.Z + size.Z * j / (res - 1);
                float h = TrackLayout.GroundHeight(x, z);
                float nearest = float.MaxValue;
                float roadY = 0f;
                foreach (Vector3 p in loop)
                {
                    float d = (p.X - x) * (p.X - x) + (p.Z - z) * (p.Z - z);
                    if (d < nearest) { nearest = d; roadY = p.Y; }
                }
                nearest = MathF.Sqrt(nearest);
                if (nearest < corridor) h = MathF.Min(h, roadY) - 0.4f;
                if (x > -66f && x < -8f && z > -28f && z < 88f) h = MathF.Min(h, -0.5f); // under the yard
                // Gentle rolling country further out, rising into steep hills at the edge of the land.
                h += 2.5f * GameMath.Clamp01((nearest - 40f) / 120f) * (1f + MathF.Sin(x * 0.013f) * MathF.Cos(z * 0.011f));
                float edge = MathF.Min(MathF.Min(x - origin.X, origin.X + size.X - x), MathF.Min(z - origin.Z, origin.Z + size.Z - z));
                float rise = GameMath.Clamp01(1f - edge / EdgeHills);
                h += EdgeHillHeight * rise * rise;
                heights[j * res + i] = Math.Clamp(h - origin.Y, 0f, size.Y);
            }
        }
        SceneObject tile = scene.CreateObject("Tanah");
        tile.Position = origin;
        Terrain terrain = tile.AddComponent<Terrain>();
        terrain.Size = size;
        terrain.SetHeights(heights, res);
        terrain.Material = new Material("rumput") { Color = new Vector4(0.42f, 0.62f, 0.3f, 1f), MainTexture = PaintedTextures.Ground() };
        terrain.TreeMesh = MeshBuilder.Sphere(2.2f, 6, 8);
        terrain.TreeMaterial = new Material("pohon") { Color = new Vector4(0.15f, 0.42f, 0.16f, 1f) };
        SceneStartHooks.CullTile(terrain);
        var random = new GameRandom(11);
        for (int k = 0; k < 900; k++)
        {
            float lx = random.Range(0f, size.X), lz = random.Range(0f, size.Z);
            float wx = origin.X + lx, wz = origin.Z + lz;
            if (DistanceToLoop(loop, wx, wz) < corridor + 6f || (wx > -70f && wx < -5f && wz > -30f && wz < 90f)) continue;
            terrain.AddTree(lx, lz, random.Range(0.8f, 1.5f), random.Range(0f, 360f));
        }
        Mesh ground = terrain.HeightMesh;
        TriangleMeshCollider c = tile.AddComponent<TriangleMeshCollider>();
        c.SetMesh(ground.Positions, ground.Indices);
        c.Material = Grass;
        TreeTrunks(scene, terrain, origin);
        EdgeWalls(scene, origin, size);
        Sea(scene, origin, size);
    }

    /// <summary>Beyond the hills the land ends in the sea, well below the lowest ground so the two never fight.</summary>
    private static void Sea(Scene scene, Vector3 origin, Vector3 size)
    {
        SceneObject sea = scene.CreateObject("Laut");
        sea.Position = new Vector3(origin.X + size.X / 2f, origin.Y - 2f, origin.Z + size.Z / 2f);
        sea.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Box(new Vector3(5000f, 0.1f, 5000f));
        sea.AddComponent<Renderer>().SharedMaterial = new Material("laut") { Color = new Vector4(0.12f, 0.45f, 0.62f, 1f) };
    }

    /// <summary>Width of the ring of hills at the land's edge, metres, and their height there.</summary>
    public const float EdgeHills = 70f;
    public const float EdgeHillHeight = 34f;

    /// <summary>Radius of a tree's solid core as a share of its crown (the round crown reaches the ground).</summary>
    public const float TrunkShare = 0.55f;

    /// <summary>A solid core in every tree, so the bus stops at a tree instead of driving through it.</summary>
    private static void TreeTrunks(Scene scene, Terrain terrain, Vector3 origin)
    {
        SceneObject trees = scene.CreateObject("Pepohonan");
        float crown = 2.2f;
        foreach (TreeInstance t in terrain.Trees)
        {
            SceneObject trunk = trees.AddChild("Batang");
            trunk.Position = origin + t.LocalPosition + new Vector3(0f, 2f, 0f);
            PillCollider pill = trunk.AddComponent<PillCollider>();
            pill.Radius = TrunkShare * crown * t.Scale;
            pill.Height = 6f;
        }
    }

    /// <summary>Walls along the crests of the edge hills: the last guard against leaving the world.</summary>
    private static void EdgeWalls(Scene scene, Vector3 origin, Vector3 size)
    {
        SceneObject walls = scene.CreateObject("BatasDunia");
        const float thick = 4f, high = 120f;
        Vector3 mid = origin + new Vector3(size.X / 2f, high / 2f - 10f, size.Z / 2f);
        (Vector3 At, Vector3 Size)[] sides =
        [
            (new Vector3(origin.X + thick / 2f, mid.Y, mid.Z), new Vector3(thick, high, size.Z)),
            (new Vector3(origin.X + size.X - thick / 2f, mid.Y, mid.Z), new Vector3(thick, high, size.Z)),
            (new Vector3(mid.X, mid.Y, origin.Z + thick / 2f), new Vector3(size.X, high, thick)),
            (new Vector3(mid.X, mid.Y, origin.Z + size.Z - thick / 2f), new Vector3(size.X, high, thick)),
        ];
        foreach (var (at, box) in sides)
        {
            SceneObject w = walls.AddChild("Dinding");
            w.Position = at;
            w.AddComponent<BlockCollider>().Size = box;
        }
    }

    private static float DistanceToLoop(List<Vector3> loop, float x, float z)
    {
        float best = float.MaxValue;
        foreach (Vector3 p in loop) best = MathF.Min(best, (p.X - x) * (p.X - x) + (p.Z - z) * (p.Z - z));
        return MathF.Sqrt(best);
    }

    /// <summary>A paved yard left of the start with a concrete wall across it, for impacts.</summary>
    private static void BuildYard(Scene scene)
    {
        var paving = new Material("halaman") { Color = new Vector4(0.6f, 0.6f, 0.62f, 1f) };
        var concrete = new Material("beton") { Color = new Vector4(0.72f, 0.7f, 0.66f, 1f) };
        SceneObject yard = scene.CreateObject("Halaman");
        yard.Position = new Vector3(-37f, -0.08f, 30f);
        yard.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Box(new Vector3(52f, 0.2f, 110f));
        yard.AddComponent<Renderer>().SharedMaterial = paving;
        yard.AddComponent<BlockCollider>().Size = new Vector3(52f, 0.2f, 110f);
        SceneObject wall = scene.CreateObject("Tembok");
        wall.Position = new Vector3(-36f, 1f, 72f);
        wall.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Box(new Vector3(40f, 2f, 0.6f));
        wall.AddComponent<Renderer>().SharedMaterial = concrete;
        wall.AddComponent<BlockCollider>().Size = new Vector3(40f, 2f, 0.6f);
    }

    private void BuildFinishes(Scene scene)
    {
        for (int i = 0; i < Finishes.Length; i++)
        {
            var (p, h) = TrackLayout.Sample(TrackLayout.FinishDistances[i]);
            Finishes[i] = FinishMarker.Build(scene, null, i, Menu.Destinations.All[i].Name, p, GameMath.LookRotation(h, Vector3.UnitY), TrackLayout.RoadWidth + 2f, solidPoles: true);
        }
    }
}
