using System.Numerics;
using SopirNusantara.Content.Traffic;
using SopirNusantara.Engine;
using SopirNusantara.Game.Traffic;

namespace SopirNusantara.Content.TestWorld;

/// <summary>
/// Traffic on the test loop: in each density group its own pools and one two-way spawner round the loop that keeps
/// left, with markers closer together the denser the group. The loop's crossroads and level crossing lay their
/// own stop lines.
/// </summary>
public static class TestWorldTraffic
{
    /// <summary>Where the loop's lane path starts and ends, metres along the loop: on the far straight, away from the start.</summary>
    public const float Seam = 900f;

    /// <summary>Lane centres either side of the centre line.</summary>
    public const float LaneSpacing = 4.4f;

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
    }
}
