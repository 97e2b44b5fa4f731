/*
 * Checks how key and gamepad bindings are looked up, changed, checked for clashes and stored.
 * Tests build ControlBindings over an in-memory settings store, change it through the setters or
 * by putting raw text in the store first, then compare what the lookups return. A second
 * ControlBindings over the same store stands for the next run of the game. Text that is not an
 * exact, allowed name must give the action's default.
 */
using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Game.Tests.Settings;

public class ControlBindingsTests
{
    [Fact]
    public void The_defaults_have_no_conflict_and_every_action_has_a_key()
    {
        var b = new ControlBindings(new MemorySettingsStore());
        // Walking the enum means that an action added later without a default key, or with one
        // already in use, fails here.
        foreach (DrivingAction a in Enum.GetValues<DrivingAction>())
        {
            Assert.NotEqual(Key.None, b.KeyOf(a));
            Assert.Null(b.ConflictOf(a));
        }
    }

    [Fact]
    public void A_key_taken_twice_is_a_conflict_on_both_sides_until_one_moves_and_a_reset_restores_all()
    {
        var store = new MemorySettingsStore();
        var b = new ControlBindings(store);
        Assert.True(b.SetKey(DrivingAction.Horn, Key.L));
        // L is the default key of the main lights, so SetKey accepts the double use and reports it
        // only through ConflictOf, which names the other action from either side.
        Assert.Equal(DrivingAction.MainLights, b.ConflictOf(DrivingAction.Horn));
        Assert.Equal(DrivingAction.Horn, b.ConflictOf(DrivingAction.MainLights));
        // South is the handbrake's default button, so a clash of pad buttons is reported by the
        // same ConflictOf as a clash of keys.
        b.SetPad(DrivingAction.Map, GamepadButton.South);
        Assert.Equal(DrivingAction.Handbrake, b.ConflictOf(DrivingAction.Map));

        // Moving the other action away ends the key conflict; the stored bindings are what a new reader sees.
        b.SetKey(DrivingAction.MainLights, Key.J);
        Assert.Null(b.ConflictOf(DrivingAction.Horn));
        var again = new ControlBindings(store);
        Assert.Equal(Key.L, again.KeyOf(DrivingAction.Horn));
        Assert.Equal(Key.J, again.KeyOf(DrivingAction.MainLights));

        b.ResetAll();
        Assert.Equal(Key.H, b.KeyOf(DrivingAction.Horn));
        Assert.Equal(Key.L, b.KeyOf(DrivingAction.MainLights));
        // Map has no button by default, so the reset must clear the South set above and not merely
        // end the clash.
        Assert.Null(b.PadOf(DrivingAction.Map));
    }

    /// <summary>
    /// Throttle defaults to W, so a row expecting W means the stored text was refused. None is
    /// accepted as a real choice and leaves the action without a key.
    /// </summary>
    [Theory]
    [InlineData("Q", Key.Q)]
    [InlineData("Escape", Key.W)] // kept by the game
    [InlineData("q", Key.W)] // names are exact
    [InlineData("23", Key.W)] // a number is not a key's name
    [InlineData("Count", Key.W)]
    [InlineData("None", Key.None)]
    public void Stored_key_names_are_read_strictly(string stored, Key expected)
    {
        var store = new MemorySettingsStore();
        store.SetText(ControlBindings.KeyOfSetting(DrivingAction.Throttle), stored);
        Assert.Equal(expected, new ControlBindings(store).KeyOf(DrivingAction.Throttle));
    }

    /// <summary>Names the controls panel never writes; each must leave the brake on its default S.</summary>
    public static TheoryData<string> JunkKeyNames =>
    [
        " W", "W ", "\tW", "W\n", "+5", "-1", "5", "0x17", "W,S", "S, W", "W|S", "w", "W\0", "\uFF37", "LEFTSHIFT", "leftShift",
        "Key.W", "None ", "", " ",
    ];

    [Theory]
    [MemberData(nameof(JunkKeyNames))]
    public void A_key_name_with_anything_more_or_less_than_a_keys_name_reads_as_the_default(string stored)
    {
        var store = new MemorySettingsStore();
        store.SetText(ControlBindings.KeyOfSetting(DrivingAction.Brake), stored);
        // The same junk is tried on the pad: " W" becomes " South", while names without a capital
        // W go in unchanged. Brake has no default button, so a refused name reads as null.
        store.SetText(ControlBindings.PadOfSetting(DrivingAction.Brake), stored.Replace("W", "South", StringComparison.Ordinal));
        var b = new ControlBindings(store);
        Assert.Equal(Key.S, b.KeyOf(DrivingAction.Brake));
        Assert.Null(b.PadOf(DrivingAction.Brake));
    }

    [Theory]
    [InlineData("W", Key.W, "South", GamepadButton.South)]
    [InlineData("LeftShift", Key.LeftShift, "DPadUp", GamepadButton.DPadUp)]
    [InlineData("Digit1", Key.Digit1, "RightStick", GamepadButton.RightStick)]
    public void The_names_the_controls_panel_writes_are_read_back(string key, Key expectedKey, string pad, GamepadButton expectedPad)
    {
        var store = new MemorySettingsStore();
        store.SetText(ControlBindings.KeyOfSetting(DrivingAction.Brake), key);
        store.SetText(ControlBindings.PadOfSetting(DrivingAction.Brake), pad);
        var b = new ControlBindings(store);
        Assert.Equal(expectedKey, b.KeyOf(DrivingAction.Brake));
        Assert.Equal(expectedPad, b.PadOf(DrivingAction.Brake));
    }

    [Fact]
    public void Keys_the_game_keeps_cannot_be_bound()
    {
        var b = new ControlBindings(new MemorySettingsStore());
        // A refused key makes SetKey return false and leaves the old binding in place, here the
        // default W.
        Assert.False(b.SetKey(DrivingAction.Throttle, Key.Escape));
        Assert.False(b.SetKey(DrivingAction.Throttle, Key.F1));
        Assert.Equal(Key.W, b.KeyOf(DrivingAction.Throttle));
    }
}
