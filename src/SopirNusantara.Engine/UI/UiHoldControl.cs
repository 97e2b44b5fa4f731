using SopirNusantara.Engine.Core;
using SopirNusantara.Engine.Input;

namespace SopirNusantara.Engine.UI;

/// <summary>
/// An on-screen control that holds a virtual axis (a pedal, a steering button, the handbrake): while it is held
/// the axis reads <see cref="Value"/>, when it is let go (or hidden, or disabled) the axis goes back to 0.
/// Controls on the same axis add up (left and right held together give 0). The axis is written only when a
/// hold starts or ends, so a script or the tilt steering may write it in between.
/// </summary>
public sealed class UiHoldControl : Component, IUiPointerHandler, IKeyShortcut
{
    private int _holds;

    /// <summary>The virtual axis it writes; none (nothing written) until the content names one.</summary>
    public string Axis { get; set; } = "";

    /// <summary>The axis value while held, −1..1.</summary>
    public float Value { get; set; } = 1f;

    public Key Shortcut { get; set; }

    public string HelpText
    {
        get => field.Length > 0 ? field : Name;
        set;
    } = "";

    public bool IsHeld => _holds > 0;

    /// <summary>Starts a hold (a pointer, a key or a script).</summary>
    public void Hold()
    {
        if (_holds++ == 0) Engine.GetSystem<UiSystem>().HoldChanged(this);
    }

    /// <summary>Ends one hold; the axis returns to 0 when no hold is left.</summary>
    public void Let()
    {
        if (_holds == 0) return;
        if (--_holds == 0) Engine.GetSystem<UiSystem>().HoldChanged(this);
    }

    /// <summary>Joins the axis bookkeeping.</summary>
    protected override void OnEnabled() => Engine.GetSystem<UiSystem>().AddHold(this);

    /// <summary>A control that goes away lets its axis go.</summary>
    protected override void OnDisabled()
    {
        UiSystem ui = Engine.GetSystem<UiSystem>();
        ui.RemoveHold(this);
        if (_holds > 0)
        {
            _holds = 0;
            ui.HoldChanged(this);
        }
    }

    void IUiPointerHandler.OnPointerDown(UiPointerEvent e) => Hold();

    void IUiPointerHandler.OnPointerUp(UiPointerEvent e) => Let();
}
