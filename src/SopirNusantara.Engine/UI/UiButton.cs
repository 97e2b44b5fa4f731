using System.Numerics;
using SopirNusantara.Engine.Core;
using SopirNusantara.Engine.Input;

namespace SopirNusantara.Engine.UI;

/// <summary>
/// A button: <see cref="Clicked"/> when a pointer goes down and comes up on it (or its shortcut key goes down, or a
/// script clicks it), and <see cref="Pressed"/> / <see cref="Released"/> for controls that act while held.
/// While pressed the image on the same element is drawn in <see cref="PressedTint"/>. Refers to the operations
/// it calls; owns nothing.
/// </summary>
public sealed class UiButton : Component, IUiPointerHandler, IKeyShortcut
{
    private int _holds;

    public bool Interactable { get; set; } = true;

    public event Action? Clicked;
    public event Action? Pressed;
    public event Action? Released;

    public Key Shortcut { get; set; }

    public string HelpText
    {
        get => field.Length > 0 ? field : Name;
        set;
    } = "";

    /// <summary>Multiplies the image's colour while the button is held down.</summary>
    public Vector4 PressedTint { get; set; } = new(0.75f, 0.75f, 0.75f, 1f);

    /// <summary>Multiplies the image's colour while the button is not interactable.</summary>
    public Vector4 DisabledTint { get; set; } = new(0.6f, 0.6f, 0.6f, 0.5f);

    /// <summary>Multiplies the image's colour while the game pad's focus is on the button.</summary>
    public Vector4 FocusTint { get; set; } = new(1.5f, 1.45f, 1.1f, 1f);

    public bool IsPressed => _holds > 0;

    /// <summary>True while the game pad's focus is on this button.</summary>
    public bool HasPadFocus { get; internal set; }

    /// <summary>Calls the named operation on the target object's components when clicked (a scene binding).</summary>
    public void OnClickCall(SceneObject target, string operation) => Clicked += () => target.Call(operation);

    /// <summary>
    /// Calls one named operation on the target's components when the button goes down (pointer, shortcut key or
    /// script press) and another when it comes up again; a button switched off while held comes up too, so every
    /// press operation is followed by its release operation.
    /// </summary>
    public void OnPressCall(SceneObject target, string pressOperation, string releaseOperation)
    {
        ArgumentNullException.ThrowIfNull(target);
        Pressed += () => target.Call(pressOperation);
        Released += () => target.Call(releaseOperation);
    }

    /// <summary>Runs the click as a player's click would.</summary>
    public void Click()
    {
        if (!Interactable) return;
        Clicked?.Invoke();
    }

    /// <summary>Let go of every hold when the button stops being active.</summary>
    protected override void OnDisabled()
    {
        if (_holds == 0) return;
        _holds = 0;
        Released?.Invoke();
    }

    void IUiPointerHandler.OnPointerDown(UiPointerEvent e)
    {
        if (!Interactable) return;
        if (_holds++ == 0) Pressed?.Invoke();
    }

    void IUiPointerHandler.OnPointerUp(UiPointerEvent e)
    {
        if (_holds == 0) return;
        if (--_holds == 0) Released?.Invoke();
    }

    void IUiPointerHandler.OnClick(UiPointerEvent e) => Click();
}
