using System.Numerics;
using SopirNusantara.Content.Traffic;
using SopirNusantara.Engine;
using SopirNusantara.Game.Traffic;
using SopirNusantara.Game.World;

namespace SopirNusantara.Content.World;

/// <summary>
/// The world's traffic: in each density group its own pools and a lane path along every road and bridge of the
/// network (the ferry carries none), two-way roads keeping left, the four-lane road two lanes each way; markers
/// closer together and pools larger the denser the group. Then a stop line on every approach of each signalled
/// crossroads and either side of each level crossing the world's builders put up. Heavy vehicles come from smaller
/// pools and keep to the kerb lanes, so the cars have the inner lane of the four-lane road to pass them in, and do.
/// </summary>
public static class WorldTraffic
{
    /// <summary>
    /// Marker spacing (m), pool sizes (per car label, per motorcycle label) and the seconds of cruising kept clear round
    /// each car as it is put down (so a drive does not start in a queue) of Low, Medium and High: on a main road the
    /// pools run dry round the bus at about 30, 80 and 150 cars.
    /// </summary>
    public static readonly (float Spacing, int PerLabel, int PerMotorcycle, float Headway)[] Densities = [(16f, 3, 2, 3f), (8f, 7, 6, 2f), (5f, 13, 8, 1f)];

    /// <summary>Traffic never cruises faster than this, m/s, whatever the road allows: off the toll road, and on it.</summary>
    public const float TopSpeed = 14f, TollTopSpeed = 25f;

    /// <summary>Metres round the bus where no car is put down, so the bus can pull out from where it stands.</summary>
    public const float PlayerClearance = 40f;

    /// <summary>How fast (m/s) a held car can be shoved, so the bus that touches one pushes it instead of wedging.</summary>
    public const float ShoveSpeed = 2f;

    public static void Build(Scene scene, WorldBuilder world)
    {
        RoadGraph graph = world.Layout.Graph;
        WorldPlaces places = world.Places;
        SceneObject[] groups = [places.TrafficLow, places.TrafficMedium, places.TrafficHight];
        var line = new List<Vector3>();
        string[] heavy = TrafficPools.HeavyLabels();
        // The small buses share one window material: one switch lights them all inside at night.
        places.Owner.AddComponent<Buses.CabinLights>().Glass = scene.Engine.GetShared<TrafficPools.Templates>().BusWindows;
        for (int g = 0; g < groups.Length; g++)
        {
            (float spacing, int perLabel, int perMoto, float headway) = Densities[g];
            TrafficPools.Add(scene.Engine, groups[g], perLabel, perMoto);
            foreach (RoadEdge e in graph.Edges)
            {
                if (e.Kind == RoadKind.Ferry || e.CentreLine.Length < 2 || e.Length < spacing) continue;
                line.Clear();
                line.AddRange(e.CentreLine);
                int lanes = e.Lanes >= 4 ? 4 : 2;
                float speed = MathF.Min(e.Class == RoadClass.Toll ? TollTopSpeed : TopSpeed, e.SpeedKmh / 3.6f * 0.8f);
                TrafficPath path = TrafficLaneBuilder.Lay(groups[g], "Jalan " + e.Id, line, spacing, lanes, e.LaneWidth, EnumDir.JalurKiri, speed);
                path.KerbLaneLabels = heavy;
                path.SpawnHeadway = headway;
                path.ShoveSpeed = ShoveSpeed;
                path.Overtaking = true;
                path.PlayerClearance = PlayerClearance;
            }
        }
    }

    /// <summary>Stop lines at every signal and crossing of the world: run once the signals and crossings stand.</summary>
    public static void LayStopLines(Scene scene, WorldBuilder world)
    {
        RoadGraph graph = world.Layout.Graph;
        StopLineBuilder.LayAll(scene, p => graph.TryNearest(p.X, p.Z, 30f, out RoadPoint rp) ? rp.Edge.HalfWidth : 4f);
    }
}
