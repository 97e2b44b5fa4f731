/*
 * Builds traffic content and inspects the result rather than driving it. One test builds a vehicle
 * from each catalogue design and compares its components and mesh bounds with that design,
 * tallying two-wheelers and trailers for a final count. The other lays a road from a three-point
 * line inside a test scene and checks its lane directions, markers and left-hand offsets. A change
 * to a design's figures must therefore be matched by what the builder makes of it.
 */
using System.Numerics;
using SopirNusantara.Content.Traffic;
using SopirNusantara.Engine;
using SopirNusantara.Game.Traffic;

namespace SopirNusantara.Content.Tests.Traffic;

public class TrafficContentTests
{
    [Fact]
    public void Sixteen_vehicles_carry_their_labels_wheels_mass_and_size_and_two_are_two_wheelers_and_one_pulls_a_trailer()
    {
        // Compares whole sequences, so the catalogue must hold Car1 to Car16 in that order, with
        // none missing or repeated.
        Assert.Equal(Enumerable.Range(1, 16).Select(i => "Car" + i), TrafficCatalogue.All.Select(d => d.Label));
        int twoWheelers = 0, trailers = 0;
        foreach (TrafficVehicleDesign d in TrafficCatalogue.All)
        {
            SceneObject v = TrafficVehicleBuilder.Build(d);
            List<RoadWheel> wheels = v.GetComponentsInChildren<RoadWheel>(true);
            RigidBody body = v.GetComponent<RigidBody>()!;
            Assert.Equal(d.Mass, body.Mass);
            TrafficCarSense sense = v.GetComponent<TrafficCarSense>()!;
            // The sense holds half extents measured from the vehicle's middle, so a 4 m design
            // must give 2 m.
            Assert.Equal(d.Length / 2f, sense.HalfLength);
            Assert.Equal(d.Width / 2f, sense.HalfWidth);
            if (d.IsTwoWheeler)
            {
                twoWheelers++;
                Assert.Equal(2, wheels.Count);
                Assert.Null(v.GetComponent<CarDriveModel>());
                // With two wheels and no drive model, the body must not be free to rotate under
                // physics.
                Assert.True(body.FreezeRotation);
            }
            else
            {
                Assert.Equal(4, wheels.Count);
                Assert.NotNull(v.GetComponent<CarDriveModel>());
                // The first two wheels are the front ones: those the drive model steers and the driver turns.
                Assert.True(wheels[0].Owner.LocalPosition.Z > 0f && wheels[1].Owner.LocalPosition.Z > 0f);
                Assert.True(wheels[2].Owner.LocalPosition.Z < 0f && wheels[3].Owner.LocalPosition.Z < 0f);
            }
            if (v.GetComponent<TrailerHitch>() is { } hitch)
            {
                trailers++;
                Assert.NotNull(hitch.Trailer);
                // The trailer has to be a direct child of the vehicle that pulls it, not a
                // separate object in the scene.
                Assert.Same(v, hitch.Trailer!.Parent);
            }
            Mesh body3d = v.Find("Badan")!.GetComponent<MeshFilter>()!.SharedMesh!;
            // Starting from the opposite extremes lets the first vertex set both bounds.
            Vector3 min = new(float.MaxValue), max = new(float.MinValue);
            foreach (Vector3 p in body3d.Positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
            // The trailer bed's vertices join the same bounds with no transform applied, so the
            // length check relies on both meshes using the same coordinates.
            if (v.Find("Gandengan/Bak") is { } bed)
                foreach (Vector3 p in bed.GetComponent<MeshFilter>()!.SharedMesh!.Positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
            // A 10 m design may measure 9 to 10.2 m; two-wheelers are held only to the height
            // check below.
            if (!d.IsTwoWheeler) Assert.InRange(max.Z - min.Z, d.Length * 0.9f, d.Length + 0.2f);
            Assert.True(max.Y > d.Height * 0.9f && max.Y < d.Height + 0.25f, $"{d.Name}: {max.Y}");
        }
        Assert.Equal(2, twoWheelers);
        Assert.Equal(1, trailers);
    }

    /// <summary>
    /// The offsets are listed by lane index, forward and oncoming lanes alternating outwards from
    /// the centre line: a spacing of 3.5 gives 1.75 for the inner pair and 1.75 + 3.5 = 5.25 for
    /// the outer.
    /// </summary>
    [Theory]
    [InlineData(2, 4.4f, new[] { -2.2f, 2.2f }, new[] { true, false })]
    [InlineData(4, 3.5f, new[] { -1.75f, 1.75f, -5.25f, 5.25f }, new[] { true, false, true, false })]
    public void Roads_laid_from_a_polyline_keep_left_with_markers_every_few_metres(int lanes, float spacing, float[] x, bool[] forward)
    {
        TrafficPath path = null!;
        // The callback must have run by the time the constructor returns, since the checks below
        // read the path it assigns.
        _ = new SopirNusantara.TestKit.TestWorld(scene =>
        {
            SceneObject group = scene.CreateObject("Lalin");
            path = TrafficLaneBuilder.Lay(group, "Jalan", [new(0f, 0f, 0f), new(0f, 0f, 100f), new(50f, 0f, 150f)], 10f, lanes, spacing);
        });
        Assert.Equal(forward, path._forward);
        int n = path.pathPointTransform.Count;
        Assert.Equal(path.pathPoint.Count, n);
        for (int k = 1; k < n; k++)
        {
            float d = Vector3.Distance(path.pathPointTransform[k - 1].Position, path.pathPointTransform[k].Position);
            Assert.InRange(d, 2.5f, 12.5f); // the last one is moved onto the road's end
        }
        Assert.Equal(new Vector3(50f, 0f, 150f), path.pathPointTransform[^1].Position);
        // On the first straight the forward lanes lie left (−x) of the line: two-way roads keep left.
        for (int m = 0; m < lanes; m++) Assert.Equal(x[m], path.getNextPoint(m, 3).X, 3);
    }
}
