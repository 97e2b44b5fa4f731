/*
 * Checks how rigid bodies and scene transforms share control of a position. Two tests let a crate
 * settle on a ferry deck, parent it to the ferry, sail for four seconds and release it, first as a
 * dynamic body and then as a kinematic one with interpolation. The third moves a kinematic box by
 * its transform before handing it back to the simulation.
 */
using System.Numerics;

namespace SopirNusantara.Engine.Tests.Physics;

public class CarriedBodyTests
{
    /// <summary>A ferry deck moved by its transform, the way the waypoint mover moves the ferry.</summary>
    private sealed class Sail : Component
    {
        public Vector3 Velocity { get; set; } = new(3f, 0f, 0f);

        /// <summary>
        /// Scaling by the frame time makes the distance depend on elapsed time and not on the
        /// number of frames.
        /// </summary>
        protected override void OnFrame() => Owner.Position += Velocity * Time.Delta;
    }

    [Fact]
    public void A_body_parented_to_a_moving_object_rides_along_and_moves_on_its_own_once_released()
    {
        SceneObject? ferry = null, crate = null;
        PhysicsScene scene = PhysicsScene.Create(s =>
        {
            PhysicsScene.Ground(s, 400f);
            ferry = PhysicsScene.Box(s, "Kapal", new Vector3(0f, 1f, 0f), new Vector3(10f, 0.5f, 20f));
            // The ferry stands still at first so that the crate can settle before it is parented.
            ferry.AddComponent<Sail>().Velocity = Vector3.Zero;
            crate = PhysicsScene.Box(s, "Peti", new Vector3(0f, 2f, 0f), new Vector3(2f, 1f, 2f));
            crate.AddComponent<RigidBody>().Mass = 500f;
        });
        scene.Seconds(1f);
        // The deck's top is at 1 + 0.25 = 1.25 and the crate's half height is 0.5, so it rests at
        // 1.75.
        Assert.Equal(1.75f, crate!.Position.Y, 0.03f);

        crate.SetParent(ferry);
        ferry!.GetComponent<Sail>()!.Velocity = new Vector3(3f, 0f, 0f);
        scene.Seconds(4f);
        Assert.Equal(ferry.Position.X, crate.Position.X, 0.1f);
        // Four seconds at 3 units a second is 12, with one unit either way.
        Assert.InRange(ferry.Position.X, 11f, 13f);
        Assert.Equal(1.75f, crate.Position.Y, 0.05f);

        crate.SetParent(null);
        float releasedAt = crate.Position.X;
        scene.Seconds(2f);
        // Once released, the crate must stay about where it was let go and not go on with the
        // ferry.
        Assert.InRange(crate.Position.X - releasedAt, -0.5f, 0.5f);
        // The ferry gains about 6 units in two seconds. The deck reaches 5 from its centre, so the
        // crate's middle is then past the edge.
        Assert.True(ferry.Position.X - crate.Position.X > 5f, "the ferry sails on without the crate");
        // Off the deck's edge the crate falls to the ground, as a free body does.
        scene.Seconds(2f);
        Assert.Equal(0.5f, crate.Position.Y, 0.05f);
    }

    [Fact]
    public void A_body_held_fast_on_a_moving_object_and_let_go_is_drawn_where_it_is_not_where_it_last_moved_freely()
    {
        SceneObject? ferry = null, crate = null;
        PhysicsScene scene = PhysicsScene.Create(s =>
        {
            PhysicsScene.Ground(s, 400f);
            ferry = PhysicsScene.Box(s, "Kapal", new Vector3(0f, 1f, 0f), new Vector3(10f, 0.5f, 20f));
            ferry.AddComponent<Sail>().Velocity = Vector3.Zero;
            crate = PhysicsScene.Box(s, "Peti", new Vector3(0f, 2f, 0f), new Vector3(2f, 1f, 2f));
            RigidBody rb = crate.AddComponent<RigidBody>();
            rb.Mass = 500f;
            // Interpolation draws a body between its simulated poses, so an old pose could show
            // after the release.
            rb.Interpolate = true;
        });
        scene.Seconds(1f);
        RigidBody body = crate!.GetComponent<RigidBody>()!;
        // Still moving a little when it is held fast, as a bus rolling to a stop is.
        body.Velocity = new Vector3(0f, 0f, 0.5f);
        // Two steps with a small speed leave the body's recent poses slightly apart when it is
        // made kinematic.
        scene.Steps(2);
        crate.SetParent(ferry);
        body.IsKinematic = true;
        ferry!.GetComponent<Sail>()!.Velocity = new Vector3(3f, 0f, 0f);
        scene.Seconds(4f);
        ferry.GetComponent<Sail>()!.Velocity = Vector3.Zero;
        // One step with the ferry stopped lets the crate settle at the final place before it is
        // let go.
        scene.Steps(1);

        crate.SetParent(null);
        body.IsKinematic = false;
        Vector3 released = crate.Position;
        // Each step is checked, because a jump back to the old place, about 12 units away, could
        // last only a step or two.
        for (int i = 0; i < 30; i++)
        {
            scene.Steps(1);
            Assert.True(Vector3.Distance(released, crate.Position) < 0.1f, $"step {i}: drawn at {crate.Position}, let go at {released}");
        }
    }

    [Fact]
    public void A_kinematic_body_follows_its_transform_and_turns_dynamic_again_on_request()
    {
        SceneObject? box = null;
        PhysicsScene scene = PhysicsScene.Create(s =>
        {
            PhysicsScene.Ground(s, 100f);
            box = PhysicsScene.Box(s, "Peti", new Vector3(0f, 3f, 0f), Vector3.One);
            box.AddComponent<RigidBody>().IsKinematic = true;
        });
        scene.Seconds(1f);
        // A kinematic body ignores gravity, so it hangs at 3 with nothing beneath it.
        Assert.Equal(3f, box!.Position.Y, 0.001f);
        box.Position = new Vector3(2f, 4f, 0f);
        scene.Steps(1);
        Assert.Equal(new Vector3(2f, 4f, 0f), box.Position);

        box.GetComponent<RigidBody>()!.IsKinematic = false;
        scene.Seconds(2f);
        // It falls from 4 and comes to rest with its centre half a unit above the ground.
        Assert.Equal(0.5f, box.Position.Y, 0.05f);
    }
}
