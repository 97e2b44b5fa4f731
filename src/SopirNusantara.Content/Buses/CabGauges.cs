using System.Numerics;
using SopirNusantara.Engine;

namespace SopirNusantara.Content.Buses;

/// <summary>
/// Turns the cab's speedometer and tachometer needles from the bus's speed and its gearbox's engine speed, and the
/// diesel needle from <see cref="FuelShare"/>, which a career drive keeps up with its tank (a free drive burns no
/// diesel, so the needle stands at full). Refers to the needles and the bus's vehicle physics; owns nothing.
/// </summary>
public sealed class CabGauges : Component
{
    public SceneObject? SpeedNeedle;
    public SceneObject? RpmNeedle;
    public SceneObject? FuelNeedle;

    /// <summary>The tank's share left, 0 empty to 1 full.</summary>
    public float FuelShare = 1f;

    /// <summary>Full scale of the dials.</summary>
    public float MaxKmh = 120f;
    public float MaxRpm = 3000f;

    private VehicleDynamics? _dynamics;

    /// <summary>The needle's turn from the top, degrees, for a fraction of full scale (0 rests at the left).</summary>
    public static float NeedleAngle(float fraction) =>
        BusCabBuilder.NeedleRest - 2f * BusCabBuilder.NeedleRest * GameMath.Clamp(fraction, 0f, 1f);

    /// <summary>The diesel needle's turn from the top, degrees, for the share of the tank left.</summary>
    public static float FuelNeedleAngle(float share) =>
        BusCabBuilder.FuelNeedleRest - 2f * BusCabBuilder.FuelNeedleRest * GameMath.Clamp(share, 0f, 1f);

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
        if (FuelNeedle != null)
        {
            FuelNeedle.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, FuelNeedleAngle(FuelShare) * GameMath.Deg2Rad);
        }
    }

    // The needle points up its own y axis; turning about z by +a swings it to the driver's left.
    private static Quaternion Turn(float fraction) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, NeedleAngle(fraction) * GameMath.Deg2Rad);
}
