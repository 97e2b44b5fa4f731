using SopirNusantara.Content.Buses;
using SopirNusantara.Engine;

namespace SopirNusantara.Content.Mods;

/// <summary>One mod as the last scan found it: who made it, what it is, whether it is used, and what it brings.</summary>
public sealed class ModReport
{
    public required string Folder { get; init; }

    /// <summary>Its name from mod.json; the folder's name while mod.json could not be read.</summary>
    public string Name { get; set; } = "";
    public string Author { get; set; } = "";
    public string Version { get; set; } = "";
    public string GameVersion { get; set; } = "";
    public ModKind? Kind { get; set; }
    public ModState State { get; set; } = ModState.Refused;

    /// <summary>Why it is refused: each names the file or field and what is wrong.</summary>
    public List<string> Problems { get; } = [];

    /// <summary>What was left out or ignored; the mod is used all the same.</summary>
    public List<string> Warnings { get; } = [];

    // What a loaded mod brings, by its kind.
    public BusDesign? Bus { get; set; }

    /// <summary>A livery's bus, by the catalogue id or the name the garage shows.</summary>
    public string? LiveryFor { get; set; }
    public Texture? LiveryBody { get; set; }
    public Texture? LiveryGlass { get; set; }
    public AudioClip? Horn { get; set; }

    /// <summary>A horn's bus, by the catalogue id or the name the garage shows; null for every bus.</summary>
    public string? HornFor { get; set; }
    public AudioClip? Telolet { get; set; }

    /// <summary>A world mod's file, read and checked by the world loader: the text the gameplay scene is built from.</summary>
    public string? WorldText { get; set; }

    /// <summary>Marks the mod refused with one more reason.</summary>
    public void Refuse(string why)
    {
        State = ModState.Refused;
        if (Problems.Count < ModLimits.MaxProblems) Problems.Add(why);
    }

    public override string ToString() => $"{Name} ({Kind?.ToString().ToLowerInvariant() ?? "?"}): {State}";
}
