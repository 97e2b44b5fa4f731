/*
 * Checks how the camera controller switches between the driver, follow and orbit views and which
 * bus it follows. Each test builds a CameraWorld, acts through keys or direct calls, runs frames
 * so that the controller can respond, and compares a short state text or the camera's position.
 * The bus with the Player tag is the target, and moving the tag moves the camera. The first bus
 * faces +X, which explains the expected yaw of 90° and the offsets along X.
 */
using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.Cameras;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Game.Tests.Cameras;

public class CameraControllerTests
{
    /// <summary>
    /// Each operation runs at least one frame, so operations in a list are handled one after
    /// another and never merged.
    /// </summary>
    private static void Do(CameraWorld w, string op)
    {
        switch (op)
        {
            case "C": w.PressC(); break;
            // Holding the key must count as a single press: the expected state is the same as
            // after one "C".
            case "Chold": w.PressC(5); break;
            case "Fire3":
                // The camera button is bound to the left shift key by default.
                w.World.Engine.Input.SetKey(Key.LeftShift, true);
                // One frame down and one up, so a second "Fire3" is seen as a new press.
                w.Frames(1);
                w.World.Engine.Input.SetKey(Key.LeftShift, false);
                w.Frames(1);
                break;
            case "Next": w.Controller.NextCameraMode(); w.Frames(1); break;
            case "Sopir": w.Controller.CameraSopir(); w.Frames(1); break;
            case "Follow": w.Controller.CameraFollow(); w.Frames(1); break;
            case "Orbit": w.Controller.CameraOrbit(); w.Frames(1); break;
            default: throw new ArgumentException(op);
        }
    }

    [Theory]
    // Operations in order, then: mode, mirror camera / mirror glass / look-around shown, and the view the camera is in.
    [InlineData("", "Follow 001 Follow")]
    [InlineData("C", "Orbit 000 Orbit")]
    [InlineData("C C", "Supir 111 Supir")]
    [InlineData("C C C", "Follow 000 Follow")]
    [InlineData("Chold", "Orbit 000 Orbit")]
    [InlineData("Fire3 Fire3", "Supir 111 Supir")]
    [InlineData("Sopir", "Supir 001 Supir")]
    [InlineData("Follow Sopir", "Supir 000 Supir")]
    [InlineData("Orbit Next", "Supir 111 Supir")]
    [InlineData("C C Orbit", "Orbit 000 Orbit")]
    [InlineData("C C Follow", "Follow 000 Follow")]
    public void Modes_cycle_driver_follow_orbit_and_the_mirror_and_look_around_show_only_when_cycled_into_the_driver_view(string ops, string state)
    {
        var w = new CameraWorld();
        // From the starting Follow the cycle runs Orbit, Supir, Follow. Cycling into Supir turns
        // all three flags on, and choosing Follow or Orbit clears them. Choosing Supir directly
        // leaves them alone: 001 stays 001 from the start, but is 000 after "Follow Sopir".
        foreach (string op in ops.Split(' ', StringSplitOptions.RemoveEmptyEntries)) Do(w, op);
        Assert.Equal(state, w.State());
    }

    [Fact]
    public void Two_changes_in_one_frame_switch_once_from_the_old_mode_straight_to_the_last()
    {
        var w = new CameraWorld();
        w.World.Engine.Input.SetKey(Key.C, true);
        // The call and the key press fall in the same frame. The call asks for Orbit and the key
        // moves one on from there, so the result is Supir.
        w.Controller.CameraOrbit();
        w.Frames(1);
        w.World.Engine.Input.SetKey(Key.C, false);
        w.Frames(1);
        Assert.Equal("Supir 111 Supir", w.State());
        // The orbit view was never entered: a reset would have turned it to face the way the bus does (+X).
        Assert.Equal(0f, w.Controller.Orbit.Yaw);

        // Entering it later resets it.
        w.PressC();
        // The first press leads from Supir to Follow, this one to Orbit.
        w.PressC();
        Assert.Equal("Orbit 000 Orbit", w.State());
        Assert.Equal(90f, w.Controller.Orbit.Yaw, 0.01f);
    }

    [Fact]
    public void While_disabled_nothing_moves_and_only_the_direct_operations_change_the_mode_which_is_entered_on_enable()
    {
        var w = new CameraWorld();
        w.Controller.Enabled = false;
        w.Camera.Position = new Vector3(100f, 100f, 100f);
        // Neither these two calls nor the key may have an effect while the controller is disabled.
        w.Controller.NextCameraMode();
        w.Controller.ResetCamera();
        w.PressC();
        Assert.Equal(ModeEnum.Follow, w.Controller.mode);
        Assert.Equal(new Vector3(100f, 100f, 100f), w.Camera.Position);

        // Unlike the calls above, this one is remembered while disabled, though the camera stays
        // where it is.
        w.Controller.CameraOrbit();
        w.Frames(1);
        Assert.Equal(new Vector3(100f, 100f, 100f), w.Camera.Position);
        w.Controller.Enabled = true;
        // No frame runs after enabling, so the chosen view must be entered by the enabling itself.
        Assert.Equal("Orbit 000 Orbit", w.State());
        Assert.Equal(90f, w.Controller.Orbit.Yaw, 0.01f);
    }

    [Theory]
    [InlineData("Sopir", "Supir")]
    [InlineData("Follow", "Follow")]
    [InlineData("Orbit", "Orbit")]
    public void Giving_the_Player_tag_to_another_bus_resets_the_camera_onto_it_with_its_view_settings(string op, string mode)
    {
        var w = new CameraWorld();
        Do(w, op);
        // The tag is taken off the first bus before the second gets it, so there is one Player
        // when the frame runs.
        w.Bus.Tag = "";
        w.Bus2.Tag = Tags.Player;
        w.Frames(1);
        Assert.Same(w.Bus2, w.Controller.Target);
        Assert.Equal(mode, w.View(w.Bus2));
        // These are the second bus's own settings; the first bus is followed from 10 m behind and
        // 3.5 m up.
        Assert.Equal(20f, w.Controller.Follow.Distance);
        Assert.Equal(6f, w.Controller.Follow.Height);
        Assert.Equal(20f, w.Controller.Orbit.Distance);
        Assert.Same(w.Bus2.Find("Supir"), w.Controller.Supir.AttachPoint);
    }

    [Theory]
    // Aiming at the centre of mass (1 m above the bus's origin) or at the origin.
    [InlineData(true, 1f)]
    [InlineData(false, 0f)]
    public void The_follow_view_aims_at_the_centre_of_mass_only_when_asked(bool followCenterOfMass, float above)
    {
        var w = new CameraWorld(c => c.followCenterOfMass = followCenterOfMass);
        // The follow height of 3.5 m is added to the aim point: 4.5 m above the bus's origin for
        // the centre of mass, 3.5 m otherwise.
        Assert.Equal(w.Bus.Position.Y + above + 3.5f, w.Camera.Position.Y, 0.01f);
        // Behind the bus, which faces +X.
        Assert.Equal(w.Bus.Position.X - 10f, w.Camera.Position.X, 0.01f);
    }

    [Fact]
    public void Without_a_Player_the_camera_stays_put_until_one_appears()
    {
        var w = new CameraWorld();
        w.Bus.Tag = "";
        w.Frames(1);
        Assert.Null(w.Controller.Target);
        Vector3 before = w.Camera.Position;
        // With no target the camera does not move, but the press still changes the mode, so the
        // second bus is later met in Orbit.
        w.PressC();
        Assert.Equal(before, w.Camera.Position);
        w.Bus2.Tag = Tags.Player;
        w.Frames(1);
        Assert.Equal("Orbit", w.View(w.Bus2));
        // Running without a target must not log errors either.
        Assert.DoesNotContain(w.World.Log.Lines, l => l.Level == LogLevel.Error);
    }
}
