using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.Traffic;
using SopirNusantara.Game.World;

namespace SopirNusantara.Content.Rail;

/// <summary>
/// The railway along a line of points on the ground: ballast, sleepers every 0.7 m and two rails (1.067 m apart),
/// drawn only (road vehicles cross it on the road). Also the route a train runs on, as waypoints on the rail tops.
/// </summary>
public static class RailwayBuilder
{
    public const float Gauge = 1.067f;
    public const float RailTop = 0.2f;

    /// <summary>The drawn track along the points (at least two), as one object under parent.</summary>
    public static SceneObject Track(SceneObject parent, IReadOnlyList<Vector3> line, string name = "Rel")
    {
        if (line.Count < 2) throw new ArgumentException($"railway '{name}' needs at least two points, got {line.Count}");
        SceneObject track = parent.AddChild(name);
        var ballast = new List<Vector3>(line.Count);
        foreach (Vector3 p in line) ballast.Add(p + new Vector3(0f, 0.03f, 0f));
        SceneObject bed = track.AddChild("Kerikil");
        bed.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Ribbon(ballast, 3.2f, 4f, 0f, null, name + " kerikil");
        bed.AddComponent<Renderer>().SharedMaterial = RailParts.Ballast;
        foreach (float side in (ReadOnlySpan<float>)[-Gauge / 2f, Gauge / 2f])
        {
            var rail = new List<Vector3>(line.Count);
            for (int i = 0; i < line.Count; i++) rail.Add(line[i] + SideOf(line, i) * side + new Vector3(0f, RailTop, 0f));
            SceneObject r = track.AddChild("Batang");
            r.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Ribbon(rail, 0.09f, 4f, 0f, null, name + " batang");
            r.AddComponent<Renderer>().SharedMaterial = RailParts.Steel;
        }
        SceneObject sleepers = track.AddChild("Bantalan");
        for (int i = 0; i + 1 < line.Count; i++)
        {
            Vector3 a = line[i], b = line[i + 1];
            float len = Vector3.Distance(a, b);
            Vector3 dir = (b - a) / MathF.Max(len, 1e-4f);
            float yaw = MathF.Atan2(dir.X, dir.Z) * GameMath.Rad2Deg;
            for (float s = 0.35f; s < len; s += 0.7f)
            {
                RailParts.Part(sleepers, "Bantal", RailParts.Box, RailParts.Sleeper, Vector3.Lerp(a, b, s / len) + new Vector3(0f, 0.1f, 0f), new Vector3(2f, 0.12f, 0.22f), new Vector3(0f, yaw, 0f));
            }
        }
        return track;
    }

    /// <summary>A route along the points for a train whose body sits with its origin on the rail tops.</summary>
    public static WaypointsHolder Route(SceneObject parent, IReadOnlyList<Vector3> points, string name = "JalurKereta")
    {
        SceneObject route = parent.AddChild(name);
        WaypointsHolder holder = route.AddComponent<WaypointsHolder>();
        foreach (Vector3 p in points)
        {
            SceneObject w = route.AddChild("Titik");
            w.Position = p + new Vector3(0f, RailTop, 0f);
            holder.AddWaypoint(w.AddComponent<Waypoint>());
        }
        return holder;
    }

    // Horizontal right-hand side of the line at point i (the world is left-handed: +X right of +Z).
    private static Vector3 SideOf(IReadOnlyList<Vector3> line, int i)
    {
        Vector3 d = line[Math.Min(i + 1, line.Count - 1)] - line[Math.Max(i - 1, 0)];
        d.Y = 0f;
        d = Vector3.Normalize(d);
        return new Vector3(d.Z, 0f, -d.X);
    }
}
