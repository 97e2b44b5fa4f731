using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Game.Driving;

/// <summary>
/// Keeps the forward/reverse indicator honest: the pedals change direction by themselves at a standstill, so the
/// indicator shows what the bus is actually in (the vehicle physics' <c>IsReversing</c>) instead of what was last
/// pressed. Sits beside the <see cref="CarInput"/> it drives; finds the player's bus by its tag. Owns nothing.
/// </summary>
public sealed class CarInputFollower : Component
{
    private CarInput? _display;
    private VehicleDynamics? _bus;
    private SceneObject? _busObject;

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
        }
        if (_bus == null) return;
        if (_bus.IsReversing != _display.IsReverse) _display.ToggleReverse();
    }
}
