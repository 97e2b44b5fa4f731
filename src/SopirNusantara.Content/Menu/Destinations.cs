namespace SopirNusantara.Content.Menu;

/// <summary>The seven destinations of the map, in the order of their buttons (KeSatu .. KeTujuh).</summary>
public static class Destinations
{
    public sealed record Town(string Name, float MapX, float MapY);

    /// <summary>Town names with their places on the map picture (0..1 from the left and from the top).</summary>
    public static IReadOnlyList<Town> All { get; } =
    [
        new("Sukamaju", 0.18f, 0.30f),
        new("Karang Asri", 0.30f, 0.62f),
        new("Tanjung Biru", 0.42f, 0.24f),
        new("Batu Jaya", 0.63f, 0.70f),
        new("Sumber Rejo", 0.66f, 0.40f),
        new("Pelabuhan Timur", 0.80f, 0.62f),
        new("Danau Indah", 0.86f, 0.26f),
    ];

    /// <summary>Where the drive starts on the map (the garage's town).</summary>
    public static Town Start { get; } = new("Garasi", 0.08f, 0.55f);
}
