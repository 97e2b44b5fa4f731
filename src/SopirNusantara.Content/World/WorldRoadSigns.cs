using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.World;

namespace SopirNusantara.Content.World;

/// <summary>
/// The road signs stage, placed by each road's class: the speed limit a little way into every road from each of its
/// ends and again every 2 km, on the left where those driving in keep; a pass also gets a "HATI-HATI" board at
/// either end and chevrons on the outside of every hairpin. Signs stand off the paved edge and carry no collider.
/// </summary>
internal static class WorldRoadSigns
{
    /// <summary>How far into a road from its junction the first speed sign stands, and the gap between repeats.</summary>
    public const float FirstSign = 30f, Repeat = 2000f;

    /// <summary>A bend this sharp (degrees of turn over 20 m) is a hairpin, chevroned on its outside.</summary>
    public const float HairpinTurn = 50f;

    public static void Build(Scene scene, WorldBuilder world, RoadSignParts parts)
    {
        foreach (RoadEdge e in world.Layout.Graph.Edges)
        {
            if (e.Kind == RoadKind.Ferry || e.Length < 2f * FirstSign + 20f) continue;
            int limit = (int)MathF.Round(e.SpeedKmh / 10f) * 10;
            Material face = parts.Limit(limit);
            foreach (bool forward in (ReadOnlySpan<bool>)[true, false])
            {
                for (float s = FirstSign; s < e.Length - FirstSign; s += Repeat)
                {
                    float along = forward ? s : e.Length - s;
                    Sign(scene, world, parts, e, along, forward, parts.Disc, face, Vector3.One, $"Rambu {limit}");
                    if (e.Class == RoadClass.Pass && s == FirstSign)
                        Sign(scene, world, parts, e, forward ? s + 25f : e.Length - s - 25f, forward, parts.Board, parts.Warning("HATI-HATI", "TIKUNGAN TAJAM"), new Vector3(1.6f, 0.8f, 1f), "Rambu hati-hati");
                }
            }
            if (e.Class == RoadClass.Pass) Chevrons(scene, world, parts, e);
        }
    }

    /// <summary>A sign at a point of the road for those driving one way along it, on their left, facing them.</summary>
    private static void Sign(Scene scene, WorldBuilder world, RoadSignParts parts, RoadEdge e, float along, bool forward, Mesh mesh, Material face, Vector3 scale, string name)
    {
        (Vector3 p, Vector3 d) = e.Sample(along);
        Vector3 travel = forward ? d : -d;
        var left = new Vector3(-travel.Z, 0f, travel.X);
        Vector3 at = p + left * (e.HalfWidth + 1.6f);
        // A sign that would stand on another road or in the water is left out.
        if (NearerOther(world, e, at)) return;
        float ground = world.GroundHeight(at.X, at.Z);
        if (ground < world.Layout.Shape.SeaLevel + 0.3f) return;
        parts.Post(scene, world, name, at with { Y = ground }, -travel, mesh, face, scale);
    }

    private static bool NearerOther(WorldBuilder world, RoadEdge e, Vector3 at) =>
        world.Layout.Graph.TryNearest(at.X, at.Z, 30f, out RoadPoint rp) && rp.Edge != e;

    // On the outside of each sharp bend, three chevron boards round it, facing those coming into it either way.
    private static void Chevrons(Scene scene, WorldBuilder world, RoadSignParts parts, RoadEdge e)
    {
        Vector3[] line = e.CentreLine;
        const int span = 10; // samples of 2 m either side of the point
        int last = -1000;
        for (int i = span; i + span < line.Length; i++)
        {
            Vector3 a = RoadEdge.Flat(line[i] - line[i - span]), b = RoadEdge.Flat(line[i + span] - line[i]);
            if (a.LengthSquared() < 1e-4f || b.LengthSquared() < 1e-4f) continue;
            a = Vector3.Normalize(a);
            b = Vector3.Normalize(b);
            float turn = MathF.Acos(Math.Clamp(Vector3.Dot(a, b), -1f, 1f)) * GameMath.Rad2Deg;
            if (turn < HairpinTurn || i - last < 30) continue;
            last = i;
            // The outside of the bend is away from the way it turns.
            float cross = a.X * b.Z - a.Z * b.X;
            Vector3 d = Vector3.Normalize(a + b);
            var left = new Vector3(-d.Z, 0f, d.X);
            Vector3 outside = cross > 0f ? -left : left;
            for (int k = -1; k <= 1; k++)
            {
                Vector3 c = line[Math.Clamp(i + k * 6, 0, line.Length - 1)];
                Vector3 at = c + outside * (e.HalfWidth + 2f);
                if (NearerOther(world, e, at)) continue;
                float ground = world.GroundHeight(at.X, at.Z);
                // Facing back along the road, towards the bend's inside: read by both ways in.
                SceneObject post = parts.Post(scene, world, "Rambu tikungan", at with { Y = ground }, -outside, parts.Board, parts.Chevron(cross < 0f), new Vector3(0.7f, 0.7f, 1f));
                post.LocalScale = new Vector3(1f, 0.62f, 1f);
            }
        }
    }
}
