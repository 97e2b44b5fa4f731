using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.Traffic;
using SopirNusantara.Game.World;
using SopirNusantara.TestKit;

namespace SopirNusantara.Game.Tests.Traffic;

/// <summary>Writes down the named operations its object is told to run, with the mover's target index at that moment.</summary>
public sealed class CallRecorder : Component
{
    public readonly List<string> Calls = [];

    public void Tiba() => Calls.Add("Tiba" + Index());

    public void Pergi() => Calls.Add("Pergi" + Index());

    private int Index() => GetComponent<WaypointMover>()?.CurrentWaypoint ?? -9;
}

/// <summary>A route of waypoints at given points and one mover on it, at 60 frames per second.</summary>
internal sealed class RouteWorld
{
    public RouteWorld(Vector3[] points, Action<WaypointMover>? setUp = null, Vector3? start = null, Action<Scene>? extra = null,
        Action<Waypoint[]>? waypoints = null)
    {
        World = new TestWorld(scene =>
        {
            SceneObject route = scene.CreateObject("Rute");
            Points = new Waypoint[points.Length];
            for (int i = 0; i < points.Length; i++)
            {
                SceneObject wp = scene.CreateObject("Titik" + i, route);
                wp.Position = points[i];
                Points[i] = wp.AddComponent<Waypoint>();
            }
            waypoints?.Invoke(Points);
            Holder = route.AddComponent<WaypointsHolder>();
            SceneObject walker = scene.CreateObject("Pejalan");
            walker.Position = start ?? points[0];
            Mover = walker.AddComponent<WaypointMover>();
            Mover.waypointsHolder = Holder;
            Recorder = walker.AddComponent<CallRecorder>();
            setUp?.Invoke(Mover);
            extra?.Invoke(scene);
        });
    }

    public TestWorld World { get; }
    public Waypoint[] Points { get; private set; } = [];
    public WaypointsHolder Holder { get; private set; } = null!;
    public WaypointMover Mover { get; private set; } = null!;
    public CallRecorder Recorder { get; private set; } = null!;

    public SceneObject Walker => Mover.Owner;

    public void Frames(int n = 1) => World.Frames(n);

    /// <summary>Runs frames until the mover has finished its route; false if it had not after maxSeconds.</summary>
    public bool RunToEnd(float maxSeconds = 30f) => World.Host.RunUntil(() => Mover.CurrentWaypoint < 0, maxSeconds);
}

internal static class RouteWorldExtensions
{
    /// <summary>Adds components to the walker after the scene is built, before its first frame.</summary>
    public static RouteWorld With(this RouteWorld r, Action<SceneObject> add)
    {
        add(r.Walker);
        return r;
    }
}
