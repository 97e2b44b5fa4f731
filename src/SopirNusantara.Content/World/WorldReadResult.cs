namespace SopirNusantara.Content.World;

/// <summary>
/// What reading a world file gave: the laid-out world when it is sound, otherwise every fault with its place in the
/// file; warnings name what was odd but harmless. The faults and warnings are capped (see
/// <see cref="WorldLimits.MaxListed"/>), the last line saying how many more there were.
/// </summary>
public sealed class WorldReadResult
{
    internal WorldReadResult(string source, WorldLayout? layout, IReadOnlyList<string> faults, IReadOnlyList<string> warnings)
    {
        Source = source;
        Layout = layout;
        Faults = faults;
        Warnings = warnings;
    }

    /// <summary>The file's name as the messages give it.</summary>
    public string Source { get; }

    /// <summary>The world, or null when the file was refused.</summary>
    public WorldLayout? Layout { get; }

    public IReadOnlyList<string> Faults { get; }

    public IReadOnlyList<string> Warnings { get; }
}
