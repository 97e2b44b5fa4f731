namespace SopirNusantara.Game.Career;

/// <summary>Money by distance, in rupiah: a passenger's fare and a goods load's pay.</summary>
public static class Fares
{
    public const long BoardingFare = 3_000;
    public const long PerKilometre = 600;
    public const long GoodsPerLoad = 20_000;
    public const long GoodsPerLoadKilometre = 2_500;

    /// <summary>A passenger's fare for a ride of km kilometres: a boarding charge and a rate per km, to the 500.</summary>
    public static long Fare(float km) => RoundToFiveHundred(BoardingFare + Math.Max(0f, km) * PerKilometre);

    /// <summary>What a goods job pays for loads carried km kilometres.</summary>
    public static long Goods(int loads, float km) => loads <= 0 ? 0 : RoundToFiveHundred(loads * (GoodsPerLoad + Math.Max(0f, km) * GoodsPerLoadKilometre));

    public static long RoundToFiveHundred(float rupiah) => (long)MathF.Round(rupiah / 500f) * 500;
}
