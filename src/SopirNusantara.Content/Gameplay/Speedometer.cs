using System.Globalization;
using SopirNusantara.Engine;

namespace SopirNusantara.Content.Gameplay;

/// <summary>Shows the bus's speed in km/h and its gear. Finds the bus by its tag; refers to a text; owns nothing.</summary>
public sealed class Speedometer : Component
{
    public UiText? Display;

    private VehicleDynamics? _bus;
    private int _shownSpeed = int.MinValue;
    private int _shownGear = int.MinValue;

    /// <summary>Frame step: rewrites the text only when the whole km/h or the gear changed, without making a string.</summary>
    protected override void OnFrame()
    {
        _bus ??= Engine.FindWithTag("Player")?.GetComponent<VehicleDynamics>();
        if (_bus == null || Display == null) return;
        int kmh = (int)MathF.Round(MathF.Abs(_bus.Speed) * 3.6f);
        int gear = _bus.Gear;
        if (kmh == _shownSpeed && gear == _shownGear) return;
        _shownSpeed = kmh;
        _shownGear = gear;
        Span<char> buffer = stackalloc char[64];
        // R by the bus's own reverse flag, as the indicator and the reversing lamps show it.
        bool written = _bus.IsReversing
            ? buffer.TryWrite(CultureInfo.InvariantCulture, $"{kmh} km/j  ·  gigi R", out int length)
            : buffer.TryWrite(CultureInfo.InvariantCulture, $"{kmh} km/j  ·  gigi {gear}", out length);
        if (written) Display.SetText(buffer[..length]);
    }
}
