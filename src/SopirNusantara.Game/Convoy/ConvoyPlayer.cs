namespace SopirNusantara.Game.Convoy;

/// <summary>One player in the convoy as the roster shows them.</summary>
public sealed class ConvoyPlayer
{
    public int Id { get; init; }
    public string Name { get; set; } = PlayerNames.Default;
    public int Bus { get; set; }
    public int Livery { get; set; }

    /// <summary>The host's ping to this player in milliseconds (0 for the host itself).</summary>
    public int PingMs { get; set; }
}
