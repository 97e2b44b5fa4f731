using SopirNusantara.Content.Buses;
using SopirNusantara.Engine;

namespace SopirNusantara.Content.Mods;

/// <summary>
/// The mods of this run of the game: scanned once when first asked, again when the player switches one on or off.
/// Which mods are off is kept in the settings under <see cref="OffKey"/>. With no folder set (tests, tools) there
/// are no mods.
/// </summary>
public sealed class ModSystem : EngineSystem
{
    /// <summary>Text: names of the mods the player switched off, one a line.</summary>
    public const string OffKey = "ModsOff";

    /// <summary>Text: the name of the world mod chosen to play in instead of the shipped world; empty for the shipped one.</summary>
    public const string WorldKey = "ModWorld";

    /// <summary>Shown when the chosen world cannot be played; the reasons follow.</summary>
    public const string WorldRefusedNotice = "Dunia mod '{0}' ditolak, dunia bawaan dipakai: {1}";

    private List<ModReport>? _reports;

    /// <summary>Where the mods are; null for none.</summary>
    public string? Folder { get; set; }

    public IReadOnlyList<ModReport> Reports => _reports ??= Scan();

    /// <summary>The buses of the mods that loaded, after the game's own in the garage.</summary>
    public IEnumerable<BusDesign> Buses
    {
        get
        {
            foreach (ModReport r in Reports)
            {
                if (r.State == ModState.Loaded && r.Bus != null) yield return r.Bus;
            }
        }
    }

    /// <summary>The horn mod in use, if any.</summary>
    public ModReport? Horn => Reports.FirstOrDefault(r => r.State == ModState.Loaded && r.Kind == ModKind.Horn);

    public IEnumerable<ModReport> LiveriesFor(BusDesign bus) =>
        Reports.Where(r => r.State == ModState.Loaded && r.Kind == ModKind.Livery && ModLoader.Matches(bus, r.LiveryFor!));

    public HashSet<string> OffNames()
    {
        string stored = Engine.Settings.GetText(OffKey);
        return new HashSet<string>(stored.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries), StringComparer.Ordinal);
    }

    /// <summary>Switches a mod on or off and reads the mods again; the garage's list follows at its next start.</summary>
    public void Toggle(string name)
    {
        HashSet<string> off = OffNames();
        if (!off.Remove(name)) off.Add(name);
        var sorted = off.ToList();
        sorted.Sort(StringComparer.Ordinal);
        Engine.Settings.SetText(OffKey, string.Join('\n', sorted));
        Rescan();
    }

    /// <summary>The world mod chosen in the mods panel, by name; empty for the shipped world.</summary>
    public string ChosenWorld => Engine.Settings.GetText(WorldKey);

    /// <summary>Chooses a world mod to play in, or the shipped world again when it was the chosen one.</summary>
    public void ChooseWorld(string name) => Engine.Settings.SetText(WorldKey, ChosenWorld == name ? "" : name);

    /// <summary>
    /// The text of the chosen world mod, or null for the shipped world. A chosen world that is refused, off or gone
    /// gives null too, with its reasons on screen and in the log.
    /// </summary>
    public string? WorldText()
    {
        string chosen = ChosenWorld;
        if (chosen.Length == 0) return null;
        ModReport? world = Reports.FirstOrDefault(r => r.Kind == ModKind.World && r.Name == chosen);
        if (world is { State: ModState.Loaded, WorldText: { } text })
        {
            Engine.Log.Info($"Playing in the world of the mod '{chosen}'.");
            return text;
        }
        string why = world == null ? "mod itu tidak ada lagi" : world.State == ModState.Off ? "mod itu dimatikan" : string.Join("; ", world.Problems);
        if (why.Length > 300) why = why[..300] + "…";
        Engine.Log.Warning($"The chosen world mod '{chosen}' cannot be played ({why}); the shipped world is used.");
        Engine.GetSystem<ScreenNotices>().Show(string.Format(System.Globalization.CultureInfo.InvariantCulture, WorldRefusedNotice, chosen, why), 10f);
        return null;
    }

    public void Rescan()
    {
        _reports = null;
        Engine.GetSystem<BusFleet>().Reset();
    }

    private List<ModReport> Scan()
    {
        if (Folder == null) return [];
        List<ModReport> reports = ModLoader.Scan(Folder, OffNames(), BusCatalogue.All);
        foreach (ModReport r in reports)
        {
            // One line a mod, however many problems it has: a bad folder cannot flood the log.
            if (r.State == ModState.Refused) Engine.Log.Warning($"Mod '{r.Name}' refused: {string.Join("; ", r.Problems)}");
            else if (r.State == ModState.Loaded) Engine.Log.Info($"Mod '{r.Name}' ({r.Kind?.ToString().ToLowerInvariant()}) by {r.Author} loaded" + (r.Warnings.Count > 0 ? ": " + string.Join("; ", r.Warnings.Take(ModLimits.MaxProblems)) : "."));
        }
        return reports;
    }
}
