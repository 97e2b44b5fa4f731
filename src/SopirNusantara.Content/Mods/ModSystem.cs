using SopirNusantara.Content.Buses;
using SopirNusantara.Engine;

namespace SopirNusantara.Content.Mods;

/// <summary>
/// The mods of this run of the game: scanned on a worker thread as soon as the folder is known (so the window opens
/// and the menu builds meanwhile), again when the player switches one on or off. Whatever needs the result waits for
/// what is left of the scan; the mods panel does not wait and shows the scan under way. Which mods are off is kept in
/// the settings under <see cref="OffKey"/>. With no folder set (tests, tools) there are no mods.
/// </summary>
public sealed class ModSystem : EngineSystem
{
    /// <summary>Text: names of the mods the player switched off, one a line.</summary>
    public const string OffKey = "ModsOff";

    /// <summary>Text: the name of the world mod chosen to play in instead of the shipped world; empty for the shipped one.</summary>
    public const string WorldKey = "ModWorld";

    /// <summary>Shown when the chosen world cannot be played; the reasons follow.</summary>
    public const string WorldRefusedNotice = "Dunia mod '{0}' ditolak, dunia bawaan dipakai: {1}";

    /// <summary>Shown in the mods panel while the folder is read.</summary>
    public const string ScanningNotice = "Membaca folder mod…";

    private List<ModReport> _reports = [];
    private Task<List<ModReport>>? _scan;
    private string? _folder;

    /// <summary>Where the mods are; null for none. Setting it starts reading them.</summary>
    public string? Folder
    {
        get => _folder;
        set
        {
            _folder = value;
            Rescan();
        }
    }

    /// <summary>Every mod as the last scan found it, waiting for a scan under way to finish.</summary>
    public IReadOnlyList<ModReport> Reports
    {
        get
        {
            if (_scan != null) Finish();
            return _reports;
        }
    }

    /// <summary>The mods as last read, without waiting for a scan under way; see <see cref="Scanning"/>.</summary>
    public IReadOnlyList<ModReport> Latest => _reports;

    /// <summary>Whether the folder is being read again.</summary>
    public bool Scanning => _scan != null;

    /// <summary>Bumped whenever a scan's result is taken in, for views that show it.</summary>
    public int Version { get; private set; }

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

    /// <summary>
    /// The horn and telolet sounds a bus gets from the mods: each from the horn mod for that bus when it brings that
    /// sound, else from the horn mod for every bus; null where no mod brings one.
    /// </summary>
    public (AudioClip? Horn, AudioClip? Telolet) HornsFor(BusDesign bus)
    {
        ModReport? own = null, every = null;
        foreach (ModReport r in Reports)
        {
            if (r.State != ModState.Loaded || r.Kind != ModKind.Horn) continue;
            if (r.HornFor == null) every ??= r;
            else if (ModLoader.Matches(bus, r.HornFor)) own ??= r;
        }
        return (own?.Horn ?? every?.Horn, own?.Telolet ?? every?.Telolet);
    }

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
        bool nowOff = !off.Remove(name);
        if (nowOff) off.Add(name);
        // The row shows the switch at once; what follows from it (a livery losing its bus) comes with the scan.
        foreach (ModReport r in _reports)
        {
            if (r.Name != name) continue;
            r.State = nowOff ? ModState.Off : ModState.Reading;
            r.Problems.Clear();
            r.Warnings.Clear();
        }
        var sorted = off.ToList();
        sorted.Sort(StringComparer.Ordinal);
        Engine.Settings.SetText(OffKey, string.Join('\n', sorted));
        Rescan();
    }

    /// <summary>The world mod chosen in the mods panel, by name; empty for the shipped world.</summary>
    public string ChosenWorld => Engine.Settings.GetText(WorldKey);

    /// <summary>Chooses a world mod to play in, or the shipped world again when it was the chosen one.</summary>
    public void ChooseWorld(string name) => Engine.Settings.SetText(WorldKey, ChosenWorld == name ? "" : name);

    /// <summary>Whether the drive will play in a world mod (chosen and loaded), told without a word on screen.</summary>
    public bool PlaysWorldMod
    {
        get
        {
            string chosen = ChosenWorld;
            if (chosen.Length == 0) return false;
            foreach (ModReport r in Reports) if (r.Kind == ModKind.World && r.Name == chosen && r.State == ModState.Loaded && r.WorldText != null) return true;
            return false;
        }
    }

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

    /// <summary>Reads the folder again on a worker thread; the garage's list follows when it is next built.</summary>
    public void Rescan()
    {
        Engine.GetSystem<BusFleet>().Reset();
        if (_folder == null)
        {
            _scan = null;
            _reports = [];
            Version++;
            return;
        }
        // A scan still under way reads the old choice: its result is dropped for the new one's.
        string folder = _folder;
        HashSet<string> off = OffNames();
        _scan = Task.Run(() => ModLoader.Scan(folder, off, BusCatalogue.All));
    }

    public override void OnAfterFrame()
    {
        if (_scan is { IsCompleted: true }) Finish();
    }

    /// <summary>Takes in the scan's result, waiting for it if need be; logs one line a mod.</summary>
    private void Finish()
    {
        Task<List<ModReport>> scan = _scan!;
        _scan = null;
        List<ModReport> reports;
        try
        {
            reports = scan.GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Each mod's faults are caught where it is read; this is the folder itself failing.
            Engine.Log.Error($"The mods folder could not be read: {e.GetType().Name}: {e.Message.ReplaceLineEndings(" ")}");
            reports = [];
        }
        _reports = reports;
        Version++;
        Engine.GetSystem<BusFleet>().Reset();
        foreach (ModReport r in reports)
        {
            // One line a mod, however many problems it has: a bad folder cannot flood the log.
            if (r.State == ModState.Refused) Engine.Log.Warning($"Mod '{r.Name}' refused: {string.Join("; ", r.Problems)}");
            else if (r.State == ModState.Loaded) Engine.Log.Info($"Mod '{r.Name}' ({r.Kind?.ToString().ToLowerInvariant()}) by {r.Author} loaded" + (r.Warnings.Count > 0 ? ": " + string.Join("; ", r.Warnings.Take(ModLimits.MaxProblems)) : "."));
        }
    }
}
