namespace SopirNusantara.Content.World;

/// <summary>A world file that cannot be used, with every fault found and where in the file it is.</summary>
public sealed class WorldFileException(string source, IReadOnlyList<string> faults)
    : Exception($"{source}: {faults.Count} fault(s) in the world file: " + string.Join("; ", faults))
{
    public string FileName { get; } = source;

    public IReadOnlyList<string> Faults { get; } = faults;
}
