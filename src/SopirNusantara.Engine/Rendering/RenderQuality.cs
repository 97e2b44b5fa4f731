using SopirNusantara.Engine.Diagnostics;

namespace SopirNusantara.Engine.Rendering;

/// <summary>
/// The quality levels, lowest first, the one selected by index, and the frame pacing the window follows:
/// vertical-sync count (0 off, 1 every refresh, 2 every second) and target frame rate (0 or less: no limit).
/// </summary>
public sealed class RenderQuality
{
    private readonly GameLog _log;

    internal RenderQuality(GameLog log) => _log = log;

    /// <summary>
    /// Draw distance culls objects farther than it from a perspective camera; fog starts at its fraction of it and
    /// is thick at the draw distance, so the edge is not seen. Trees stop at their own fraction of it. The top
    /// level's sun picture reaches further at the same texel size as the level below (about 15 cm): a finer one
    /// cost a software renderer a third more per frame.
    /// </summary>
    public IReadOnlyList<QualityLevel> Levels { get; } =
    [
        new("Rendah", 0.75f, false, 220f, 2, 0.3f, 0.6f) { Shadows = ShadowKind.Blob, SideViewEveryFrames = 3 },
        new("Sedang", 0.875f, false, 350f, 4, 0.35f, 0.7f) { Shadows = ShadowKind.Blob, SideViewEveryFrames = 2 },
        new("Tinggi", 1.0f, true, 600f, 8, 0.4f, 0.8f) { Shadows = ShadowKind.SunMap, ShadowMapSize = 1024, ShadowDistance = 60f, SideViewEveryFrames = 2 },
        new("Ultra", 1.0f, true, 1000f, 8, 0.45f, 1.0f) { Shadows = ShadowKind.SunMap, ShadowMapSize = 1536, ShadowDistance = 90f, SideViewEveryFrames = 2 },
    ];

    /// <summary>Off: no level draws shadows of any kind (to see what they cost).</summary>
    public bool ShadowsEnabled { get; set; } = true;

    /// <summary>The kind of shadows the current level draws, none while they are switched off.</summary>
    public ShadowKind CurrentShadows => ShadowsEnabled ? Current.Shadows : ShadowKind.None;

    public int LevelIndex { get; private set; } = 2;

    public QualityLevel Current => Levels[LevelIndex];

    public int VSyncCount { get; set; }

    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Selects a level by index; an index outside the list is logged and the level stays.</summary>
    public bool SetLevel(int index)
    {
        if (index < 0 || index >= Levels.Count)
        {
            _log.Warning($"Quality level {index} does not exist (0..{Levels.Count - 1}); staying at {LevelIndex} ({Current.Name}).");
            return false;
        }
        LevelIndex = index;
        return true;
    }

    /// <summary>The index of a level by name, or −1.</summary>
    public int IndexOf(string name)
    {
        for (int i = 0; i < Levels.Count; i++) if (string.Equals(Levels[i].Name, name, StringComparison.OrdinalIgnoreCase)) return i;
        return -1;
    }
}
