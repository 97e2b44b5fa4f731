using SopirNusantara.Content.Buses;
using SopirNusantara.Engine;
using SopirNusantara.Game.Menu;

namespace SopirNusantara.Content.Mods;

/// <summary>The garage's line over the bus's name: "Mod" and the author while a mod bus is on show, empty otherwise. Refers to the menu and the caption.</summary>
public sealed class GarageModMark : Component
{
    public MenuManager? Menu;
    public UiText? Caption;

    private int _shown = -1;

    /// <summary>Frame step: the caption follows the bus on show (written only when it changes).</summary>
    protected override void OnFrame()
    {
        if (Menu == null || Caption == null || Menu.ID == _shown) return;
        _shown = Menu.ID;
        IReadOnlyList<BusDesign> buses = Engine.GetSystem<BusFleet>().Buses;
        BusDesign? bus = (uint)_shown < (uint)buses.Count ? buses[_shown] : null;
        Caption.Text = bus?.ModAuthor is { } author ? $"Mod · oleh {author}" + Places(bus) : "";
    }

    // The seats and standing places a mod gives, as the career's board writes them.
    private static string Places(BusDesign bus) => (bus.Seats, bus.Standing) switch
    {
        ({ } seats, { } standing) => FormattableString.Invariant($" · {seats} duduk, {standing} berdiri"),
        ({ } seats, null) => FormattableString.Invariant($" · {seats} duduk"),
        _ => "",
    };
}
