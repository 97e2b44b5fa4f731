/*
 * Checks a group of bounding spheres that is re-tested every frame against one target camera and,
 * when given a reference object, against distance bands. The tests place a camera and spheres, run
 * frames through RenderScene and compare the events gathered by StateChanged with what IsVisible
 * and DistanceBand answer afterwards. Nothing is evaluated until a frame runs, so every change to
 * a camera, sphere or reference is followed by Frame before the asserts.
 */
using System.Numerics;
using SopirNusantara.Engine;

namespace SopirNusantara.Engine.Tests.Rendering;

public class CullingGroupTests
{
    [Fact]
    public void Callbacks_and_visibility_follow_the_target_camera_as_it_turns()
    {
        var s = new RenderScene();
        Camera cam = s.AddCamera(Vector3.Zero);
        // Longer than the count of 3 passed to SetSpheres, so the seven unused entries must not
        // turn up in the events.
        var spheres = new BoundingSphere[10];
        spheres[0] = new BoundingSphere(new Vector3(0, 0, 50), 2f);   // ahead
        spheres[1] = new BoundingSphere(new Vector3(50, 0, 0), 2f);   // to the right
        spheres[2] = new BoundingSphere(new Vector3(0, 0, -50), 2f);  // behind
        var group = new CullingGroup(s.Engine, cam);
        group.SetSpheres(spheres, 3);
        var events = new List<CullingGroupEvent>();
        group.StateChanged = events.Add;

        s.Frame();
        // Spheres start out hidden, so the two that stay out of view raise nothing and sphere 0
        // alone reports.
        Assert.Equal([0], events.ConvertAll(e => e.Index));
        Assert.True(events[0].HasBecomeVisible);
        Assert.Equal([true, false, false], [group.IsVisible(0), group.IsVisible(1), group.IsVisible(2)]);

        events.Clear();
        s.Frame();
        Assert.Empty(events); // nothing changed, nothing reported

        cam.Owner.Rotation = GameMath.FromEuler(0, 90, 0); // now facing +X
        s.Frame();
        Assert.Equal([0, 1], events.ConvertAll(e => e.Index));
        Assert.True(events[0].HasBecomeInvisible);
        Assert.True(events[1].HasBecomeVisible);
        Assert.Equal([false, true, false], [group.IsVisible(0), group.IsVisible(1), group.IsVisible(2)]);

        // The group reads the array in place.
        spheres[2].Center = new Vector3(50, 0, 3);
        events.Clear();
        s.Frame();
        Assert.True(group.IsVisible(2));
        // Sphere 1 was in view before and still is, so the moved sphere is the one change.
        Assert.Single(events);

        group.Release();
        events.Clear();
        // A group still at work would report three changes here: sphere 0 coming into view, 1 and
        // 2 leaving it.
        cam.Owner.Rotation = Quaternion.Identity;
        s.Frame();
        Assert.Empty(events);
        Assert.False(group.IsVisible(1));
    }

    [Fact]
    public void Distance_bands_are_measured_from_the_reference_and_report_changes()
    {
        var s = new RenderScene();
        Camera cam = s.AddCamera(Vector3.Zero);
        var spheres = new[] { new BoundingSphere(new Vector3(0, 0, 50), 5f) };
        var group = new CullingGroup(s.Engine, cam);
        group.SetSpheres(spheres, 1);
        // Two limits make three bands: 0 below 20, 1 between 20 and 100, 2 beyond.
        group.SetDistanceBands(20f, 100f);
        SceneObject reference = s.Engine.CreateObject("Ref");
        group.DistanceReferenceObject = reference;
        var events = new List<CullingGroupEvent>();
        group.StateChanged = events.Add;

        s.Frame();
        Assert.Equal(1, group.DistanceBand(0)); // 45 from the surface: between 20 and 100
        // The centre is now 10 away and the radius 5, so 5 from the surface; from -200 it is 250 -
        // 5 = 245.
        reference.Position = new Vector3(0, 0, 40);
        s.Frame();
        Assert.Equal(0, group.DistanceBand(0));
        reference.Position = new Vector3(0, 0, -200);
        s.Frame();
        Assert.Equal(2, group.DistanceBand(0));
        // The first pair shows that a sphere counts as being in band 0 before its first frame.
        Assert.Equal([(1, 0), (0, 1), (2, 0)], events.ConvertAll(e => (e.DistanceBand, e.PreviousDistanceBand)));
        Assert.All(events, e => Assert.True(e.IsVisible)); // the camera did not move: still in view
    }

    [Fact]
    public void Without_a_drawing_target_camera_every_sphere_is_hidden()
    {
        var s = new RenderScene();
        Camera cam = s.AddCamera(Vector3.Zero);
        var group = new CullingGroup(s.Engine, cam);
        group.SetSpheres([new BoundingSphere(new Vector3(0, 0, 10), 1f)], 1);
        s.Frame();
        Assert.True(group.IsVisible(0));
        cam.Enabled = false;
        s.Frame();
        Assert.False(group.IsVisible(0));
        // An index past the count answers false and does not throw.
        Assert.False(group.IsVisible(7)); // outside the count
    }
}
