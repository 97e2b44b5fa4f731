namespace SopirNusantara.Engine.Core;

/// <summary>The window (or the headless host's virtual screen) as the game sees it.</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;

    /// <summary>Dots per inch of the display; 96 where the monitor does not say.</summary>
    public float Dpi { get; set; } = 96f;

    /// <summary>True when the command line set <see cref="Dpi"/>, so the monitor's own value must not replace it.</summary>
    public bool DpiFromOption { get; set; }

    public bool FullScreen { get; set; }

    /// <summary>What the game asks of the window: full screen or not; null leaves it as it is. The window host carries it out.</summary>
    public bool? WantFullScreen { get; set; }

    /// <summary>The player switched full screen on (true) or off with the window host's own key: the game keeps the choice.</summary>
    public event Action<bool>? FullScreenKeyed;

    /// <summary>Called by the window host when its full-screen key switched the window.</summary>
    public void ReportFullScreenKey(bool on) => FullScreenKeyed?.Invoke(on);

    /// <summary>Frames a second the window host holds to; 0 runs as fast as it can.</summary>
    public int FrameRateLimit { get; set; } = 60;
}
