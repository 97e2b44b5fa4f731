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

    // Every text shown once is kept (a few thousand at most), so driving about makes no new strings.
    private const int CachedSpeeds = 300, CachedGears = 8;
    private readonly string?[] _texts = new string?[CachedSpeeds * CachedGears];

    /// <summary>Frame step: changes the text only when the whole km/h or the gear changed; each text is made once.</summary>
    protected override void OnFrame()
    {
        _bus ??= Engine.FindWithTag("Player")?.GetComponent<VehicleDynamics>();
        if (_bus == null || Display == null) return;
        int kmh = (int)MathF.Round(MathF.Abs(_bus.Speed) * 3.6f);
        int gear = _bus.Gear;
        if (kmh == _shownSpeed && gear == _shownGear) return;
        _shownSpeed = kmh;
        _shownGear = gear;
        int slot = gear + 1; // R, N, 1…6
        bool cached = kmh < CachedSpeeds && slot >= 0 && slot < CachedGears;
        string? text = cached ? _texts[kmh * CachedGears + slot] : null;
        if (text == null)
        {
            string g = gear < 0 ? "R" : gear == 0 ? "N" : gear.ToString(CultureInfo.InvariantCulture);
            text = string.Create(CultureInfo.InvariantCulture, $"{kmh} km/j  ·  gigi {g}");
            if (cached) _texts[kmh * CachedGears + slot] = text;
        }
        Display.Text = text;
    }
}
