using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.Traffic;

namespace SopirNusantara.Content.Traffic;

/// <summary>
/// A plain timed signal for the test road until the intersection signals come: green, amber, red in turn, lighting
/// its lamp heads, and closing its stop lines on amber and red. Refers to its lamps; owns its cycle's clock.
/// </summary>
public sealed class CycleSignal : Component, IStopSignal
{
    public static readonly Material Off = new("lampu-mati-lalin") { Color = new Vector4(0.12f, 0.12f, 0.12f, 1f) };
    public static readonly Material Red = new("lampu-merah-lalin", Shader.Emissive) { Color = new Vector4(1f, 0.1f, 0.08f, 1f), Emission = new Vector3(2.4f, 0.15f, 0.1f) };
    public static readonly Material Amber = new("lampu-kuning-lalin", Shader.Emissive) { Color = new Vector4(1f, 0.7f, 0.1f, 1f), Emission = new Vector3(2f, 1.3f, 0.1f) };
    public static readonly Material Green = new("lampu-hijau-lalin", Shader.Emissive) { Color = new Vector4(0.1f, 1f, 0.3f, 1f), Emission = new Vector3(0.1f, 2.2f, 0.5f) };

    public float GreenSeconds = 18f, AmberSeconds = 3f, RedSeconds = 20f;

    /// <summary>Seconds into the cycle at the start; a scene staggers its signals with it.</summary>
    public float Offset;

    /// <summary>Red, amber and green lenses of every head of this signal.</summary>
    public List<Renderer> RedLamps = [], AmberLamps = [], GreenLamps = [];

    private float _t;
    private int _shown = -1;

    public bool IsClosedNow => Phase != 0;

    /// <summary>0 green, 1 amber, 2 red.</summary>
    public int Phase => _t < GreenSeconds ? 0 : _t < GreenSeconds + AmberSeconds ? 1 : 2;

    protected override void OnStart() => _t = Offset % Cycle;

    private float Cycle => MathF.Max(0.1f, GreenSeconds + AmberSeconds + RedSeconds);

    /// <summary>Frame step: advances the cycle and lights the lamps of the phase.</summary>
    protected override void OnFrame()
    {
        _t = (_t + Time.FrameDelta) % Cycle;
        int phase = Phase;
        if (phase == _shown) return;
        _shown = phase;
        foreach (Renderer r in RedLamps) r.SharedMaterial = phase == 2 ? Red : Off;
        foreach (Renderer r in AmberLamps) r.SharedMaterial = phase == 1 ? Amber : Off;
        foreach (Renderer r in GreenLamps) r.SharedMaterial = phase == 0 ? Green : Off;
    }
}
