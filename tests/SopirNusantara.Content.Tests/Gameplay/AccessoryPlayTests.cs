/*
 * Drives the accessory controls through simulated input and checks the lamps, materials, animators
 * and angles they change on the bus. Each test builds its own PlayWorld, goes from the menu into
 * the drive, then alternates input with a few simulated frames, because a change is looked for
 * only after the game has run. Lamps are judged in two ways: by whether a light object is active
 * and by which shared material its lens wears.
 */
using SopirNusantara.Content.Buses;
using SopirNusantara.Content.Gameplay;
using SopirNusantara.Engine;
using SopirNusantara.Game.Driving;
using SopirNusantara.Game.Gameplay;

namespace SopirNusantara.Content.Tests.Gameplay;

/// <summary>The accessory controls in the real drive: keys, buttons, the pad and the pedals, on the placed bus.</summary>
public class AccessoryPlayTests
{
    private static PlayWorld Drive()
    {
        var w = new PlayWorld();
        w.GoFromMenu(0, "KeSatu");
        return w;
    }

    [Fact]
    public void Keys_and_buttons_switch_the_placed_bus_and_light_their_faces()
    {
        PlayWorld w = Drive();
        VehicleManager vm = w.Bus.GetComponent<VehicleManager>()!;
        AccessoryPanel panel = w.Engine.FindFirst<AccessoryPanel>()!;
        // Face 0 belongs to the headlights button, so the L key must change the button's colour as
        // well as the bus.
        UiImage lightsFace = panel.Faces[0].GetComponent<UiImage>()!;
        Assert.Equal(AccessoryPanel.FaceOff, lightsFace.Color);

        w.Tap(Key.L);
        Assert.True(vm.LampuNyalaDepan!.ActiveSelf);
        Assert.Same(vm.LampuPutih, vm.LampuDepan!.SharedMaterial);
        Assert.Equal(AccessoryPanel.FaceOn, lightsFace.Color);

        // The high beam is a hold control: on while K is down, off again on its release.
        w.Key(Key.K, true);
        w.Host.RunFrames(3);
        Assert.True(vm.LampuJauh!.ActiveSelf);
        w.Key(Key.K, false);
        w.Host.RunFrames(1);
        Assert.False(vm.LampuJauh.ActiveSelf);
        // Letting go of the high beam must leave the headlights as L set them, with the lens still
        // white.
        Assert.Same(vm.LampuPutih, vm.LampuDepan.SharedMaterial);

        w.Click("TombolLampuStrobo");
        Assert.True(w.Game.StrobeBar!.ActiveSelf);
        w.Tap(Key.V);
        Assert.True(vm.WiperKiri!.GetComponent<Animator>()!.Enabled);
        Assert.True(vm.SuaraWiper!.ActiveSelf);
        w.Tap(Key.X);
        // X lights the left and right indicators together, unlike the pad shoulders, which light
        // one side each.
        Assert.Same(vm.LampuKuning, vm.LampuRetingKiri!.SharedMaterial);
        Assert.Same(vm.LampuKuning, vm.LampuRetingKanan!.SharedMaterial);
        Assert.Equal(0, w.Log.Count(LogLevel.Warning, "GameManager"));
        Assert.Equal(0, w.Log.Count(LogLevel.Error, ""));
    }

    [Fact]
    public void The_pad_shoulders_work_the_indicators_and_the_hatch_button_swings_the_hatch()
    {
        PlayWorld w = Drive();
        VehicleManager vm = w.Bus.GetComponent<VehicleManager>()!;
        // The button is held for two frames and then released; the indicator must stay on after
        // the release, so it latches, unlike the high beam.
        w.Engine.Input.SetGamepadButton(GamepadButton.RightShoulder, true);
        w.Host.RunFrames(2);
        w.Engine.Input.SetGamepadButton(GamepadButton.RightShoulder, false);
        w.Host.RunFrames(1);
        Assert.Same(vm.LampuKuning, vm.LampuRetingKanan!.SharedMaterial);
        Assert.True(vm.Reting!.ActiveSelf);
        w.Engine.Input.SetGamepadButton(GamepadButton.LeftShoulder, true);
        w.Host.RunFrames(1);
        // Choosing the left side puts the right lens back to its unlit material, so the two sides
        // exclude each other here.
        Assert.Same(vm.LampuMati, vm.LampuRetingKanan.SharedMaterial);
        Assert.Same(vm.LampuKuning, vm.LampuRetingKiri!.SharedMaterial);

        OpenDoor hatch = w.Bus.GetComponentInChildren<OpenDoor>()!;
        w.Click("TombolBagasi");
        w.Host.RunFrames(20);
        // Euler angles are read in 0 to 360, so a swing of 45 degrees in the negative direction
        // shows as 360 - 45 = 315.
        Assert.Equal(315f, hatch.Owner.LocalEulerAngles.Y, 0.05f);
        w.Click("TombolBagasi");
        w.Host.RunFrames(20);
        float y = hatch.Owner.LocalEulerAngles.Y;
        // A closed hatch may rest a hair to either side of zero, and -0.02 would read as 359.98,
        // so both ends of the range are accepted.
        Assert.True(y < 0.05f || y > 359.95f, $"hatch left at {y}");
    }

    [Fact]
    public void Brake_lights_follow_the_brake_and_the_reversing_light_follows_reversing()
    {
        PlayWorld w = Drive();
        VehicleManager vm = w.Bus.GetComponent<VehicleManager>()!;
        SceneObject reversingLamp = w.Bus.GetComponent<LensLight>()!.LightObject!;
        w.Key(Key.W, true);
        w.Host.RunSeconds(2f);
        w.Key(Key.W, false);
        // The bus must really be rolling forward; at a standstill the S key would not act as a
        // brake in the next step.
        Assert.True(w.Dynamics.Speed > 0.5f);
        Assert.False(vm.LampuNyalaBelakang!.ActiveSelf);

        w.Key(Key.S, true);
        w.Host.RunFrames(5);
        Assert.True(vm.LampuNyalaBelakang.ActiveSelf);
        Assert.Same(vm.LampuMerah, vm.LampuBelakang!.SharedMaterial);

        // Stopped, let go and pressed again the same pedal drives backwards: the lenses turn white and the lamp shines.
        Assert.True(w.Host.RunUntil(() => MathF.Abs(w.Dynamics.Speed) < 0.05f, 10f));
        // The pedal has to be released at the standstill before it is pressed again; only the new
        // press selects reverse.
        w.Key(Key.S, false);
        w.Host.RunFrames(3);
        w.Key(Key.S, true);
        // Negative throttle input is the sign that the game now treats S as driving backwards. It
        // is awaited rather than expected at a fixed frame.
        Assert.True(w.Host.RunUntil(() => w.Dynamics.ThrottleInput < -0.05f, 10f));
        w.Host.RunFrames(2);
        Assert.Same(vm.LampuPutih, vm.LampuBelakang.SharedMaterial);
        Assert.True(reversingLamp.ActiveSelf);
        // The same key is down as during braking, yet the brake lamp must be off because the pedal
        // now drives.
        Assert.False(vm.LampuNyalaBelakang.ActiveSelf);

        w.Key(Key.S, false);
        // Speed is negative in reverse, so this waits for the bus to slow to less than 0.3
        // backwards before the lenses must go dark.
        Assert.True(w.Host.RunUntil(() => w.Dynamics.Speed > -0.3f, 10f));
        w.Host.RunFrames(2);
        Assert.Same(vm.LampuMati, vm.LampuBelakang.SharedMaterial);
        Assert.False(reversingLamp.ActiveSelf);
    }
}
