using System.Numerics;
using SopirNusantara.Content.Traffic;
using SopirNusantara.Engine;
using SopirNusantara.Game.Traffic;

namespace SopirNusantara.Content.TestWorld;

/// <summary>
/// Traffic on the test loop: in each density group its own pools and one two-way spawner round the loop that keeps
/// left, with markers closer together the denser the group; and a timed signal with its stop lines on the first
/// straight, where the queues form.
/// </summary>
public static class TestWorldTraffic
{
    /// <summary>Where the loop's lane path starts and ends, metres along the loop: on the far straight, away from the start.</summary>
    public const float Seam = 900f;

    /// <summary>Lane centres either side of the centre line.</summary>
    public const float LaneSpacing = 4.4f;

    /// <summary>Where the signal stands on the first straight, metres from the start.</summary>
    public const float SignalZ = 58f;

    /// <summary>Marker spacing (m) and pool sizes (per car label, per motorcycle label) of Low, Medium and High.</summary>
    public static readonly (float Spacing, int PerLabel, int PerMotorcycle)[] Densities = [(24f, 2, 1), (12f, 5, 5), (7f, 10, 5)];

    public static void Build(Scene scene, TestWorldBuilder world)
    {
        var loop = new List<Vector3>();
        for (float s = 0f; s <= TrackLayout.Length; s += 4f) loop.Add(TrackLayout.Sample(Seam + s).Position);
        loop.Add(TrackLayout.Sample(Seam + TrackLayout.Length).Position);
        SceneObject[] groups = [world.TrafficLow, world.TrafficMedium, world.TrafficHight];
        for (int g = 0; g < groups.Length; g++)
        {
            (float spacing, int perLabel, int perMoto) = Densities[g];
            TrafficPools.Add(scene.Engine, groups[g], perLabel, perMoto);
            TrafficLaneBuilder.Lay(groups[g], "JalanLingkar", loop, spacing, 2, LaneSpacing);
        }
        BuildSignal(scene);
    }

    private static void BuildSignal(Scene scene)
    {
        SceneObject root = scene.CreateObject("LampuLaluLintas");
        CycleSignal signal = root.AddComponent<CycleSignal>();
        var pole = new Material("tiang-lalin") { Color = new Vector4(0.25f, 0.27f, 0.28f, 1f) };
        var paint = new Material("marka") { Color = new Vector4(0.92f, 0.92f, 0.88f, 1f) };
        // One head each side, facing the traffic that comes towards it, and a stop line across that traffic's lane.
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            float facing = side < 0 ? 1f : -1f; // the lane on the left goes +Z
            SceneObject post = root.AddChild(side < 0 ? "TiangKiri" : "TiangKanan");
            post.Position = new Vector3(side * 5.6f, 0f, SignalZ + 4f * side);
            post.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, facing > 0 ? MathF.PI : 0f);
            // A pole at the kerb with an arm out over the lane, the head hanging above the lane's middle. Once the
            // post is turned to face its traffic, its own −x runs towards the road on either side.
            Part(post, "Tiang", MeshBuilder.Box(new Vector3(0.22f, 6f, 0.22f)), pole, new Vector3(0f, 3f, 0f));
            float reach = 5.6f - LaneSpacing / 2f;
            Part(post, "Lengan", MeshBuilder.Box(new Vector3(reach + 0.3f, 0.16f, 0.16f)), pole, new Vector3(-reach / 2f, 5.9f, 0f));
            Part(post, "Kepala", MeshBuilder.Box(new Vector3(0.7f, 1.9f, 0.4f)), pole, new Vector3(-reach, 4.9f, 0f));
            Mesh lens = MeshBuilder.Box(new Vector3(0.44f, 0.44f, 0.08f));
            signal.RedLamps.Add(Part(post, "Merah", lens, CycleSignal.Off, new Vector3(-reach, 5.5f, 0.22f)));
            signal.AmberLamps.Add(Part(post, "Kuning", lens, CycleSignal.Off, new Vector3(-reach, 4.9f, 0.22f)));
            signal.GreenLamps.Add(Part(post, "Hijau", lens, CycleSignal.Off, new Vector3(-reach, 4.3f, 0.22f)));

            SceneObject line = root.AddChild(side < 0 ? "GarisKiri" : "GarisKanan");
            line.Position = new Vector3(side * LaneSpacing / 2f, 0.03f, SignalZ + 4f * side);
            line.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, facing > 0 ? 0f : MathF.PI);
            line.AddComponent(new TrafficStopLine { Signal = signal, HalfWidth = 2.4f });
            Part(line, "Marka", MeshBuilder.Box(new Vector3(4.2f, 0.02f, 0.4f)), paint, new Vector3(0f, 0f, 0.2f));
        }
    }

    private static Renderer Part(SceneObject parent, string name, Mesh mesh, Material material, Vector3 at)
    {
        SceneObject o = parent.AddChild(name);
        o.LocalPosition = at;
        o.AddComponent<MeshFilter>().SharedMesh = mesh;
        Renderer r = o.AddComponent<Renderer>();
        r.SharedMaterial = material;
        return r;
    }
}
