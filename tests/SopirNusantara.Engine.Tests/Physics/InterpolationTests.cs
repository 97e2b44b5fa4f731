using System.Numerics;
using SopirNusantara.Engine;

namespace SopirNusantara.Engine.Tests.Physics;

public class InterpolationTests
{
    /// <summary>How far a body gliding at 6 m/s moves from one 60 fps frame to the next, as the cameras see it.</summary>
    // A box set gliding at 6 m/s, no gravity or damping, in frames of 1/60 s (physics steps of 1/50 s).
    private static (SceneObject Box, RigidBody Body, HeadlessHost Host) Glider(bool interpolate, Action<SceneObject>? extra = null)
    {
        var engine = new GameEngine(log: new GameLog(new MemoryLogSink()));
        SceneObject o = engine.CreateObject("Peti");
        o.AddComponent<BlockCollider>().Size = Vector3.One;
        RigidBody rb = o.AddComponent<RigidBody>();
        rb.UseGravity = false;
        rb.LinearDamping = 0f;
        rb.Interpolate = interpolate;
        extra?.Invoke(o);
        var host = new HeadlessHost(engine, 1f / 60f);
        host.RunFrames(2);
        rb.Velocity = new Vector3(0f, 0f, 6f);
        return (o, rb, host);
    }

    private static List<float> FrameMoves(bool interpolate, out RigidBody body)
    {
        (SceneObject o, RigidBody rb, HeadlessHost host) = Glider(interpolate);
        var moves = new List<float>();
        float last = o.Position.Z;
        for (int i = 0; i < 60; i++)
        {
            host.RunFrames(1);
            moves.Add(o.Position.Z - last);
            last = o.Position.Z;
        }
        body = rb;
        return moves;
    }

    [Fact]
    public void An_interpolated_body_moves_every_frame_and_a_stepped_one_stands_still_in_some()
    {
        List<float> stepped = FrameMoves(false, out _);
        List<float> smooth = FrameMoves(true, out RigidBody rb);
        // 50 Hz steps in 60 Hz frames: one frame in six has no step, so a stepped body judders.
        Assert.Contains(stepped, m => m == 0f);
        // (The first frame starts from rest.)
        for (int i = 1; i < smooth.Count; i++) Assert.InRange(smooth[i], 0.095f, 0.105f);
        // Drawn a little behind, never ahead, of where the physics has it.
        Assert.InRange(rb.Body!.Position.Z - rb.Owner.Position.Z, 0f, 6f * 0.02f + 1e-3f);
    }

    // In one after-frame step (where the cameras look) a part is bolted onto the body, and a ray may be cast.
    private sealed class Onlooker : Component
    {
        public bool Casts;
        private int _frames;

        protected override void OnAfterFrame()
        {
            if (++_frames != 10) return;
            Owner.AddChild("Tambahan").AddComponent<BlockCollider>().Size = new Vector3(0.5f);
            if (Casts) Engine.GetSystem<PhysicsSystem>().Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, 20f, out _);
        }
    }

    [Fact]
    public void A_cast_between_two_steps_leaves_an_interpolated_body_where_its_steps_put_it()
    {
        Vector3 Run(bool casts)
        {
            (_, RigidBody rb, HeadlessHost host) = Glider(true, o => o.AddComponent<Onlooker>().Casts = casts);
            host.RunFrames(60);
            return rb.Body!.Position;
        }

        // The cast takes the new part into the physics at once; the body is not put back to where it was drawn.
        Assert.Equal(Run(casts: false), Run(casts: true));
    }
}
