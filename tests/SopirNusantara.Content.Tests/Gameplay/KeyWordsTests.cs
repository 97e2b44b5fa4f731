/*
 * Checks that key labels come out in Indonesian once the UI system has been given the Indonesian
 * texts, while letters and arrows keep their own sign.
 */
using SopirNusantara.Content.Texts;
using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Content.Tests.Gameplay;

public class KeyWordsTests
{
    [Theory]
    [InlineData(Key.Comma, "Koma")]
    [InlineData(Key.Period, "Titik")]
    [InlineData(Key.Space, "Spasi")]
    [InlineData(Key.W, "W")]
    [InlineData(Key.Left, "←")]
    public void Keys_whose_names_are_words_read_in_Indonesian(Key key, string shown)
    {
        var engine = new GameEngine(new MemorySettingsStore(), new GameLog(new MemoryLogSink()));
        engine.GetSystem<UiSystem>().Texts = IndonesianTexts.Create();
        UiSystem ui = engine.GetSystem<UiSystem>();
        Assert.Equal(shown, ui.KeyLabel(key));
    }

    [Fact]
    public void The_controls_panel_names_the_look_keys_in_Indonesian()
    {
        var engine = new GameEngine(new MemorySettingsStore(), new GameLog(new MemoryLogSink()));
        engine.GetSystem<UiSystem>().Texts = IndonesianTexts.Create();
        var bindings = new ControlBindings(engine.Settings);
        // The store is empty, so this reads the default binding, the comma key; Describe gets its
        // wording from the KeyLabel function passed in.
        Assert.Equal("Koma", bindings.Describe(DrivingAction.LookLeft, engine.GetSystem<UiSystem>().KeyLabel));
    }
}
