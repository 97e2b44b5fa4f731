using System.Numerics;
using SopirNusantara.Engine;

namespace SopirNusantara.Game.World;

/// <summary>An ordered route of waypoints, usually the children of its object. Refers to its waypoints; owns none.</summary>
public sealed class WaypointsHolder : Component
{
    /// <summary>Colour (RGBA 0..1) given to the waypoints it adds.</summary>
    public Vector4 color = new(0f, 1f, 0f, 0.5f);

    /// <summary>The route, in order.</summary>
    public List<Waypoint> waypoints = [];

    /// <summary>Give each added waypoint the holder's colour.</summary>
    public bool colorizeWaypoints = true;

    /// <summary>Creation step: an empty route takes every waypoint on this object and below it, in hierarchy order.</summary>
    protected override void OnCreate()
    {
        if (waypoints.Count == 0)
        {
            foreach (Waypoint w in Owner.GetComponentsInChildren<Waypoint>(includeInactive: true)) AddWaypoint(w);
        }
        Clean();
    }

    public void AddWaypoint(Waypoint waypoint)
    {
        if (colorizeWaypoints) waypoint.color = color;
        waypoints.Add(waypoint);
    }

    /// <summary>Removes entries that refer to no live waypoint, keeping the order of the rest.</summary>
    public void Clean() => waypoints.RemoveAll(static w => w == null || w.IsRemoved || w.Owner.IsRemoved);

    /// <summary>Creates a child object with a waypoint at a position and adds it to the route.</summary>
    public Waypoint CreateWaypoint(Vector3 position, string name)
    {
        SceneObject o = Owner.Scene != null ? Owner.Scene.CreateObject(name, Owner) : Owner.AddChild(name);
        o.Position = position;
        Waypoint w = o.AddComponent<Waypoint>();
        AddWaypoint(w);
        return w;
    }
}
