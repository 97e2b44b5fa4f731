using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Game.Driving;

/// <summary>
/// Keeps the forward/reverse indicator honest: the pedals change direction by themselves at a standstill, so the
/// indicator shows what the bus is actually in (the vehicle physics' <c>IsReversing</c>) instead of what was last
/// pressed; with the manual selector in N it shows N. Sits beside the <see cref="CarInput"/> it drives; finds the
/// player's bus by its tag. Owns nothing.
/// </summary>
public sealed class CarInputFollower : Component
{
    private CarInput? _display;
    private VehicleDynamics? _bus;
    private SceneObject? _busObject;
    private VehiclelInput? _input;
    private bool _neutralShown;

    /// <summary>Picture for the manual selector's neutral; none, the indicator shows only D and R.</summary>
    public Texture? NeutralSprite;

    /// <summary>Shown while neutral is selected.</summary>
    public SceneObject? Netral;

    /// <summary>Start step: the indicator on this object.</summary>
    protected override void OnStart() => _display = GetComponent<CarInput>();

    /// <summary>Frame step: flips the indicator when the bus's direction and the picture disagree.</summary>
    protected override void OnFrame()
    {
        if (_display == null) return;
        // The bus is swapped when the player changes it: look again when the one held is gone.
        if (_busObject == null || _busObject.IsRemoved || !_busObject.ActiveInHierarchy)
        {
            _busObject = Engine.FindWithTag(Tags.Player);
            _bus = _busObject?.GetComponent<VehicleDynamics>();
            _input = _busObject?.GetComponent<VehiclelInput>();
        }
        if (_bus == null) return;
        bool neutral = NeutralSprite != null && _input is { KeyPedal: { Selector: true, Selected: DriveSelection.N } };
        if (neutral != _neutralShown) ShowNeutral(neutral);
        if (!neutral && _bus.IsReversing != _display.IsReverse) _display.ToggleReverse();
    }

    private void ShowNeutral(bool on)
    {
        _neutralShown = on;
        if (_display!.ReverseTarget != null) _display.ReverseTarget.Sprite = on ? NeutralSprite : _display.IsReverse ? _display.ReverseSprite_R : _display.ReverseSprite_D;
        _display.Maju?.SetActive(!on && !_display.IsReverse);
        _display.Mundur?.SetActive(!on && _display.IsReverse);
        Netral?.SetActive(on);
    }
}
