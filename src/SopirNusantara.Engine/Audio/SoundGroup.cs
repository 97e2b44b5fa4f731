namespace SopirNusantara.Engine.Audio;

/// <summary>Which of the player's volume sliders a sound follows (besides the master volume).</summary>
public enum SoundGroup
{
    /// <summary>The bus: engine, tyres, impacts, horn, wiper.</summary>
    Vehicle,

    /// <summary>The world around: town, sea, crossing bells, walkers.</summary>
    Ambient,

    /// <summary>Clicks and other sounds of the screens.</summary>
    Interface,
}
