namespace SopirNusantara.Engine.Files;

/// <summary>A value of a replay that is cut short or out of its range, at a byte of the part being read.</summary>
internal sealed class ReplayDamagedException(int offset, string what) : Exception($"damaged at byte {offset} ({what})")
{
    public int Offset { get; } = offset;

    public string What { get; } = what;
}
