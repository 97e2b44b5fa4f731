/*
 * Keeps integers and texts by key in one dictionary; a setter that changes something marks the
 * store dirty, then calls OnChanged, and a derived store overrides Flush to write the values out.
 */
namespace SopirNusantara.Engine.Settings;

/// <summary>A settings store that lives only as long as the process (tests, and a fallback).</summary>
public class MemorySettingsStore : ISettingsStore
{
    /// <summary>
    /// Values are boxed ints or strings, one per key: after SetText on a key holding 5, GetInt
    /// reads 0.
    /// </summary>
    protected readonly Dictionary<string, object> Values = new(StringComparer.Ordinal);

    public bool IsDirty { get; protected set; }

    public int GetInt(string key) => Values.TryGetValue(key, out object? v) && v is int i ? i : 0;

    public string GetText(string key) => Values.TryGetValue(key, out object? v) && v is string s ? s : "";

    public bool HasKey(string key) => Values.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        // A first SetInt of 0 still gets stored, so HasKey turns true.
        if (Values.TryGetValue(key, out object? old) && old is int i && i == value) return;
        Values[key] = value;
        IsDirty = true;
        OnChanged();
    }

    public void SetText(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (Values.TryGetValue(key, out object? old) && old is string s && s == value) return;
        Values[key] = value;
        IsDirty = true;
        OnChanged();
    }

    /// <summary>
    /// An override must clear IsDirty itself, once its write succeeds.
    /// </summary>
    public virtual void Flush() => IsDirty = false;

    /// <summary>Called after a value really changed.</summary>
    protected virtual void OnChanged()
    {
    }
}
