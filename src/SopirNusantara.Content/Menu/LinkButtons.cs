using SopirNusantara.Engine;
using SopirNusantara.Game.Menu;

namespace SopirNusantara.Content.Menu;

/// <summary>
/// The garage's link buttons show only where their link would open: a store link needs a phone's store, a web link
/// the desktop's link opener, and a button without a link does nothing anywhere. A shown button's help says what it
/// opens. The row goes when none is left. Refers to the menu controller and the buttons; owns nothing.
/// </summary>
public sealed class LinkButtons : Component
{
    public MenuManager? Menu;

    /// <summary>The buttons, each with the name of the menu operation it calls.</summary>
    public (UiButton Button, string Operation)[] Buttons = [];

    /// <summary>Start step: after the menu's own start, when its links are set.</summary>
    protected override void OnStart()
    {
        if (Menu == null) return;
        DeviceServices device = Engine.GetSystem<DeviceServices>();
        bool any = false;
        foreach (var (button, operation) in Buttons)
        {
            string link = Menu.LinkOf(operation);
            bool opens = device.CanOpenLink(link);
            button.Owner.SetActive(opens);
            if (opens) button.HelpText = "Buka " + link;
            any |= opens;
        }
        Owner.SetActive(any);
    }
}
