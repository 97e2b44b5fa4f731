using SopirNusantara.Engine;

namespace SopirNusantara.Game.Ads;

/// <summary>
/// The menu's moment for the full-screen advert: back in the menu after a finished drive, once the garage has
/// settled, and no sooner than <see cref="MinInterval"/> after the last one, so adverts never interrupt choosing.
/// Calls <see cref="IklanMenu.TampilIklan"/> on the same object; owns nothing.
/// </summary>
public sealed class MenuAdMoment : Component
{
    /// <summary>Seconds the menu shows before the advert.</summary>
    public float Delay = 1.5f;

    /// <summary>Least seconds between two full-screen adverts.</summary>
    public float MinInterval = 180f;

    protected override void OnStart()
    {
        AdManagerShared shared = Engine.GetShared<AdManagerShared>();
        if (shared.FinishedDrives == 0) return;
        if (shared.LastFullScreenAt is { } last && Time.UnscaledElapsed - last < MinInterval) return;
        shared.FinishedDrives = 0;
        Schedule(Show, Delay);
    }

    private void Show() => GetComponent<IklanMenu>()?.TampilIklan();
}
