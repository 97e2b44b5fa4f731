/*
 * Dresses the laid-out map in one pass: each town is matched by its kind string, and a kind other
 * than "fishing" or "hill" gets nothing here. Boats and masts search outwards from the town centre
 * and go only where the world reports free ground, then claim that ground so later placements keep
 * off it. Jetties and stations are set down without that test. Meshes are built in code around a
 * local origin, with +z as the long axis of boats, jetties and platforms, and a yaw taken from a
 * map direction turns them into place. Boats and stations are also recorded in the world's places.
 */
using System.Numerics;
using SopirNusantara.Engine;

namespace SopirNusantara.Content.World;

/// <summary>
/// What a town's kind adds to it, and the railway's stations: a fishing village's outrigger boats drawn up on its
/// beach in bright colours, with a plank jetty out into the water; a hill town's telecom mast, red and white, on
/// the highest free ground near its centre, seen from the valleys; a station's platform, shelter and name board
/// beside the line. The boats and the jetty carry no collider (the bus never reaches the sand they lie on).
/// </summary>
internal static class WorldTownKinds
{
    private static readonly Vector4[] HullColours =
    [
        new(0.15f, 0.45f, 0.8f, 1f), new(0.85f, 0.2f, 0.15f, 1f), new(0.1f, 0.6f, 0.4f, 1f), new(0.95f, 0.75f, 0.1f, 1f), new(0.95f, 0.95f, 0.92f, 1f),
    ];

    public static void Build(Scene scene, WorldBuilder world, RoadSignParts signs)
    {
        foreach (WorldMap.TownData t in world.Layout.Map.Towns)
        {
            if (t.Kind == "fishing") FishingBeach(scene, world, t);
            else if (t.Kind == "hill") HillMast(scene, world, t);
        }
        Stations(scene, world, signs);
    }

    private static void FishingBeach(Scene scene, WorldBuilder world, WorldMap.TownData t)
    {
        var centre = new Vector2(t.Centre![0], t.Centre[1]);
        float sea = world.Layout.Shape.SeaLevel;
        // The seed comes from the letters of the name, so a town gets the same beach in each run.
        // The mask below clears the sign bit, as the running product can overflow into negative
        // numbers.
        int seed = 11;
        foreach (char ch in t.Name) seed = seed * 31 + ch;
        var random = new GameRandom(seed & 0x7FFFFFFF);
        var boats = new List<Mesh>();
        // One mesh per hull colour, with the stripe two places further round the list: hull 4
        // takes stripe 1, since (4 + 2) % 5 = 1. The boats share these five meshes, so the sixth
        // looks like the first.
        for (int i = 0; i < HullColours.Length; i++) boats.Add(Boat(HullColours[i], HullColours[(i + 2) % HullColours.Length]));
        // Along the beach in front of the town: the sand between the water and the land.
        int placed = 0;
        bool jetty = false;
        // Tries directions 5 degrees apart, starting at +x, until nine boats lie on the sand or
        // the circle is done.
        for (int k = 0; k < 72 && placed < 9; k++)
        {
            float a = k * MathF.Tau / 72f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // Walks outwards from the town in 4 m steps, and puts down at most one boat in each
            // direction.
            for (float s = t.Radius * 0.3f; s < t.Radius * 5f; s += 4f)
            {
                Vector2 p = centre + dir * s;
                float h = world.Layout.Shape.Height(p.X, p.Y);
                // Ground more than 0.9 m above the sea is still land, so the walk goes on; below
                // 0.15 m it has reached the water and gives up. Heights of 1.2 then 0.6 give a
                // boat at the second step, while 1.2 then 0.1 give none, because the beach was
                // narrower than a step.
                if (h > sea + 0.9f) continue;
                if (h < sea + 0.15f) break;
                if (!world.Free(p.X, p.Y, 3f)) break;
                // On the sand, bow to the sea.
                float yaw = MathF.Atan2(dir.X, dir.Y) * GameMath.Rad2Deg + (random.Value - 0.5f) * 30f;
                SceneObject boat = world.Place(scene, "Perahu", boats[placed % boats.Count], new Vector3(p.X, world.GroundHeight(p.X, p.Y) + 0.05f, p.Y), yaw);
                world.Occupy(p.X, p.Y, 3f);
                world.Places.Boats.Add(boat);
                placed++;
                // The third boat fixes where the jetty goes, 6 m further out on the same bearing,
                // so a beach with fewer than three boats has none.
                if (!jetty && placed == 3)
                {
                    jetty = true;
                    Jetty(scene, world, p + dir * 6f, dir);
                }
                break;
            }
            // Skips ahead whether or not a boat was placed. With the loop's own k++ the next
            // direction is at least 15 degrees on, which keeps the boats spread out.
            k += 2 + random.Range(0, 3);
        }
    }

    private static void HillMast(Scene scene, WorldBuilder world, WorldMap.TownData t)
    {
        var centre = new Vector2(t.Centre![0], t.Centre[1]);
        Vector2 best = centre;
        float bestH = float.MinValue;
        for (int k = 0; k < 48; k++)
        {
            // Three rings of 16 points: k / 16 is a whole-number division, so the radii are 0.2,
            // 0.45 and 0.7 of the town's. For k = 20 the angle is a full turn plus 90 degrees, on
            // the middle ring.
            float a = k * MathF.Tau / 16f, r = t.Radius * (0.2f + 0.25f * (k / 16));
            Vector2 p = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
            if (!world.Free(p.X, p.Y, 12f)) continue;
            float h = world.GroundHeight(p.X, p.Y);
            if (h > bestH) (best, bestH) = (p, h);
        }
        // The height is still at its starting value only if no sample had 12 m free; the town then
        // goes without a mast rather than getting one on its centre.
        if (bestH == float.MinValue) return;
        world.Occupy(best.X, best.Y, 6f);
        world.Place(scene, "Menara", Mast(), new Vector3(best.X, world.MinGround(best.X, best.Y, 2f), best.Y), 0f);
    }

    // A tapering lattice tower in red and white bands, dishes near the top.
    private static Mesh Mast()
    {
        var pb = new PropBuilder();
        const int bands = 8;
        const float height = 42f;
        for (int i = 0; i < bands; i++)
        {
            float y0 = height * i / bands, y1 = height * (i + 1) / bands;
            // The width is taken at the middle of each band, so the legs are upright within a band
            // and step inwards from one to the next: about 2.28 m at the bottom, 0.62 m at the
            // top.
            float w = 2.4f - 1.9f * (i + 0.5f) / bands;
            Vector4 c = i % 2 == 0 ? new Vector4(0.85f, 0.15f, 0.12f, 1f) : new Vector4(0.95f, 0.95f, 0.95f, 1f);
            foreach ((float x, float z) in (ReadOnlySpan<(float, float)>)[(-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f)])
                pb.Box(new Vector3(x * w / 2f, (y0 + y1) / 2f, z * w / 2f), new Vector3(0.18f, y1 - y0, 0.18f), c);
            pb.Box(new Vector3(0f, y1 - 0.1f, 0f), new Vector3(w, 0.12f, w), c);
        }
        foreach (float a in (ReadOnlySpan<float>)[0f, 2.1f, 4.2f])
            pb.Cylinder(new Vector3(MathF.Cos(a) * 0.7f, height - 6f, MathF.Sin(a) * 0.7f), 0.45f, 0.25f, new Vector4(0.9f, 0.9f, 0.9f, 1f));
        // A hut at the foot, from z = 2.5 to 4.5, clear of the legs, which reach only about 1.2 m
        // from the axis.
        pb.Box(new Vector3(0f, 1f, 3.5f), new Vector3(2.4f, 2f, 2f), new Vector4(0.8f, 0.8f, 0.78f, 1f));
        return pb.ToMesh("menara");
    }

    // An outrigger canoe: a slim hull, two booms across it and a float either side, a stripe along the gunwale.
    private static Mesh Boat(Vector4 hull, Vector4 stripe)
    {
        var pb = new PropBuilder();
        pb.Box(new Vector3(0f, 0.35f, 0f), new Vector3(1.1f, 0.6f, 6.5f), hull);
        pb.Box(new Vector3(0f, 0.35f, 3.5f), new Vector3(0.6f, 0.45f, 0.8f), hull);
        pb.Box(new Vector3(0f, 0.35f, -3.5f), new Vector3(0.6f, 0.45f, 0.8f), hull);
        pb.Box(new Vector3(0f, 0.68f, 0f), new Vector3(1.14f, 0.08f, 6.4f), stripe);
        Vector4 wood = new(0.45f, 0.32f, 0.2f, 1f);
        // The booms reach 2.8 m to either side, just past the floats centred at 2.7 m; changing
        // one length means changing the other.
        foreach (float z in (ReadOnlySpan<float>)[-1.4f, 1.4f]) pb.Box(new Vector3(0f, 0.75f, z), new Vector3(5.6f, 0.08f, 0.1f), wood);
        foreach (float x in (ReadOnlySpan<float>)[-2.7f, 2.7f]) pb.Box(new Vector3(x, 0.18f, 0f), new Vector3(0.18f, 0.18f, 4.6f), wood);
        pb.Cylinder(new Vector3(0f, 0.6f, 0.8f), 0.05f, 3.2f, wood);
        return pb.ToMesh("perahu");
    }

    /// <summary>
    /// The start point is the landward end: the deck runs from local z = 0 to 40, and the yaw turns
    /// +z to the given direction.
    /// </summary>
    private static void Jetty(Scene scene, WorldBuilder world, Vector2 from, Vector2 dir)
    {
        float sea = world.Layout.Shape.SeaLevel;
        var pb = new PropBuilder();
        Vector4 plank = new(0.55f, 0.42f, 0.28f, 1f), post = new(0.35f, 0.26f, 0.18f, 1f);
        const float length = 40f;
        pb.Box(new Vector3(0f, 0f, length / 2f), new Vector3(2.4f, 0.15f, length), plank);
        // Eleven pairs of posts, counting both ends. Each reaches 2.5 m below the deck's origin,
        // so 1.5 m below the sea once placed.
        for (float z = 0f; z <= length; z += 4f)
            foreach (float x in (ReadOnlySpan<float>)[-1.1f, 1.1f]) pb.Box(new Vector3(x, -1.2f, z), new Vector3(0.2f, 2.6f, 0.2f), post);
        float yaw = MathF.Atan2(dir.X, dir.Y) * GameMath.Rad2Deg;
        // The height is taken from the sea, not the ground, so the deck stays level while the bed
        // falls away.
        world.Place(scene, "Dermaga Kayu", pb.ToMesh("dermaga kayu"), new Vector3(from.X, sea + 1.0f, from.Y), yaw);
    }

    private static void Stations(Scene scene, WorldBuilder world, RoadSignParts signs)
    {
        if (world.Layout.Map.Railway is not { } rail) return;
        foreach (WorldMap.PlaceData s in rail.Stations)
        {
            // The line's way where the station stands.
            var at = new Vector2(s.At![0], s.At[1]);
            Vector2 best = default, way = Vector2.UnitY;
            float bestD = float.MaxValue;
            for (int i = 0; i + 1 < rail.Points.Count; i++)
            {
                var a = new Vector2(rail.Points[i][0], rail.Points[i][1]);
                var b = new Vector2(rail.Points[i + 1][0], rail.Points[i + 1][1]);
                Vector2 ab = b - a;
                // The share of the segment at which the station's point falls, held to its ends.
                // From (0, 0) to (100, 0), a point at (30, 8) gives u = 0.3, the spot (30, 0) and
                // a distance of 8.
                float u = Math.Clamp(Vector2.Dot(at - a, ab) / ab.LengthSquared(), 0f, 1f);
                Vector2 p = a + ab * u;
                float d = Vector2.Distance(p, at);
                // A repeated point in the line makes u and the distance NaN; the comparison is
                // then false, so that segment is passed over and its undefined direction is not
                // kept.
                if (d < bestD) (bestD, best, way) = (d, p, Vector2.Normalize(ab));
            }
            // The side follows from the order of the railway's points. The station's own position
            // only chooses where along the line it stands, not on which side.
            var side = new Vector2(-way.Y, way.X);
            Vector2 c = best + side * 4.6f;
            float ground = world.GroundHeight(c.X, c.Y);
            float yaw = MathF.Atan2(way.X, way.Y) * GameMath.Rad2Deg;
            var pb = new PropBuilder();
            Vector4 kerb = new(0.78f, 0.78f, 0.75f, 1f), roof = new(0.2f, 0.35f, 0.6f, 1f), column = new(0.9f, 0.9f, 0.88f, 1f);
            // In the station's frame z runs along the line, +x away from it.
            pb.Box(new Vector3(0f, 0.3f - 1f, 0f), new Vector3(4f, 2.6f, 60f), kerb);
            pb.Box(new Vector3(-1.85f, 0.31f, 0f), new Vector3(0.3f, 0.02f, 60f), new Vector4(0.95f, 0.85f, 0.2f, 1f));
            for (int k = -2; k <= 2; k++) pb.Cylinder(new Vector3(0.8f, 0.3f, k * 6f), 0.12f, 3.2f, column);
            pb.Roof(new Vector3(0.5f, 3.5f, 0f), 4.6f, 28f, 0.8f, 0f, roof);
            pb.Box(new Vector3(3.6f, 1.8f, 0f), new Vector3(3f, 3.6f, 12f), new Vector4(0.96f, 0.93f, 0.82f, 1f));
            pb.Roof(new Vector3(3.6f, 3.6f, 0f), 4f, 13f, 1.4f, 0.3f, new Vector4(0.7f, 0.3f, 0.18f, 1f));
            SceneObject o = world.Place(scene, s.Name, pb.ToMesh("stasiun"), new Vector3(c.X, ground, c.Y), yaw);
            // Its local +x must point away from the line: turn it round when it does not.
            Vector3 localAway = Vector3.Transform(new Vector3(side.X, 0f, side.Y), Quaternion.Inverse(o.Rotation));
            // With the line running along +z the yaw is 0 and the side is (−1, 0), so localAway.X
            // is −1 and the station is turned. The half turn reverses local z too, which moves the
            // board to the other end; the platform itself is symmetrical along z.
            if (localAway.X < 0f) o.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
            SceneObject board = Scenery.SceneParts.Drawn(o, "Papan", signs.Board, signs.Lettered(s.Name, 0xFFFFFF, 0x1C3F7C, s.Name.ToUpperInvariant(), "", rim: 0x1C3F7C), new Vector3(0.8f, 2.6f, 10f));
            board.LocalScale = new Vector3(4f, 0.9f, 1f);
            // The quarter turn lays the board's width along the platform and points its +z face to
            // −x, towards the line.
            board.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2f);
            world.Places.Stations.Add(o);
        }
    }
}
