namespace SopirNusantara.Game.Ads;

/// <summary>How the host wants the ad controller set up, per engine (the command line turns the debug panel on).</summary>
public sealed class AdOptions
{
    /// <summary>Show the ad controller's six debug buttons.</summary>
    public bool DebugPanel;
}
