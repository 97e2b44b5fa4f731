namespace SopirNusantara.Game.Career;

/// <summary>What a trip can cost besides diesel and fines: the tow of a bus run dry, repairs after knocks, tolls, and the wear a bus gathers.</summary>
public static class Charges
{
    /// <summary>A tow to the nearest depot for a bus that ran out of diesel.</summary>
    public const long TowFee = 350_000;

    public const long RepairPerKnock = 150_000, RepairPerSevereKnock = 600_000;

    /// <summary>A toll gate's charge for a bus.</summary>
    public const long Toll = 15_000;

    public const float WearPerKm = 0.0004f;

    /// <summary>The workshop's bill for a trip's knocks; knocks counts every hard one, severe ones among them.</summary>
    public static long Repairs(int knocks, int severe)
    {
        severe = Math.Clamp(severe, 0, Math.Max(0, knocks));
        return (knocks - severe) * RepairPerKnock + severe * RepairPerSevereKnock;
    }

    /// <summary>A full service's price for a bus worn so far (0 new, 1 worn out).</summary>
    public static long Service(float wear) => Fares.RoundToFiveHundred(Math.Clamp(wear, 0f, 1f) * ServiceWornOut);

    /// <summary>From this much wear a service is worth the garage's time (before it, none is offered).</summary>
    public const float ServiceFrom = 0.05f;

    public static bool NeedsService(float wear) => wear >= ServiceFrom;

    /// <summary>What servicing a worn-out bus costs.</summary>
    public const long ServiceWornOut = 1_500_000;

    /// <summary>The wear a trip leaves behind: the distance's, since knocks are repaired at the trip's end.</summary>
    public static float WearAfter(float wear, float km) => Math.Clamp(wear + MathF.Max(0f, km) * WearPerKm, 0f, 1f);
}
