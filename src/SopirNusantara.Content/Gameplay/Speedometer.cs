using System.Globalization;
using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Content.Gameplay;

/// <summary>
/// Shows the bus's speed in km/h and its gear, the speed measured against what carries the bus (the ferry's deck
/// while it sails), as a speedometer on the wheels would. Finds the bus by its tag; refers to a text; owns nothing.
/// </summary>
public sealed class Speedometer : Component
{
    public UiText? Display;

    private VehicleDynamics? _bus;
    private int _shownSpeed = int.MinValue;
    private int _shownGear = int.MinValue;
    private SceneObject? _carrier;
    private Vector3 _onCarrier;

    /// <summary>The bus's forward speed, m/s, against what it stands on: its own while it drives on the ground.</summary>
    public float Speed { get; private set; }

    /// <summary>Frame step: rewrites the text only when the whole km/h or the gear changed, without making a string.</summary>
    protected override void OnFrame()
    {
        _bus ??= Engine.FindWithTag(Tags.Player)?.GetComponent<VehicleDynamics>();
        if (_bus == null || Display == null) return;
        Speed = CarriedSpeed(_bus);
        int kmh = (int)MathF.Round(MathF.Abs(Speed) * 3.6f);
        int gear = _bus.Gear;
        if (kmh == _shownSpeed && gear == _shownGear) return;
        _shownSpeed = kmh;
        _shownGear = gear;
        Span<char> buffer = stackalloc char[64];
        // R by the bus's own reverse flag, as the indicator and the reversing lamps show it.
        // N only from the manual selector's neutral.
        bool written = _bus.IsReversing
            ? buffer.TryWrite(CultureInfo.InvariantCulture, $"{kmh} km/j  ·  gigi R", out int length)
            : _bus.Neutral
                ? buffer.TryWrite(CultureInfo.InvariantCulture, $"{kmh} km/j  ·  gigi N", out length)
                : buffer.TryWrite(CultureInfo.InvariantCulture, $"{kmh} km/j  ·  gigi {gear}", out length);
        if (written) Display.SetText(buffer[..length]);
    }

    // Carried (a parent that moves it), the bus's own reading is the carrier's motion and the hold's: what counts is
    // how far it moved on the carrier, along its own heading.
    private float CarriedSpeed(VehicleDynamics bus)
    {
        SceneObject? carrier = bus.Owner.Parent;
        if (carrier == null)
        {
            _carrier = null;
            return bus.Speed;
        }
        Vector3 here = bus.Owner.LocalPosition;
        float dt = Time.FrameDelta;
        float speed = 0f;
        if (carrier == _carrier && dt > 0f) speed = Vector3.Dot(here - _onCarrier, Vector3.Transform(Vector3.UnitZ, bus.Owner.LocalRotation)) / dt;
        _carrier = carrier;
        _onCarrier = here;
        return speed;
    }
}
