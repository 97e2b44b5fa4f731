using SopirNusantara.Content.Scenes;
using SopirNusantara.Game.Gameplay;

namespace SopirNusantara.Content.Tests.Layering;

/// <summary>
/// The projects and the engine's namespaces point one way: read from the built assemblies, so a use hidden in a
/// method body or a lambda counts as much as a using line.
/// </summary>
public class LayeringTests
{
    // The engine's namespaces from the bottom up: each may use only those on lower lines.
    private static readonly Dictionary<string, int> EngineLayers = Layers(
        ["Clock", "Files"],
        ["Diagnostics"],
        ["Core"],
        ["Settings", "Input", "Net"],
        ["Physics", "Rendering", "Animation", "Audio", "Ads"],
        ["Vehicles", "Sky", "UI", "Particles"],
        ["CameraModes", "Device"],
        ["Replays"],
        ["Hosting"]);

    // The game's folders from the bottom up.
    private static readonly Dictionary<string, int> GameLayers = Layers(
        ["Settings"],
        ["Pooling", "Convoy"],
        ["World"],
        ["Driving"],
        ["Traffic"],
        ["Cameras"],
        ["Gameplay", "Menu", "Ads", "Rendering", "Demo", "Career"]);

    private static string PathOf(Type t) => t.Assembly.Location;

    private static readonly string EnginePath = PathOf(typeof(GameEngine));
    private static readonly string GamePath = PathOf(typeof(GameManager));
    private static readonly string ContentPath = PathOf(typeof(GamePlayScene));

    [Theory]
    [InlineData("SopirNusantara.Game", "Raylib-cs")]
    [InlineData("SopirNusantara.Game", "Jitter2")]
    [InlineData("SopirNusantara.Content", "Raylib-cs")]
    [InlineData("SopirNusantara.Content", "Jitter2")]
    [InlineData("SopirNusantara.Engine", "SopirNusantara.Game")]
    [InlineData("SopirNusantara.Engine", "SopirNusantara.Content")]
    [InlineData("SopirNusantara.Engine", "SopirNusantara.Engine.Raylib")]
    [InlineData("SopirNusantara.Engine", "Raylib-cs")]
    [InlineData("SopirNusantara.Game", "SopirNusantara.Content")]
    public void An_assembly_does_not_reference_one_above_it_or_a_library_it_must_not_see(string assembly, string forbidden)
    {
        string path = Path.Combine(Path.GetDirectoryName(EnginePath)!, assembly + ".dll");
        Assert.DoesNotContain(forbidden, TypeReferences.AssemblyReferences(path));
    }

    [Fact]
    public void Each_engine_namespace_uses_only_those_below_it()
    {
        IReadOnlySet<TypeUse> uses = TypeReferences.Read(EnginePath);
        Assert.DoesNotContain(FolderNamespaces(uses, "SopirNusantara.Engine"), n => !EngineLayers.ContainsKey(n));
        Assert.Empty(LayerRules.UpwardUses(uses, "SopirNusantara.Engine", EngineLayers));
    }

    [Fact]
    public void Each_game_folder_uses_only_those_below_it()
    {
        IReadOnlySet<TypeUse> uses = TypeReferences.Read(GamePath);
        Assert.DoesNotContain(FolderNamespaces(uses, "SopirNusantara.Game"), n => !GameLayers.ContainsKey(n));
        Assert.Empty(LayerRules.UpwardUses(uses, "SopirNusantara.Game", GameLayers));
        Assert.Empty(LayerRules.Cycles(uses, "SopirNusantara.Game"));
    }

    [Fact]
    public void The_shipped_world_does_not_use_the_test_loop()
    {
        Assert.DoesNotContain(TypeReferences.Read(ContentPath),
            u => u.FromNamespace == "SopirNusantara.Content.World" && u.ToNamespace == "SopirNusantara.Content.TestWorld");
    }

    // Every folder of the assembly has to have its place in the table: a new one is not let through unchecked, nor
    // a type left in the assembly's own namespace outside every folder (named "" here).
    private static HashSet<string> FolderNamespaces(IEnumerable<TypeUse> uses, string root) =>
        uses.Select(u => u.FromNamespace).Where(n => n == root || n.StartsWith(root + ".", StringComparison.Ordinal))
            .Select(n => n == root ? "" : n[(root.Length + 1)..].Split('.')[0]).ToHashSet();

    private static Dictionary<string, int> Layers(params string[][] bottomUp)
    {
        var d = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < bottomUp.Length; i++)
            foreach (string n in bottomUp[i]) d[n] = i;
        return d;
    }
}
