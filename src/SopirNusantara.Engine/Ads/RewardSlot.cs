using SopirNusantara.Engine.Core;

namespace SopirNusantara.Engine.Ads;

/// <summary>A full-screen advert watched for a reward: it can be closed only after the reward time, and closing grants it.</summary>
public sealed class RewardSlot(GameEngine engine, string unitId) : FullScreenSlot(engine, unitId)
{
    /// <summary>Raised once, when the player closes the advert after watching it.</summary>
    public event EventHandler<AdSlotEventArgs>? Rewarded;

    protected override float CloseDelay => Network.RewardDelay;

    protected override void OnClosing() => Raise(Rewarded);
}
