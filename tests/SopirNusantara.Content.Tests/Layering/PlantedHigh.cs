// The upper layer of the planted pair; its one use downward is lawful.
namespace SopirNusantara.Content.Tests.Layering.Planted.High;

internal sealed class Beacon
{
    public int Strength = 3;
}

internal sealed class Mark;

internal static class Tools
{
    public static int Ping() => new Low.Plain().Value;
}
