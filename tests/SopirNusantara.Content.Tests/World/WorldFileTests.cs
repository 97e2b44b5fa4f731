/*
 * Checks that reading a world file refuses a damaged one with a fault naming the place, accepts
 * both bundled files without a warning, and that the menu reports a refused file and comes back to
 * its map. Each JSON fault begins as the bundled default text, which Broken parses afresh, changes
 * through one callback and writes out again, so no case sees another's edit. A case's name joins a
 * row of BrokenFiles to an arm of Make, so the two have to change together.
 */
using System.Text.Json.Nodes;
using SopirNusantara.Content.Tests.Menu;
using SopirNusantara.Content.World;
using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Content.Tests.World;

public class WorldFileTests
{
    /// <summary>The shipped world file with one change made to it.</summary>
    private static string Broken(Action<JsonObject> change)
    {
        JsonObject root = JsonNode.Parse(WorldFile.DefaultText)!.AsObject();
        change(root);
        return root.ToJsonString();
    }

    private static JsonObject Item(JsonObject root, string list, string key, string value)
    {
        // The first match wins. An item without the key reads as null and is passed over, and
        // finding no match throws, so a renamed id in the bundled file stops the test here instead
        // of leaving the edit undone.
        foreach (JsonNode? n in root[list]!.AsArray()) if ((string?)n![key] == value) return n.AsObject();
        throw new InvalidOperationException($"no {list} item with {key} = {value}");
    }

    /// <summary>
    /// The last two columns are fragments looked for inside a fault, so "edges[" leaves the index
    /// open. Places count from 0 but the menu's destinations from 1, which is why finishes[1] is
    /// set against destination 2.
    /// </summary>
    public static TheoryData<string, string, string> BrokenFiles() => new()
    {
        // case, the place named, what is said
        { "edge to a missing node", "edges[0] (\"jalan-raya\")", "\"to\" names node \"KA-lama\", which does not exist" },
        { "finish off the road", "finishes[0] (\"Sukamaju\")", "is off the road" },
        { "two stops in one place", "stops[1] (\"Halte 2\")", "stands in the same place as stops[0] (\"Halte 1\")" },
        { "road under water", "edges[", "the road is under water" },
        { "unreachable finish", "finishes[3] (\"Batu Jaya\")", "cannot be reached by road from the start" },
        { "finishes out of the menu's order", "finishes[1] (\"Tanjung Biru\")", "the menu's destination 2 is \"Karang Asri\"" },
        { "not JSON", "line ", "not valid JSON" },
    };

    private static string Make(string fault) => fault switch
    {
        "edge to a missing node" => Broken(r => r["edges"]![0]!["to"] = "KA-lama"),
        "finish off the road" => Broken(r => r["finishes"]![0]!["at"] = new JsonArray(1300f, 2900f)),
        "two stops in one place" => Broken(r => r["stops"]![1]!["at"] = r["stops"]![0]!["at"]!.DeepClone()),
        // Pull the southern coast road's middle out to sea.
        "road under water" => Broken(r => Item(r, "edges", "id", "pantai-selatan")["via"]![2] = new JsonArray(1350f, 200f)),
        // Without the ferry the eastern island cannot be reached.
        "unreachable finish" => Broken(r => r["edges"]!.AsArray().Remove(Item(r, "edges", "id", "kapal"))),
        "finishes out of the menu's order" => Broken(r =>
        {
            JsonArray f = r["finishes"]!.AsArray();
            // A JsonNode can have only one parent, so the items are cloned before they go back in.
            // Both clones are taken before the first write, or f[2] would get back the item just
            // put in f[1].
            JsonNode second = f[1]!.DeepClone(), third = f[2]!.DeepClone();
            f[1] = third;
            f[2] = second;
        }),
        "not JSON" => WorldFile.DefaultText[..2000],
        _ => throw new ArgumentException(fault),
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_world_file_is_refused_with_every_fault_named_by_its_place(string fault, string place, string said)
    {
        var e = Assert.Throws<WorldFileException>(() => WorldFile.Load(Make(fault), "world.json"));
        // One and the same fault must hold both the place and the words; further faults beside it
        // are allowed.
        Assert.Contains(e.Faults, f => f.Contains(place, StringComparison.Ordinal) && f.Contains(said, StringComparison.Ordinal));
        Assert.Contains("world.json", e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(WorldFile.DefaultName)]
    [InlineData(WorldFile.TestLoopName)]
    public void The_bundled_world_files_are_sound_without_a_warning(string name)
    {
        WorldReadResult read = WorldFile.Read(name == WorldFile.DefaultName ? WorldFile.DefaultText : WorldFile.TestLoopText, name);
        // Read returns its faults with a null Layout where Load throws, so they can be joined into
        // the failure message.
        Assert.True(read.Layout != null, string.Join("\n", read.Faults));
        Assert.Empty(read.Warnings);
        Assert.Equal(7, read.Layout.Map.Finishes.Count);
    }

    [Fact]
    public void From_the_menu_a_broken_world_says_why_on_the_loading_panel_and_in_the_log_then_the_map_comes_back()
    {
        var w = new MenuWorld(worldText: Make("edge to a missing node"));
        w.Click("NextCar");
        w.Click("SelectCar");
        w.Click("KeDua");
        // IsDone also turns true for a load that failed; Failed, checked below, tells the two
        // apart.
        Assert.True(w.Host.RunUntil(() => w.Menu.Loading is { IsDone: true }, 5f), "the load never ended");
        w.Host.RunFrames(1);

        Assert.True(w.Menu.Loading!.Failed);
        Assert.Equal(SceneNames.GameMenu, w.Engine.ActiveScene.Name);
        Assert.True(w.Menu.CanvasLoading!.ActiveSelf);
        Assert.Contains("gagal", w.Menu.loadingText!.Text, StringComparison.Ordinal);
        Assert.Contains("edges[0]", w.Menu.loadingText.Text, StringComparison.Ordinal);
        Assert.Contains(w.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("\"to\" names node \"KA-lama\"", StringComparison.Ordinal));

        // Nothing is clicked here: the panel has to close by itself, within a second of
        // FailedLoadSeconds.
        Assert.True(w.Host.RunUntil(() => !w.Menu.CanvasLoading.ActiveSelf, w.Menu.FailedLoadSeconds + 1f));
        Assert.True(w.Menu.CanvasMap!.ActiveSelf);
        // And the menu still works: a second try loads the same (still broken) world and fails the same way.
        w.Click("KeDua");
        Assert.True(w.Menu.CanvasLoading.ActiveSelf);
    }
}
