using System.Numerics;
using SopirNusantara.Engine;

namespace SopirNusantara.Content.Buses;

/// <summary>
/// Turns the cab's speedometer and tachometer needles from the bus's speed and its gearbox's engine speed.
/// Refers to the needles and the bus's vehicle physics; owns nothing.
/// </summary>
public sealed class CabGauges : Component
{
    public SceneObject? SpeedNeedle;
    public SceneObject? RpmNeedle;

    /// <summary>Full scale of the dials.</summary>
    public float MaxKmh = 120f;
    public float MaxRpm = 3000f;

    private VehicleDynamics? _dynamics;

    /// <summary>The needle's turn from the top, degrees, for a fraction of full scale (0 rests at the left).</summary>
    public static float NeedleAngle(float fraction) =>
        BusCabBuilder.NeedleRest - 2f * BusCabBuilder.NeedleRest * GameMath.Clamp(fraction, 0f, 1f);

    /// <summary>Start step: takes the bus's physics from the same object.</summary>
    protected override void OnStart() => _dynamics = GetComponent<VehicleDynamics>();

    /// <summary>Frame step: both needles follow their values.</summary>
    protected override void OnFrame()
    {
        if (SpeedNeedle != null && _dynamics != null)
        {
            SpeedNeedle.LocalRotation = Turn(MathF.Abs(_dynamics.Speed) * 3.6f / MaxKmh);
        }
        if (RpmNeedle != null && _dynamics != null)
        {
            RpmNeedle.LocalRotation = Turn(_dynamics.EngineRpm / MaxRpm);
        }
    }

    // The needle points up its own y axis; turning about z by +a swings it to the driver's left.
    private static Quaternion Turn(float fraction) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, NeedleAngle(fraction) * GameMath.Deg2Rad);
}
