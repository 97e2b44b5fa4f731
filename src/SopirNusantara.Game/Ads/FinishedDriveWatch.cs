using SopirNusantara.Engine;
using SopirNusantara.Game.Driving;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Game.Ads;

/// <summary>
/// In the gameplay scene: notes once that the bus reached its finish, so that the menu may show its advert when
/// the player comes back. Refers to the bus by tag; owns nothing.
/// </summary>
public sealed class FinishedDriveWatch : Component
{
    private VehicleManager? _bus;
    private bool _noted;

    /// <summary>Frame step: looks for the bus until found, then waits for its finish flag.</summary>
    protected override void OnFrame()
    {
        if (_noted) return;
        if (_bus is not { IsRemoved: false }) _bus = Engine.FindWithTag(Tags.Player)?.GetComponent<VehicleManager>();
        if (_bus is not { Finish: true }) return;
        _noted = true;
        Engine.GetShared<AdManagerShared>().FinishedDrives++;
    }
}
