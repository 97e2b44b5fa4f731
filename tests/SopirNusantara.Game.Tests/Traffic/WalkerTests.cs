/*
 * Checks how the walker animations follow the waypoint mover, and what the call named "Hilang"
 * does to walkers and to the ferry. The walker tests build a RouteWorld through one generic
 * helper, which puts the wanted animation component on a moving object, then step frames and
 * compare the animator's state with the mover's. Frame counts matter, because a state change shows
 * up a frame after the mover's own change. The ferry tests need no route: they build a plain
 * TestWorld and call "Hilang" by name.
 */
using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;
using SopirNusantara.Game.Traffic;
using SopirNusantara.Game.World;

namespace SopirNusantara.Game.Tests.Traffic;

public class WalkerTests
{
    /// <summary>
    /// At 3 units per second the second waypoint, at z = 3, is about one second away, and the third
    /// is far enough off to keep the walker busy for the rest of a test. The Animator and its
    /// states are added before T, so they are there when the walker component arrives.
    /// </summary>
    private static RouteWorld Walker<T>(Action<Waypoint[]> waypoints) where T : WalkerAnimation, new() =>
        new RouteWorld([new(0f, 0f, 0f), new(0f, 0f, 3f), new(0f, 0f, 30f)], m => m.movementSpeed = 3f, extra: _ => { }, waypoints: waypoints)
            .With(o =>
            {
                foreach (string part in new[] { "Body", "Head", "LegL", "LegR", "ArmL", "ArmR" }) o.Scene!.CreateObject(part, o);
                o.AddComponent<Animator>().AddStates(AnimationLibrary.Walker());
                o.AddComponent<T>();
            });

    [Theory]
    [InlineData(typeof(CharacterWalk), "walk", "idle1")]
    [InlineData(typeof(SapiWalk), "walk", "eat")]
    [InlineData(typeof(BicycleRun), "Take 001", "idle1")]
    public void A_walker_plays_its_standing_state_through_a_pause_and_its_moving_state_again_after(Type kind, string moving, string standing)
    {
        // A generic argument must be known at compile time, so the Type from the row is matched by
        // hand. A new kind needs its own branch, or it would run as BicycleRun.
        RouteWorld r = kind == typeof(CharacterWalk) ? Walker<CharacterWalk>(Pause)
            : kind == typeof(SapiWalk) ? Walker<SapiWalk>(Pause) : Walker<BicycleRun>(Pause);
        Animator anim = r.Walker.GetComponent<Animator>()!;
        r.Frames(2); // the arrival frame still moves; the pause begins after it
        Assert.Equal(standing, anim.CurrentState);
        Assert.True(r.World.Host.RunUntil(r.Mover.isMoving, 2f));
        // RunUntil stops in the frame where the mover changes; one more lets the animation
        // component react, whichever of the two is updated first.
        r.Frames(1);
        Assert.Equal(moving, anim.CurrentState);
        float playing = anim.StateTime;
        r.Frames(10);
        // Asked for every frame, the state plays on rather than starting over.
        Assert.True(anim.StateTime > playing);
        // The second waypoint holds it again.
        Assert.True(r.World.Host.RunUntil(() => !r.Mover.isMoving(), 3f));
        r.Frames(1);
        Assert.Equal(standing, anim.CurrentState);
        Assert.True(r.World.Host.RunUntil(r.Mover.isMoving, 2f));
        r.Frames(1);
        Assert.Equal(moving, anim.CurrentState);
    }

    /// <summary>
    /// Holds the walker for one second at each of the first two waypoints, well inside the two
    /// seconds the test waits for it to move again.
    /// </summary>
    private static void Pause(Waypoint[] ws)
    {
        ws[0].delay = 1f;
        ws[1].delay = 1f;
    }

    [Theory]
    [InlineData(typeof(CharacterWalk), false)]
    [InlineData(typeof(SapiWalk), false)]
    [InlineData(typeof(BicycleRun), true)]
    public void A_waypoint_naming_Hilang_hides_people_and_cows_for_good_but_not_cyclists(Type kind, bool staysActive)
    {
        static void Vanish(Waypoint[] ws) => ws[1].callFunction = "Hilang";
        RouteWorld r = kind == typeof(CharacterWalk) ? Walker<CharacterWalk>(Vanish)
            : kind == typeof(SapiWalk) ? Walker<SapiWalk>(Vanish) : Walker<BicycleRun>(Vanish);
        // PreviousWaypoint turns 1 once the second waypoint is reached, which is when its call has
        // been made.
        Assert.True(r.World.Host.RunUntil(() => r.Mover.PreviousWaypoint == 1, 3f));
        Assert.Equal(staysActive, r.Walker.ActiveSelf);
        r.Frames(60);
        Assert.Equal(staysActive, r.Walker.ActiveSelf);
        // Sixty frames are one second, so a cyclist gets about 3 units past z = 3, while a hidden
        // walker stays short of 3.5. The comparison binds tighter than ==, so this checks that
        // walker moved on exactly when it stays active.
        Assert.True(r.Walker.Position.Z > 3.5f == staysActive);
        Assert.DoesNotContain(r.World.Log.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Run_by_name_holds_only_until_the_next_frame_step()
    {
        RouteWorld r = Walker<CharacterWalk>(_ => { });
        Animator anim = r.Walker.GetComponent<Animator>()!;
        r.Frames(5);
        r.Walker.Call("Run");
        Assert.Equal("run", anim.CurrentState);
        // The mover is still under way, so the walker asks for its moving state again in this
        // frame and replaces the one set by name.
        r.Frames(1);
        Assert.Equal("walk", anim.CurrentState);
    }

    [Fact]
    public void A_walker_without_an_animator_says_so_once()
    {
        // No Animator is added here. Thirty frames must leave a single error line, and the missing
        // animation must not stop the mover.
        var r = new RouteWorld([Vector3.Zero, new(0f, 0f, 10f)]).With(o => o.AddComponent<CharacterWalk>());
        r.Frames(30);
        Assert.Single(r.World.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.True(r.Mover.isMoving());
    }

    [Theory]
    // The bus on the ferry or not, kinematic or not: afterwards it has no parent and the physics drives it.
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void The_ferrys_Hilang_releases_the_bus(bool onFerry, bool kinematic)
    {
        SceneObject bus = null!, ferry = null!;
        var world = new SopirNusantara.TestKit.TestWorld(scene =>
        {
            ferry = scene.CreateObject("Kapal");
            ferry.Position = new Vector3(0f, 0f, 50f);
            ferry.AddComponent<KapalWalk>();
            bus = scene.CreateObject("Bus", onFerry ? ferry : null);
            bus.Tag = Tags.Player;
            // Position is set after the parent, as a world position, so it is the same in all four
            // rows. The last assert then shows that losing the parent does not shift the bus.
            bus.Position = new Vector3(0f, 1f, 52f);
            bus.AddComponent<BlockCollider>().Size = new Vector3(2f, 2f, 8f);
            bus.AddComponent<RigidBody>().IsKinematic = kinematic;
        });
        world.Frames(1);
        // No frame is run after the call, so the release has to be complete when it returns.
        ferry.Call("Hilang");
        Assert.Null(bus.Parent);
        Assert.False(bus.GetComponent<RigidBody>()!.IsKinematic);
        Assert.Equal(new Vector3(0f, 1f, 52f), bus.Position);
    }

    [Fact]
    public void The_ferrys_Hilang_without_a_bus_is_logged_and_releases_nothing()
    {
        SceneObject ferry = null!;
        var world = new SopirNusantara.TestKit.TestWorld(scene =>
        {
            ferry = scene.CreateObject("Kapal");
            ferry.AddComponent<KapalWalk>();
        });
        world.Frames(1);
        ferry.Call("Hilang");
        // The bus is absent from this scene, so the call must end in one error line that names the
        // component.
        Assert.Single(world.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("KapalWalk", StringComparison.Ordinal));
    }
}
