namespace SopirNusantara.Engine.Net;

/// <summary>
/// A bad network played on what a link receives: unreliable messages lost at a rate, every message held back a
/// latency drawn between the two bounds (reliable ones keep their order). The transport's own simulator is only
/// built into its debug builds, so the link carries this one.
/// </summary>
public sealed class LinkConditions
{
    public float LossPercent { get; init; }
    public float MinLatencySeconds { get; init; }
    public float MaxLatencySeconds { get; init; }
    public int Seed { get; init; } = 1;

    public bool IsPerfect => LossPercent <= 0 && MaxLatencySeconds <= 0;
}
