using SopirNusantara.Engine;
using SopirNusantara.Game.Gameplay;

namespace SopirNusantara.Content.Gameplay;

/// <summary>
/// The scene's binding of the brake lights to the brake and of the reversing light to reversing: it watches what the
/// input mapping writes into the bus's physics and calls the controller's lamp operations on each change, so the
/// lamps go through the same operations as the buttons. Refers to the controller; owns nothing.
/// </summary>
public sealed class PedalLamps : Component
{
    private const float Threshold = 0.05f;

    private GameManager? _game;
    private VehicleDynamics? _bus;
    private bool _braking, _reversing;

    protected override void OnStart()
    {
        _game = GetComponent<GameManager>();
        _bus = _game?.Player?.GetComponent<VehicleDynamics>();
    }

    /// <summary>Frame step: brake and reversing as this frame's physics left them.</summary>
    protected override void OnFrame()
    {
        if (_game == null || _bus == null) return;
        bool braking = _bus.BrakeInput > Threshold;
        // The lamp is wired to reverse, as the indicator and the gear display are: a bus rolling back in a forward
        // gear shows none.
        bool reversing = _bus.IsReversing;
        if (braking != _braking)
        {
            _braking = braking;
            if (braking) _game.TombolLampuRem();
            else _game.TombolLampuRemMati();
        }
        if (reversing != _reversing)
        {
            _reversing = reversing;
            if (reversing) _game.TombolLampuMundur();
            else _game.TombolLampuMundurMati();
        }
    }
}
