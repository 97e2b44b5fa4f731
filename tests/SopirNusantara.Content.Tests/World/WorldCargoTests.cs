/*
 * Measures the depots, quays and ferries that WorldCargo.Of gives for a built world against the
 * road graph, the ground heights and the scene around them. xUnit makes one BuiltWorld for the
 * class and hands it to each test, so the tests here only read it and leave it as they found it.
 * Depots are checked for a zone in a lane and a shed with nothing foreign in it; quays for meeting
 * the landing roads level; quays and ferries for staying out of the SensorLaut rectangles. The
 * parts are reached by child order and by name, so a change to how a depot or quay is put together
 * has to be matched here.
 */
using System.Numerics;
using SopirNusantara.Content.Cargo;
using SopirNusantara.Content.Sea;
using SopirNusantara.Content.World;
using SopirNusantara.Engine;
using SopirNusantara.Game.Driving;
using SopirNusantara.Game.Gameplay;
using SopirNusantara.Game.Settings;
using SopirNusantara.Game.Traffic;
using SopirNusantara.Game.World;

namespace SopirNusantara.Content.Tests.World;

public class WorldCargoTests(BuiltWorld w) : IClassFixture<BuiltWorld>
{
    [Fact]
    public void Every_world_depot_has_its_pickup_zone_in_the_lane_beside_it_with_the_shed_off_the_road()
    {
        WorldCargo.Built built = WorldCargo.Of(w.Engine);
        Assert.Equal(w.Places.Layout.Map.Depots.Count, built.Depots.Length);
        Assert.NotEmpty(built.Depots);
        foreach (SceneObject depot in built.Depots)
        {
            // Child 0 is the pickup zone and child 1 the goods; the back wall is looked up by
            // name.
            SceneObject zone = depot.GetChild(0);
            Assert.Equal(Tags.Pickup, zone.Tag);
            Assert.True(zone.GetComponent<BlockCollider>()!.IsTrigger);
            Assert.True(w.Graph.TryNearest(zone.Position.X, zone.Position.Z, 30f, out RoadPoint rp), $"{depot.Name}: no road by its zone");
            // Distance runs from the road's middle line, so with the next check the zone's centre
            // lies between 0.5 m and the half width: on a 7 m road, between 0.5 and 3.5 m.
            Assert.True(rp.Distance < rp.Edge.HalfWidth, $"{depot.Name}: zone {rp.Distance:F1} m from the road's middle, road {rp.Edge.HalfWidth * 2f:F1} m wide");
            Assert.True(rp.Distance > 0.5f, $"{depot.Name}: zone on the middle line, not in a lane");
            // The zone lies on the road, reaching above it.
            Assert.True(w.Places.Ground.TryGetHeight(zone.Position.X, zone.Position.Z, out float h));
            Assert.InRange(zone.Position.Y - h, 0.5f, 2.5f);
            // The goods at the kerb, the shed's back wall further off, both on the zone's side.
            Vector3 goods = depot.GetChild(1).Position, wall = depot.Find("DindingBelakang")!.Position;
            float Off(Vector3 p) { w.Graph.TryNearest(p.X, p.Z, 60f, out RoadPoint q); return q.Distance; }
            // Both distances are from the middle of the road. With a half width of 3.5 m and goods
            // at 5 m, the wall has to be more than 10 m out.
            Assert.True(Off(goods) > rp.Edge.HalfWidth && Off(wall) > Off(goods) + 5f, $"{depot.Name}: goods {Off(goods):F1} m, wall {Off(wall):F1} m off the road");
            // Both vectors start at the road point nearest the zone. Their dot product is positive
            // when wall and zone lie to the same side and negative when the road runs between
            // them.
            Assert.True(Vector3.Dot(RoadEdge.Flat(wall - rp.Point), RoadEdge.Flat(zone.Position - rp.Point)) > 0f, $"{depot.Name}: the shed is across the road from its zone");
            Assert.NotNull(depot.Parent);
        }
    }

    [Fact]
    public void Nothing_of_the_world_stands_in_a_depot_s_shed_or_over_its_goods()
    {
        foreach (SceneObject depot in WorldCargo.Of(w.Engine).Depots)
        {
            // The shed's room in the depot's own frame: from the kerb to the back wall, between the side walls,
            // above the floor and under the roof.
            Assert.True(Matrix4x4.Invert(depot.LocalToWorld, out Matrix4x4 toLocal));
            var room = Bounds.FromMinMax(new Vector3(-7.6f, 0.4f, -4.8f), new Vector3(-0.3f, 4f, 4.8f));
            var inside = new List<string>();
            foreach (Renderer r in w.Engine.FindAll<Renderer>())
            {
                // The depot's own walls and goods fill this room, so whatever hangs under the
                // depot is passed over.
                if (Within(r.Owner, depot)) continue;
                Bounds b = r.WorldBounds;
                // Ground tiles and road pieces lie under everything; they are not what stands in the way.
                if (b.Extents.X > 25f || b.Extents.Z > 25f) continue;
                // Compared in the depot's frame, so that one fixed box serves depots turned any
                // way.
                Bounds local = b.Transform(toLocal);
                if (Overlap(local, room)) inside.Add($"{r.Owner.Path} at {r.Owner.Position}");
            }
            Assert.True(inside.Count == 0, $"{depot.Name}: {string.Join("; ", inside)}");
        }

        static bool Within(SceneObject o, SceneObject root)
        {
            // Starts at the object itself, so the depot counts as within itself.
            for (SceneObject? p = o; p != null; p = p.Parent) if (p == root) return true;
            return false;
        }

        // The boxes must overlap on all three axes. The comparisons are strict, so a box that only
        // touches the room, say with its Max.X at -7.6, is not inside.
        static bool Overlap(Bounds a, Bounds b) =>
            a.Min.X < b.Max.X && a.Max.X > b.Min.X && a.Min.Y < b.Max.Y && a.Max.Y > b.Min.Y && a.Min.Z < b.Max.Z && a.Max.Z > b.Min.Z;
    }

    [Fact]
    public void The_quays_meet_the_landing_roads_level_and_the_ferries_and_quays_keep_clear_of_the_sea_zones()
    {
        WorldCargo.Built built = WorldCargo.Of(w.Engine);
        Assert.Equal(2, built.Quays.Length);
        Assert.Equal(2, built.Ferries.Length);
        WorldLayout layout = w.Places.Layout;
        foreach (WorldMap.LandingData l in layout.Map.Ferry!.Landings)
        {
            Vector3 node = layout.Graph.NodePosition(layout.NodeIndex(l.Node));
            // No index ties a landing to its quay; the nearest one is taken, and the slipway below
            // is found the same way.
            SceneObject quay = built.Quays.MinBy(q => Vector3.Distance(q.Position, node))!;
            float top = QuayTop(quay);
            Assert.True(MathF.Abs(top - node.Y) < 0.05f, $"{quay.Name}: top {top:F2}, road at the landing {node.Y:F2}");
            // The drivable ground under the quay's inland end, where the bus comes on, is no higher than the top.
            Assert.True(w.Places.Ground.TryGetHeight(node.X, node.Z, out float g));
            // One-sided on purpose of the check: ground below the top passes, ground 0.1 m or more
            // above it fails.
            Assert.True(g - top < 0.1f, $"{quay.Name}: ground at the landing {g:F2} stands above the quay top {top:F2}");
            // The slipway under the quay does not poke through it (it once stood a metre proud of the road's end).
            SceneObject ramp = w.Places.FerryLandings.MinBy(r => Vector3.Distance(r.Position, node))!;
            Vector3 half = ramp.GetComponent<BlockCollider>()!.Size / 2f;
            // A sloping ramp has one end higher than the other, so the middle of its top face is
            // taken at both ends, with TransformPoint carrying the tilt into the world height.
            foreach (float end in (ReadOnlySpan<float>)[-1f, 1f])
            {
                float y = ramp.TransformPoint(new Vector3(0f, half.Y, end * half.Z)).Y;
                Assert.True(y <= top + 0.01f, $"{ramp.Name}: its top {y:F2} stands above the quay's {top:F2}");
            }
        }
        foreach (SceneObject ferry in built.Ferries)
        {
            Assert.Contains(built.Quays, q => MathF.Abs(QuayTop(q) - ferry.Position.Y) < 0.05f);
        }

        var zones = new List<(Vector2 Min, Vector2 Max)>();
        foreach (SensorLaut s in w.Engine.FindAll<SensorLaut>())
        {
            Vector3 c = s.Owner.Position, half = s.Owner.GetComponent<BlockCollider>()!.Size / 2f;
            // The second component of each Vector2 holds world Z, which is why Clear compares p.Z
            // with Min.Y and Max.Y.
            zones.Add((new Vector2(c.X - half.X, c.Z - half.Z), new Vector2(c.X + half.X, c.Z + half.Z)));
        }
        // With no zones the checks below would pass without testing anything.
        Assert.NotEmpty(zones);
        // The footprints, at berth and all the way across.
        foreach (SceneObject ferry in built.Ferries)
        {
            WaypointMover mover = ferry.GetComponent<WaypointMover>()!;
            // The last waypoint is taken as the far berth, and the way there as a straight line.
            Vector3 from = ferry.Position, to = mover.waypointsHolder!.waypoints[^1].Owner.Position;
            // Steps of a hundredth of the crossing; the length takes in the ramps at both ends.
            for (float t = 0f; t <= 1f; t += 0.01f) Clear(ferry.Name, Vector3.Lerp(from, to, t), ferry.Forward, FerryBuilder.DeckWidth, FerryBuilder.DeckLength + 2f * FerryBuilder.RampLength);
        }
        foreach (SceneObject quay in built.Quays) Clear(quay.Name, quay.Position, quay.Forward, WorldCargo.QuayWidth, WorldCargo.QuayReach + 6f);

        // Tries a grid of 9 by 9 points over the footprint. The step 0.125 is exact in binary, so
        // the loops do reach +0.5 and the far edges are tested too.
        void Clear(string what, Vector3 centre, Vector3 forward, float width, float length)
        {
            Vector3 side = new(-forward.Z, 0f, forward.X);
            for (float a = -0.5f; a <= 0.5f; a += 0.125f)
            for (float b = -0.5f; b <= 0.5f; b += 0.125f)
            {
                Vector3 p = centre + forward * (a * length) + side * (b * width);
                foreach (var z in zones)
                    Assert.False(p.X >= z.Min.X && p.X <= z.Max.X && p.Z >= z.Min.Y && p.Z <= z.Max.Y, $"{what}: {p} lies in a sea zone");
            }
        }
    }

    /// <summary>
    /// The height of the quay's surface: the block's centre plus half its collider's height, which
    /// counts on the block lying level.
    /// </summary>
    private static float QuayTop(SceneObject quay)
    {
        SceneObject block = quay.Find("Dermaga")!;
        return block.Position.Y + block.GetComponent<BlockCollider>()!.Size.Y / 2f;
    }
}
