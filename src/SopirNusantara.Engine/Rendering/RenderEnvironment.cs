using System.Numerics;

namespace SopirNusantara.Engine.Rendering;

/// <summary>
/// The light of the world as the cameras draw it: sun, ambient, sky gradient and fog. The live sky writes it every
/// frame; without one a directional light sets the sun, and the rest keeps a clear day.
/// </summary>
public sealed class RenderEnvironment
{
    /// <summary>Unit vector pointing towards the sun (or moon).</summary>
    public Vector3 SunDirection { get; set; } = Vector3.Normalize(new Vector3(0.35f, 0.8f, 0.45f));

    /// <summary>Colour times strength of the sunlight, RGB.</summary>
    public Vector3 SunColor { get; set; } = new(1.0f, 0.96f, 0.88f);

    /// <summary>Light from the sky on surfaces facing up.</summary>
    public Vector3 AmbientSky { get; set; } = new(0.42f, 0.48f, 0.58f);

    /// <summary>Light bounced from the ground on surfaces facing down.</summary>
    public Vector3 AmbientGround { get; set; } = new(0.25f, 0.23f, 0.2f);

    public Vector3 SkyTop { get; set; } = new(0.22f, 0.45f, 0.85f);
    public Vector3 SkyHorizon { get; set; } = new(0.7f, 0.82f, 0.95f);
    public Vector3 FogColor { get; set; } = new(0.7f, 0.8f, 0.9f);

    /// <summary>Visible sun disc strength 0..1 (0 when it is below the horizon).</summary>
    public float SunDisc { get; set; } = 1f;

    /// <summary>Scales the fog distances: 1 as the quality level says, smaller is thicker (haze, night).</summary>
    public float FogDistanceScale { get; set; } = 1f;

    /// <summary>How much of the sky the clouds cover, 0 (clear) .. 1 (overcast).</summary>
    public float CloudCover { get; set; } = 0.4f;

    /// <summary>How far the clouds have drifted, in repeats of the cloud picture.</summary>
    public System.Numerics.Vector2 CloudOffset { get; set; }

    public void CopyFrom(RenderEnvironment o)
    {
        CloudCover = o.CloudCover;
        CloudOffset = o.CloudOffset;
        SunDirection = o.SunDirection;
        SunColor = o.SunColor;
        AmbientSky = o.AmbientSky;
        AmbientGround = o.AmbientGround;
        SkyTop = o.SkyTop;
        SkyHorizon = o.SkyHorizon;
        FogColor = o.FogColor;
        SunDisc = o.SunDisc;
        FogDistanceScale = o.FogDistanceScale;
    }
}
