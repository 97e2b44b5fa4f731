using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.Traffic;

namespace SopirNusantara.Content.Traffic;

/// <summary>
/// Lays traffic spawners along roads given as polylines: marker points every so many metres along the line, and a
/// lane path over them with its lane count, spacing and direction rule. A two-way road keeps left.
/// </summary>
public static class TrafficLaneBuilder
{
    /// <summary>Points every spacing metres along a polyline, from its first point to its last (always included).</summary>
    public static List<Vector3> Resample(IReadOnlyList<Vector3> line, float spacing)
    {
        if (line.Count < 2 || !(spacing > 0f)) throw new ArgumentException("A road needs two points or more and a spacing above 0.");
        var result = new List<Vector3> { line[0] };
        float carried = 0f;
        for (int i = 1; i < line.Count; i++)
        {
            Vector3 a = line[i - 1], b = line[i];
            float len = Vector3.Distance(a, b);
            float at = spacing - carried;
            while (at <= len - 1e-4f)
            {
                result.Add(Vector3.Lerp(a, b, at / len));
                at += spacing;
            }
            carried = len - (at - spacing);
        }
        if (Vector3.Distance(result[^1], line[^1]) > spacing * 0.25f) result.Add(line[^1]);
        else result[^1] = line[^1];
        return result;
    }

    /// <summary>
    /// A spawner under group with markers every markerSpacing metres along line. Two lanes with
    /// <see cref="EnumDir.JalurKiri"/> make a two-way road that keeps left; four make a four-lane road, two each way.
    /// </summary>
    public static TrafficPath Lay(SceneObject group, string name, IReadOnlyList<Vector3> line, float markerSpacing, int lanes,
        float laneSpacing, EnumDir rule = EnumDir.JalurKiri, float speed = 12f, string[]? labels = null)
    {
        SceneObject road = group.AddChild(name);
        var path = new TrafficPath { numberOfWays = lanes, lineSpacing = laneSpacing, direction = rule, moveSpeed = speed };
        if (labels != null) path.PoolLabels = labels;
        List<Vector3> markers = Resample(line, markerSpacing);
        for (int i = 0; i < markers.Count; i++)
        {
            SceneObject m = road.AddChild("Titik" + i);
            m.LocalPosition = markers[i] - group.Position;
            path.pathPointTransform.Add(m);
            path.pathPoint.Add(markers[i]);
        }
        road.AddComponent(path);
        return path;
    }
}
