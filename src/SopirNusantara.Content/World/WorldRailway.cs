/*
 * Samples the map's railway polyline about every 3 m, drapes a textured strip over the ground and
 * hands its mesh to the world builder. It then intersects the polyline with the centre lines of
 * the road edges in plan, using Cross. The hits go into Places.LevelCrossings and the grounded
 * points into Places.Railway; WorldRail.Build reads both, so this must run before it.
 */
using System.Numerics;
using SopirNusantara.Content.Scenery;
using SopirNusantara.Engine;
using SopirNusantara.Game.World;

namespace SopirNusantara.Content.World;

/// <summary>
/// The railway stage: the track bed drawn on the ground along the world file's line, and the places where it meets a
/// road. The trains and the crossings' barriers come later (<see cref="WorldRail"/>), once the screen exists.
/// </summary>
internal static class WorldRailway
{
    public static void Build(Scene scene, WorldBuilder world)
    {
        // With fewer than two points nothing is drawn and both lists stay untouched.
        if (world.Layout.Map.Railway is not { Points.Count: >= 2 } rail) return;
        var ballast = new Material("rel") { MainTexture = PaintedTextures.Rail(), Color = Vector4.One };
        var line = new List<Vector2>();
        for (int i = 0; i + 1 < rail.Points.Count; i++)
        {
            var a = new Vector2(rail.Points[i][0], rail.Points[i][1]);
            var b = new Vector2(rail.Points[i + 1][0], rail.Points[i + 1][1]);
            // A 10 m segment gives 3 steps of 3.33 m; one under 3 m still gives one. Each segment
            // omits its end point, which the next one adds, so joints aren't doubled.
            int steps = Math.Max(1, (int)(Vector2.Distance(a, b) / 3f));
            for (int s = 0; s < steps; s++) line.Add(Vector2.Lerp(a, b, s / (float)steps));
        }
        line.Add(new Vector2(rail.Points[^1][0], rail.Points[^1][1]));
        var rows = new StripMesh.Row[line.Count];
        float along = 0f;
        for (int i = 0; i < line.Count; i++)
        {
            if (i > 0) along += Vector2.Distance(line[i - 1], line[i]);
            // Heading from the previous to the next sample, which smooths bends; the end samples
            // use their single neighbour.
            Vector2 d2 = Vector2.Normalize(line[Math.Min(line.Count - 1, i + 1)] - line[Math.Max(0, i - 1)]);
            rows[i] = new StripMesh.Row(new Vector3(line[i].X, 0f, line[i].Y), new Vector3(d2.Y, 0f, -d2.X), along);
        }
        StripMesh bed = StripMesh.Build(rows, [1.6f, -1.6f], p => world.GroundHeight(p.X, p.Z) + 0.03f);
        Mesh mesh = RoadMeshes.ToMesh(bed, "rel kereta", 4f);
        var cMid = new Vector3(line[line.Count / 2].X, 0f, line[line.Count / 2].Y);
        world.DrawnInWorld(scene, rail.Name.Length > 0 ? rail.Name : "Rel", cMid, mesh, ballast);

        // Level crossings: wherever the line meets a road (their barriers and posts come with the trains).
        foreach (RoadEdge e in world.Layout.Graph.Edges)
        {
            if (e.Kind != RoadKind.Road) continue;
            for (int s = 0; s + 1 < e.CentreLine.Length; s++)
            {
                for (int k = 0; k + 1 < rail.Points.Count; k++)
                {
                    if (!Cross(e.CentreLine[s], e.CentreLine[s + 1], rail.Points[k], rail.Points[k + 1], out Vector3 at)) continue;
                    world.Places.LevelCrossings.Add(at with { Y = world.GroundHeight(at.X, at.Z) });
                }
            }
        }
        foreach (float[] p in rail.Points) world.Places.Railway.Add(world.OnGround(p[0], p[1]));
    }

    /// <summary>
    /// Solves a + r1·t = c + r2·u in plan. Road (0,0)–(10,0) and rail (5,-5)–(5,5) give den 100, t
    /// = u = 0.5, hit (5,0).
    /// </summary>
    private static bool Cross(Vector3 a, Vector3 b, float[] c, float[] d, out Vector3 at)
    {
        at = default;
        float r1x = b.X - a.X, r1z = b.Z - a.Z, r2x = d[0] - c[0], r2z = d[1] - c[1];
        float den = r1x * r2z - r1z * r2x;
        if (MathF.Abs(den) < 1e-9f) return false;
        float t = ((c[0] - a.X) * r2z - (c[1] - a.Z) * r2x) / den;
        float u = ((c[0] - a.X) * r1z - (c[1] - a.Z) * r1x) / den;
        // Excluding t = 1 keeps a hit on a joint between two road segments from counting for both.
        if (t < 0f || t >= 1f || u < 0f || u > 1f) return false;
        at = new Vector3(a.X + r1x * t, 0f, a.Z + r1z * t);
        return true;
    }
}
