/*
 * Writes small world mods into a temporary folder and follows them through the loader, the drive,
 * the job board and the mods panel. The good mod carries the shipped world's own text, so any
 * difference in behaviour comes from a mod being chosen and not from the world's content. The
 * choice is a setting under ModSystem.WorldKey that holds the mod's name. Each test writes its
 * mods before it scans the folder or starts the game on it.
 */
using SopirNusantara.Content.Buses;
using SopirNusantara.Content.Career;
using SopirNusantara.Content.Mods;
using SopirNusantara.Content.World;
using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;
using SopirNusantara.Game.World;

namespace SopirNusantara.Content.Tests.Mods;

/// <summary>World mods: the same loader and validator as the shipped world; chosen in the mods panel; a refused one falls back to the shipped world with its reasons shown.</summary>
public sealed class WorldModTests : IDisposable
{
    private readonly string _mods = Directory.CreateTempSubdirectory("mods-dunia-").FullName;

    public void Dispose() => Directory.Delete(_mods, recursive: true);

    private void WorldMod(string folder, string name, string text)
    {
        string dir = Path.Combine(_mods, folder);
        Directory.CreateDirectory(dir);
        // With two dollar signs only doubled braces interpolate, so the single ones stay as JSON.
        // The name goes in unescaped and must hold no quotes or backslashes.
        File.WriteAllText(Path.Combine(dir, "mod.json"),
            $$"""{ "name": "{{name}}", "author": "Pemain", "version": "1", "kind": "world", "gameVersion": "0.1.0", "world": { "file": "dunia.json" } }""");
        File.WriteAllText(Path.Combine(dir, "dunia.json"), text);
    }

    /// <summary>
    /// The last two rows edit the shipped text, so they depend on "finishes" and 608.3 occurring in
    /// it; without a match the world would stay whole and load.
    /// </summary>
    public static TheoryData<string, string, string> Broken => new()
    {
        { "not JSON", "{ \"name\": ", "not valid JSON" },
        { "no finishes", WorldFile.DefaultText.Replace("\"finishes\"", "\"tujuan\"", StringComparison.Ordinal), "finish" },
        { "start off the map", WorldFile.DefaultText.Replace("608.3", "99999.3", StringComparison.Ordinal), "start" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_world_is_refused_with_the_world_loader_s_reasons_and_a_good_one_loads(string name, string text, string reason)
    {
        // The a- and b- prefixes keep the good mod at index 0 and the broken one at index 1 of the
        // scan.
        WorldMod("a-baik", "Dunia Baik", WorldFile.DefaultText);
        WorldMod("b-rusak", "Dunia Rusak", text);
        List<ModReport> found = ModLoader.Scan(_mods, new HashSet<string>(), BusCatalogue.All);
        Assert.Equal(ModState.Loaded, found[0].State);
        Assert.Equal(ModState.Refused, found[1].State);
        // One matching problem is enough, since a broken world may give several; the message lists
        // them all.
        Assert.True(found[1].Problems.Any(p => p.Contains(reason, StringComparison.OrdinalIgnoreCase)), $"{name}: expected '{reason}' among: {string.Join(" | ", found[1].Problems)}");
        Assert.InRange(found[1].Problems.Count, 1, ModLimits.MaxProblems);
    }

    [Theory]
    [InlineData("Dunia Baik", true)]
    [InlineData("Dunia Rusak", false)]
    [InlineData("Dunia Hilang", false)]
    public void The_drive_plays_in_the_chosen_world_or_in_the_shipped_one_with_the_reasons_on_screen(string chosen, bool plays)
    {
        WorldMod("a-baik", "Dunia Baik", WorldFile.DefaultText);
        // An empty array is valid JSON but no world, so this mod is refused for its shape. No
        // folder holds "Dunia Hilang", which covers a chosen mod that is absent.
        WorldMod("b-rusak", "Dunia Rusak", "[]");
        var log = new MemoryLogSink();
        var settings = new MemorySettingsStore();
        // The choice and the mods folder are both set before the drive scene loads, because the
        // world is picked for that load.
        settings.SetText(ModSystem.WorldKey, chosen);
        var engine = new GameEngine(settings, new GameLog(log));
        var host = new HeadlessHost(engine);
        GameContent.Register(engine);
        engine.GetSystem<ModSystem>().Folder = _mods;
        engine.Scenes.Load(SceneNames.GamePlay);
        host.RunFrames(3);
        Assert.Equal(SceneNames.GamePlay, engine.ActiveScene.Name);
        Assert.NotNull(engine.FindFirst<WorldPlaces>());
        // The log line must appear exactly when the mod's world is played, so a silent fallback
        // fails the first case and a false claim fails the others.
        Assert.Equal(plays, log.Lines.Any(l => l.Message.Contains($"Playing in the world of the mod '{chosen}'", StringComparison.Ordinal)));
        string? notice = engine.GetSystem<ScreenNotices>().Showing;
        if (plays) Assert.Null(notice);
        else Assert.StartsWith($"Dunia mod '{chosen}' ditolak, dunia bawaan dipakai: ", notice, StringComparison.Ordinal);
        // Falling back to the shipped world must not be logged as an error.
        Assert.Equal(0, log.Count(LogLevel.Error, ""));
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("Dunia Baik", true)]
    public void In_a_world_mod_the_job_board_offers_none_of_the_shipped_worlds_lines(string chosen, bool empty)
    {
        WorldMod("a-baik", "Dunia Baik", WorldFile.DefaultText);
        var w = new Gameplay.PlayWorld(null, _mods);
        string career = Directory.CreateTempSubdirectory("karier-mod-").FullName;
        try
        {
            // Points the career at a temporary folder before the board is opened, which keeps the
            // test's career data apart from other runs.
            w.Engine.GetShared<CareerBook>().Folder = career;
            w.Settings.SetText(ModSystem.WorldKey, chosen);
            w.Click("TombolKarier");
            CareerBoard board = w.Engine.FindFirst<CareerBoard>()!;
            // The title's parent is the row, so this checks whether the whole first row is shown.
            Assert.Equal(!empty, board.JobTitles[0].Owner.Parent!.ActiveSelf);
            Assert.Equal(empty ? CareerBoard.NoLines : "", board.NoticeText!.Text);
            // Nothing to take: Ambil on a hidden row starts no drive.
            if (empty)
            {
                board.Ambil(0);
                Assert.Null(w.Engine.GetShared<CareerBook>().Job);
            }
        }
        finally
        {
            Directory.Delete(career, recursive: true);
        }
    }

    [Fact]
    public void The_mods_panel_chooses_a_world_and_chooses_it_off_again()
    {
        WorldMod("a-baik", "Dunia Baik", WorldFile.DefaultText);
        var w = new Gameplay.PlayWorld(null, _mods);
        w.Click("TombolMod");
        ModsPanel panel = w.Engine.FindFirst<ModsPanel>()!;
        // Only one mod is installed, so index 0 and Saklar0 both mean its row.
        Assert.Equal(("Pilih", "Dimuat — pilih untuk bermain di dunia ini"), (panel.SwitchCaptions[0].Text, panel.States[0].Text));
        w.Click("Saklar0");
        Assert.Equal("Dunia Baik", w.Settings.GetText(ModSystem.WorldKey));
        Assert.Equal("Dipilih", panel.SwitchCaptions[0].Text);
        w.Click("Saklar0");
        // A second click on the same switch clears the stored name instead of choosing again.
        Assert.Equal("", w.Settings.GetText(ModSystem.WorldKey));
    }
}
