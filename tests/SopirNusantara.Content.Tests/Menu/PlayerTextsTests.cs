/*
 * Compares an engine built without the content against one built through MenuWorld. The first must
 * show the engine's own help title and an empty advert catalogue, so the second's texts and
 * adverts can have come from nowhere but the registration.
 */
using SopirNusantara.Content.Texts;
using SopirNusantara.Engine;

namespace SopirNusantara.Content.Tests.Menu;

/// <summary>The platform's screens speak the game's language only because the content says so.</summary>
public class PlayerTextsTests
{
    [Fact]
    public void The_content_puts_in_its_texts_and_adverts_and_a_bare_engine_has_neither()
    {
        var bare = new GameEngine(log: new GameLog(new MemoryLogSink()));
        Assert.Equal("Shortcuts", bare.GetSystem<UiSystem>().HelpTitle);
        Assert.Empty(bare.GetSystem<HouseAdNetwork>().Catalogue);

        var w = new MenuWorld();
        // Held for one frame and released for the next, which makes a single tap.
        w.Engine.Input.SetKey(Key.F1, true);
        w.Host.RunFrames(1);
        w.Engine.Input.SetKey(Key.F1, false);
        w.Host.RunFrames(1);

        UiSystem ui = w.Engine.GetSystem<UiSystem>();
        Assert.True(ui.HelpVisible);
        Assert.Equal("Bantuan: tombol pintas", ui.HelpTitle);
        Assert.Contains(ui.HelpLines, l => l == "F1  Tampilkan atau sembunyikan bantuan ini");
        Assert.Same(HouseAdverts.All, w.Engine.GetSystem<HouseAdNetwork>().Catalogue);
    }
}
