/*
 * Checks that Escape freezes and resumes the drive and that a rebound throttle key takes over from
 * W, each in its own PlayWorld started from the menu.
 */
using SopirNusantara.Content.Options;
using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Content.Tests.Gameplay;

public class PauseMenuTests
{
    [Fact]
    public void Escape_pauses_the_drive_the_screen_takes_no_keys_and_escape_again_resumes()
    {
        var w = new PlayWorld();
        w.GoFromMenu(0, "KeSatu");
        w.Key(Key.W, true);
        w.Host.RunSeconds(2f);
        w.Tap(Key.Escape);
        PauseMenu pause = w.Engine.FindFirst<PauseMenu>()!;
        Assert.True(pause.IsOpen);
        Assert.True(w.Engine.Time.Paused);
        // Position, exact game time and lamp state are compared as one tuple, so a change in any
        // of them during the pause fails. W stays held throughout, which is why the bus moves
        // again on resuming.
        var frozen = (w.Bus.Position, w.Engine.Time.ElapsedExact, w.Game.LampuOn);

        w.Tap(Key.L);
        w.Host.RunSeconds(1f);
        Assert.Equal(frozen, (w.Bus.Position, w.Engine.Time.ElapsedExact, w.Game.LampuOn));

        w.Tap(Key.Escape);
        Assert.False(pause.IsOpen);
        Assert.False(w.Engine.Time.Paused);
        w.Host.RunFrames(5);
        Assert.NotEqual(frozen.Position, w.Bus.Position);
    }

    [Fact]
    public void A_rebound_throttle_drives_the_bus_and_f1_shows_it()
    {
        var store = new MemorySettingsStore();
        // Written through a separate ControlBindings into the store that PlayWorld then receives,
        // so the game starts with the new key.
        new ControlBindings(store).SetKey(DrivingAction.Throttle, Key.I);
        var w = new PlayWorld(store);
        w.GoFromMenu(0, "KeSatu");
        w.Key(Key.W, true);
        w.Host.RunSeconds(1.5f);
        Assert.True(MathF.Abs(w.Dynamics.Speed) < 0.3f, "W still drives");
        w.Key(Key.W, false);
        w.Key(Key.I, true);
        w.Host.RunSeconds(2f);
        Assert.True(w.Dynamics.Speed > 2f, "the new key does not drive");

        w.Tap(Key.F1);
        // Only the letter is replaced; the up arrow stays listed beside it.
        Assert.Contains("I / ↑  Gas", string.Join("\n", w.Engine.GetSystem<UiSystem>().HelpLines));
    }
}
