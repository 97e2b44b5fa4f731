using SopirNusantara.Engine.Core;

namespace SopirNusantara.Engine.Ads;

/// <summary>
/// A full-screen advert shown over the game on request. Its close control appears after a short countdown; once
/// shown it is spent and counts as not loaded, so each loaded advert is seen at most once.
/// </summary>
public class FullScreenSlot : AdSlot
{
    public FullScreenSlot(GameEngine engine, string unitId) : base(engine, unitId) { }

    /// <summary>An advert is ready to show.</summary>
    public bool IsLoaded => State == AdSlotState.Ready;

    /// <summary>Seconds left before the close control appears, while showing.</summary>
    public float CloseCountdown { get; internal set; }

    public bool CanClose => State == AdSlotState.Showing && CloseCountdown <= 0f;

    /// <summary>Raised when the advert covers the screen.</summary>
    public event EventHandler<AdSlotEventArgs>? Opening;

    /// <summary>Raised when the player has closed it.</summary>
    public event EventHandler<AdSlotEventArgs>? Closed;

    /// <summary>Seconds the close control waits.</summary>
    protected virtual float CloseDelay => Network.CloseDelay;

    /// <summary>Covers the screen with the advert if it has loaded and nothing else covers it; otherwise nothing.</summary>
    public void Show()
    {
        if (!IsLoaded)
        {
            Network.Engine.Log.Info($"Full-screen advert '{UnitId}' is not loaded ({State}); nothing is shown.");
            return;
        }
        if (!Network.BeginShowing(this)) return;
        State = AdSlotState.Showing;
        CloseCountdown = CloseDelay;
        Raise(Opening);
    }

    /// <summary>Closes the advert if its close control is showing.</summary>
    public void Close()
    {
        if (!CanClose) return;
        State = AdSlotState.Spent;
        Network.EndShowing(this);
        OnClosing();
        Raise(Closed);
    }

    /// <summary>Just before the closed event (a rewarded advert grants its reward here).</summary>
    protected virtual void OnClosing() { }
}
