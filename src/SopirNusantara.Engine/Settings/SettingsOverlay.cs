namespace SopirNusantara.Engine.Settings;

/// <summary>
/// Settings laid over the player's while a replay plays: reads see the overlay's values first, then the player's;
/// every write stays in the overlay, in memory. Nothing of it ever reaches the player's store, so the file on disk
/// stays the player's whatever happens to the process.
/// </summary>
public sealed class SettingsOverlay(ISettingsStore under) : ISettingsStore
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    public int GetInt(string key) => _values.TryGetValue(key, out object? v) ? v as int? ?? 0 : under.GetInt(key);

    public string GetText(string key) => _values.TryGetValue(key, out object? v) ? v as string ?? "" : under.GetText(key);

    public bool HasKey(string key) => _values.ContainsKey(key) || under.HasKey(key);

    public void SetInt(string key, int value) => _values[key] = value;

    public void SetText(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        _values[key] = value;
    }

    /// <summary>Nothing to write: the overlay lives only as long as the replay.</summary>
    public void Flush()
    {
    }
}
