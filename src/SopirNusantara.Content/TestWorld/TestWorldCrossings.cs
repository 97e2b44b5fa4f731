using System.Numerics;
using SopirNusantara.Content.Rail;
using SopirNusantara.Content.Scenery;
using SopirNusantara.Content.Sea;
using SopirNusantara.Content.Signals;
using SopirNusantara.Content.Traffic;
using SopirNusantara.Engine;

namespace SopirNusantara.Content.TestWorld;

/// <summary>
/// The test world's railway, signals and sea, near the start: a line across the first straight just before the
/// hill with a level crossing and a shuttle train, a signalled crossroads further back where a side road leads
/// into the yard and out into the field, and a bay west of the yard with a sandy beach. The ground is reshaped
/// under the track and for the bay.
/// </summary>
public static class TestWorldCrossings
{
    public const float RailZ = 143f;
    public const float RailHalfLength = 120f;
    public const float CrossroadsZ = 40f;
    public const float WaterLevel = -1f;
    public const float SeaFloor = -3.5f;
    public const float TrainSpeed = 12f;
    public const int TrainCarriages = 1;

    /// <summary>Seconds the train stands at an end of its run before setting off (it turns back after twice that).</summary>
    public const float TrainWait = 15f;

    /// <summary>Where the train's centre turns back, either side of the road.</summary>
    public const float TrainTurn = 90f;

    /// <summary>How far along the track either side of the road the crossing's zones lie.</summary>
    public const float ZoneDistance = 60f;

    // The open water of the bay; the beach shelves up to the land over BeachWidth around it.
    private static readonly Vector2 BayMin = new(-230f, -170f), BayMax = new(-95f, 90f);
    private const float BeachWidth = 30f;

    /// <summary>The sea areas (x and z ranges) the sea zones and the surface cover: wherever the beach is under water.</summary>
    public static readonly (Vector2 Min, Vector2 Max)[] SeaAreas = [(new(-230f, -190f), new(-76f, 111f))];

    public sealed record Built(CrossingBuilder.Crossing Crossing, SceneObject Train, Game.World.Perempatan Signals, SceneObject Sea);

    public static Built Build(Scene scene, SceneObject panelFailed, SceneObject panelKontrol)
    {
        SceneObject root = scene.CreateObject("RelLautLampu");
        Reshape(scene);

        // Railway along +X; the road crosses at x = 0. Rails sit a little low so they lie flush across the road.
        var line = new List<Vector3>();
        for (float x = -RailHalfLength; x <= RailHalfLength + 0.01f; x += 10f) line.Add(new Vector3(x, -0.15f, RailZ));
        RailwayBuilder.Track(root, line);
        CrossingBuilder.Crossing crossing = CrossingBuilder.Build(root, new Vector3(0f, 0.02f, RailZ), Vector3.UnitX, TrackLayout.RoadWidth, ZoneDistance);
        Game.World.WaypointsHolder route = RailwayBuilder.Route(root, [new Vector3(-TrainTurn, -0.15f, RailZ), new Vector3(TrainTurn, -0.15f, RailZ)]);
        // The train stands at each end for a while (twice as long where it turns), so a drive off the start gets
        // over the crossing before its first run.
        route.waypoints[0].delay = route.waypoints[^1].delay = TrainWait;
        SceneObject train = TrainBuilder.Build(root, route, TrainSpeed, TrainCarriages);
        TrainBuilder.EndsDriveOnStrike(train, panelFailed, panelKontrol);

        // Crossroads: approach 1 comes up the first straight, 2 from the field, 3 down the straight, 4 out of the yard.
        var asphalt = new Material("aspal simpang") { Color = new Vector4(0.24f, 0.24f, 0.26f, 1f) };
        SideRoad(root, asphalt, -11.5f, -4.5f);
        SideRoad(root, asphalt, 4.5f, 60f);
        Game.World.Perempatan signals = SignalBuilder.Build(root, new Vector3(0f, 0.02f, CrossroadsZ),
            [Vector3.UnitZ, -Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitX], TrackLayout.RoadWidth / 2f + 0.7f, TrackLayout.RoadWidth / 2f + 1.5f);

        // Traffic on the loop waits at the red lamps and at the crossing while its warning lamps are on.
        StopLineBuilder.ForSignals(signals);
        StopLineBuilder.ForCrossing(crossing.Group, TrackLayout.RoadWidth / 2f);

        SceneObject sea = SeaBuilder.Build(root, SeaAreas, WaterLevel, SeaFloor - 3f, panelFailed, panelKontrol);
        return new Built(crossing, train, signals, sea);
    }

    private static void SideRoad(SceneObject root, Material look, float fromX, float toX)
    {
        // The root stands at the origin: local is world here.
        SceneParts.SolidBox(root, "JalanSimpang", new Vector3((fromX + toX) / 2f, -0.085f, CrossroadsZ), new Vector3(toX - fromX, 0.2f, TrackLayout.RoadWidth), look);
    }

    /// <summary>
    /// Cuts the bay and lays the track bed level. The ground's range is widened downwards first, since the sea
    /// floor lies below anything the land had.
    /// </summary>
    private static void Reshape(Scene scene)
    {
        Terrain? ground = null;
        foreach (SceneObject r in scene.Roots) ground ??= r.GetComponent<Terrain>();
        if (ground == null) throw new InvalidOperationException("the test world has no ground to lay the railway and the bay on");
        SceneObject tile = ground.Owner;
        int n = ground.Resolution;
        Vector3 origin = tile.Position, size = ground.Size;
        float newBottom = SeaFloor - 1f;
        var newSize = size with { Y = size.Y + (origin.Y - newBottom) };
        ReadOnlySpan<float> old = ground.Heights;
        var heights = new float[n * n];
        bool[] touched = new bool[n * n];
        for (int j = 0; j < n; j++)
        {
            for (int i = 0; i < n; i++)
            {
                float x = origin.X + size.X * i / (n - 1), z = origin.Z + size.Z * j / (n - 1);
                float h = origin.Y + old[j * n + i];
                float was = h;
                // The bay: deep water inside, a beach shelving up to the land around it.
                float dx = MathF.Max(MathF.Max(BayMin.X - x, x - BayMax.X), 0f), dz = MathF.Max(MathF.Max(BayMin.Y - z, z - BayMax.Y), 0f);
                float fromBay = MathF.Sqrt(dx * dx + dz * dz);
                if (fromBay < BeachWidth) h = GameMath.LerpUnclamped(SeaFloor, h, Smooth(fromBay / BeachWidth));
                // The track bed: level just under the road's height, blending back into the land.
                float across = MathF.Abs(z - RailZ), beyond = MathF.Max(0f, MathF.Abs(x) - RailHalfLength - 5f);
                float bed = MathF.Max(across - 6f, 0f) + beyond;
                if (bed < 12f) h = GameMath.LerpUnclamped(-0.25f, h, Smooth(bed / 12f));
                touched[j * n + i] = h != was;
                heights[j * n + i] = Math.Clamp(h - newBottom, 0f, newSize.Y);
            }
        }
        tile.Position = origin with { Y = newBottom };
        ground.Size = newSize;
        ground.SetHeights(heights, n);
        Mesh mesh = ground.HeightMesh;
        tile.GetComponent<TriangleMeshCollider>()!.SetMesh(mesh.Positions, mesh.Indices);

        // Trees where the ground moved would float over the water or stand on the track: they go.
        var keep = new List<TreeInstance>(ground.Trees);
        ground.ClearTrees();
        float cellX = size.X / (n - 1), cellZ = size.Z / (n - 1);
        foreach (TreeInstance t in keep)
        {
            int i = Math.Clamp((int)MathF.Round(t.LocalPosition.X / cellX), 0, n - 1), j = Math.Clamp((int)MathF.Round(t.LocalPosition.Z / cellZ), 0, n - 1);
            bool near = false;
            for (int b = Math.Max(0, j - 1); b <= Math.Min(n - 1, j + 1) && !near; b++)
                for (int a = Math.Max(0, i - 1); a <= Math.Min(n - 1, i + 1) && !near; a++) near = touched[b * n + a];
            if (!near) ground.AddTree(t.LocalPosition.X, t.LocalPosition.Z, t.Scale, t.YawDegrees);
        }
    }

    private static float Smooth(float t)
    {
        t = GameMath.Clamp01(t);
        return t * t * (3f - 2f * t);
    }
}
