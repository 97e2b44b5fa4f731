using SopirNusantara.Engine.Diagnostics;

namespace SopirNusantara.Engine.Audio;

/// <summary>
/// The game's sounds, synthesized (no audio files): each clip is made from the library's seed on first use and
/// is the same on every run. <see cref="Shared"/> is the library the content uses; clips are immutable and may
/// be shared by any number of sources.
/// </summary>
public sealed class ClipLibrary
{
    private readonly Lazy<AudioClip> _engine, _skid, _hard, _soft, _click, _wiper, _bell, _horn, _town, _sea, _hornLoop, _telolet, _airBrake, _door, _tick, _roll, _soft2;
    private readonly Dictionary<string, Lazy<AudioClip>> _byName = new(StringComparer.Ordinal);

    public ClipLibrary(int seed = 20240)
    {
        Seed = seed;
        _engine = Make("diesel engine", 1, ClipSynth.DieselEngine);
        _skid = Make("tyre skid", 2, ClipSynth.TyreSkid);
        _hard = Make("hard impact", 3, ClipSynth.HardImpact);
        _soft = Make("soft impact", 4, ClipSynth.SoftImpact);
        _click = Make("menu click", 5, ClipSynth.MenuClick);
        _wiper = Make("wiper", 6, ClipSynth.Wiper);
        _bell = Make("crossing bell", 7, ClipSynth.CrossingBell);
        _horn = Make("horn", 8, ClipSynth.Horn);
        _town = Make("town ambience", 9, ClipSynth.TownAmbience);
        _sea = Make("sea ambience", 10, ClipSynth.SeaAmbience);
        _hornLoop = Make("horn loop", 11, ClipSynth.HornLoop);
        _telolet = Make("telolet horn", 12, ClipSynth.TeloletHorn);
        _airBrake = Make("air brake", 13, ClipSynth.AirBrake);
        _door = Make("door hiss", 14, ClipSynth.DoorHiss);
        _tick = Make("indicator tick", 15, ClipSynth.IndicatorTick);
        _roll = Make("tyre roll", 16, ClipSynth.TyreRoll);
        _soft2 = Make("tyre soft", 17, ClipSynth.TyreSoft);
    }

    public static ClipLibrary Shared { get; } = new();

    public int Seed { get; }

    /// <summary>Loop of a diesel bus engine; sounds right from pitch 0.25 (idle) to 1.5 (flat out). 1 s.</summary>
    public AudioClip DieselEngine => _engine.Value;

    /// <summary>Loop of squealing tyres. 2 s.</summary>
    public AudioClip TyreSkid => _skid.Value;

    public AudioClip HardImpact => _hard.Value;

    public AudioClip SoftImpact => _soft.Value;

    public AudioClip MenuClick => _click.Value;

    /// <summary>Loop of one wiper sweep, there and back. 1.4 s.</summary>
    public AudioClip Wiper => _wiper.Value;

    /// <summary>Loop of a railway crossing's warning bell. 1 s.</summary>
    public AudioClip CrossingBell => _bell.Value;

    public AudioClip Horn => _horn.Value;

    /// <summary>Loop of a held horn. 1 s.</summary>
    public AudioClip HornLoop => _hornLoop.Value;

    /// <summary>The five-note melody horn. 1.3 s.</summary>
    public AudioClip TeloletHorn => _telolet.Value;

    /// <summary>Loop of a town's background. 8 s.</summary>
    public AudioClip TownAmbience => _town.Value;

    /// <summary>Loop of waves on a shore. 12 s.</summary>
    public AudioClip SeaAmbience => _sea.Value;

    /// <summary>The air brake let off as the bus comes to a stand. 1.1 s.</summary>
    public AudioClip AirBrake => _airBrake.Value;

    /// <summary>The pneumatic door opening or closing. 1.2 s.</summary>
    public AudioClip DoorHiss => _door.Value;

    /// <summary>The indicator relay's click. 0.05 s.</summary>
    public AudioClip IndicatorTick => _tick.Value;

    /// <summary>Loop of tyres rolling on asphalt. 2 s.</summary>
    public AudioClip TyreRoll => _roll.Value;

    /// <summary>Loop of tyres on grass or sand. 2 s.</summary>
    public AudioClip TyreSoft => _soft2.Value;

    /// <summary>Every clip, made now if not yet made (at start-up, so no frame waits for one later).</summary>
    public IReadOnlyList<AudioClip> All() =>
        [DieselEngine, TyreSkid, HardImpact, SoftImpact, MenuClick, Wiper, CrossingBell, Horn, TownAmbience, SeaAmbience, HornLoop, TeloletHorn, AirBrake, DoorHiss, IndicatorTick, TyreRoll, TyreSoft];

    /// <summary>The names of the clips, as <see cref="Get"/> takes them ("diesel engine", "horn", …).</summary>
    public IEnumerable<string> Names => _byName.Keys;

    /// <summary>A clip by its name, or null (with the known names in the log) when there is none.</summary>
    public AudioClip? Get(string name, GameLog? log = null)
    {
        if (_byName.TryGetValue(name, out Lazy<AudioClip>? clip)) return clip.Value;
        log?.Warning($"There is no synthesized clip '{name}'. Clips: {string.Join(", ", _byName.Keys)}");
        return null;
    }

    private Lazy<AudioClip> Make(string name, int salt, Func<int, float[]> recipe)
    {
        int seed = unchecked(Seed * 7919 + salt);
        var lazy = new Lazy<AudioClip>(() => new AudioClip(name, recipe(seed)), LazyThreadSafetyMode.ExecutionAndPublication);
        _byName[name] = lazy;
        return lazy;
    }
}
