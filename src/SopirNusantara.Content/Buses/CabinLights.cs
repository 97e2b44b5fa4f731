using System.Numerics;
using SopirNusantara.Engine;

namespace SopirNusantara.Content.Buses;

/// <summary>
/// Lights a bus's windows from inside after dusk: the window glass, whose picture shows the seats and the people in
/// them, is drawn at its own brightness in a warm light instead of lit by the sky, so the inside shows through the
/// glass at night. One material may stand for many buses (the traffic's); refers to it, owns nothing, and gives it
/// back its day look when it goes.
/// </summary>
public sealed class CabinLights : Component
{
    /// <summary>The glass lit inside.</summary>
    public Material? Glass;

    /// <summary>Inside surfaces seen from the driver's seat, lifted out of the dark by the same lights.</summary>
    public Material[] Inside = [];

    /// <summary>How much of its own colour an inside surface shows by the cabin's lights alone.</summary>
    public const float InsideLift = 0.55f;

    /// <summary>The sky's darkness from which the inside lights are on.</summary>
    public const float OnFrom = 0.45f;

    /// <summary>The light inside, a little warm, as a multiplier of the glass's picture.</summary>
    public static readonly Vector3 Warm = new(1.2f, 1.06f, 0.82f);

    /// <summary>The ceiling lamps' glow that lifts the dark inside behind the seats.</summary>
    public static readonly Vector3 Glow = new(0.1f, 0.085f, 0.05f);

    private Shader? _dayShader;
    private Vector4 _dayColour;
    private Vector3 _dayEmission;
    private bool _lit;

    /// <summary>Whether the windows are lit inside at a darkness of the sky (0 noon .. 1 night).</summary>
    public static bool LitAt(float darkness) => darkness >= OnFrom;

    /// <summary>Frame step: follows the sky; only a change is written.</summary>
    protected override void OnFrame()
    {
        if (Glass == null) return;
        bool lit = LitAt(TimeOfDaySky.Live(Engine)?.Darkness ?? 0f);
        if (lit == _lit) return;
        if (lit)
        {
            _dayShader = Glass.Shader;
            _dayColour = Glass.Color;
            _dayEmission = Glass.Emission;
            Glass.Shader = Shader.Emissive;
            Glass.Emission = Glow;
            Glass.Color = new Vector4(Warm * new Vector3(_dayColour.X, _dayColour.Y, _dayColour.Z), _dayColour.W);
            foreach (Material m in Inside) m.Emission = new Vector3(m.Color.X, m.Color.Y, m.Color.Z) * InsideLift;
        }
        else Restore();
        _lit = lit;
    }

    /// <summary>Disable: the glass goes back to its day look (the material may outlive this bus).</summary>
    protected override void OnDisabled()
    {
        if (_lit) Restore();
        _lit = false;
    }

    private void Restore()
    {
        foreach (Material m in Inside) m.Emission = Vector3.Zero;
        if (Glass == null || _dayShader == null) return;
        Glass.Shader = _dayShader;
        Glass.Color = _dayColour;
        Glass.Emission = _dayEmission;
    }
}
