/*
 * Drives a bus at roadside posts and checks which of them stop it and which give way. The fixture
 * builds a floor and a bus, lets the test supply the post through a callback, and then opens the
 * throttle fully. The tests cover a solid street lamp, breakaway posts hit at speed, and a
 * breakaway post that is only leaned on.
 */
using System.Numerics;
using SopirNusantara.Content.Scenery;
using SopirNusantara.Engine;
using SopirNusantara.Game.World;

namespace SopirNusantara.Content.Tests.Scenery;

public class RoadsidePostTests
{
    /// <summary>The tests' bus on a floor, at full throttle along +z, with a post 30 m ahead of it.</summary>
    private sealed class Fixture
    {
        public readonly TestKit.TestWorld World;
        public SceneObject Bus = null!, Post = null!;

        /// <summary>
        /// The callback gets the road object and must return the post itself, since the tests read
        /// its Up direction and look for BreakawayPost on it or below it.
        /// </summary>
        public Fixture(Func<SceneObject, SceneObject> post)
        {
            World = new TestKit.TestWorld(scene =>
            {
                SceneObject floor = scene.CreateObject("Lantai");
                floor.Position = new Vector3(0f, -0.5f, 0f);
                floor.AddComponent(new BlockCollider { Size = new Vector3(400f, 1f, 400f) });
                Bus = TestKit.BusRig.Build(scene, "Bus", new Vector3(0f, 0f, 0f), Quaternion.Identity);
                Post = post(scene.CreateObject("Jalan"));
            });
            // Set after the world is built, because Bus is assigned inside the scene callback.
            Bus.GetComponent<VehicleDynamics>()!.ThrottleInput = 1f;
        }
    }

    /// <summary>
    /// Half a metre to the side of the bus's middle line, so the front meets the post off centre.
    /// </summary>
    private static readonly Vector3 At = new(0.5f, 0f, 30f);

    [Fact]
    public void A_street_lamp_is_solid_the_bus_stops_at_it()
    {
        var f = new Fixture(road => StreetLampBuilder.Place(road, At, Vector3.UnitX));
        f.World.Host.RunSeconds(12f);
        // The bus's front (5.8 m ahead of its middle) is held at the pole.
        Assert.InRange(f.Bus.Position.Z + 5.8f, 28f, 30f);
        // Above 0.99 means the lamp leans by less than about 8 degrees.
        Assert.True(Vector3.Dot(f.Post.Up, Vector3.UnitY) > 0.99f);
    }

    [Theory]
    [InlineData("signal")]
    [InlineData("sign")]
    public void A_signal_pole_or_a_sign_gives_way_it_falls_over_ahead_of_the_bus_which_goes_on(string kind)
    {
        var f = new Fixture(road =>
        {
            SceneObject post = road.AddChild(kind);
            post.Position = At;
            post.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Box(new Vector3(0.2f, 4f, 0.2f));
            post.AddComponent<Renderer>();
            // The sign gets a wide box and the signal a thin one, so both shapes are tried with
            // the same mesh.
            SceneParts.Breakaway(post, kind == "sign" ? new Vector3(4.7f, 3.8f, 0.3f) : new Vector3(0.3f, 4f, 0.3f));
            return post;
        });
        f.World.Host.RunSeconds(12f);
        Assert.True(f.Post.GetComponentInChildren<BreakawayPost>()!.Fallen);
        // Down, and over the way the bus went.
        Assert.True(Vector3.Dot(f.Post.Up, Vector3.UnitY) < 0.2f, $"the post stands at {f.Post.Up}");
        // The top must point along +z, the way the bus was driving, and not to the side or back at
        // it.
        Assert.True(f.Post.Up.Z > 0.9f);
        // The post stood at z = 30, so the bus has gone at least 30 m past it.
        Assert.True(f.Bus.Position.Z > 60f, $"the bus stopped at z = {f.Bus.Position.Z:F1}");
    }

    [Fact]
    public void A_post_a_bus_only_leans_on_stands()
    {
        var f = new Fixture(road =>
        {
            SceneObject post = road.AddChild("signal");
            // The bus's front is at 5.8 m and the post's near face at 6.2 - 0.15 = 6.05 m, a gap
            // of 0.25 m that leaves no room to gain speed.
            post.Position = new Vector3(0.5f, 0f, 6.2f);
            SceneParts.Breakaway(post, new Vector3(0.3f, 4f, 0.3f));
            return post;
        });
        // Undoes the fixture's full throttle before any time runs, so the bus settles at rest
        // first.
        f.Bus.GetComponent<VehicleDynamics>()!.ThrottleInput = 0f;
        f.World.Host.RunSeconds(1f);
        f.Bus.GetComponent<VehicleDynamics>()!.ThrottleInput = 0.05f;
        f.World.Host.RunSeconds(3f);
        Assert.False(f.Post.GetComponentInChildren<BreakawayPost>()!.Fallen);
    }
}
