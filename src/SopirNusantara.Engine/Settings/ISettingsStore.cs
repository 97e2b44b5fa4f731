namespace SopirNusantara.Engine.Settings;

/// <summary>Persistent integers and texts by key. A missing integer reads 0, a missing text the empty text.</summary>
public interface ISettingsStore
{
    int GetInt(string key);
    void SetInt(string key, int value);
    string GetText(string key);
    void SetText(string key, string value);
    bool HasKey(string key);

    /// <summary>Writes pending changes out; the engine calls it at the end of every frame that changed something.</summary>
    void Flush();
}
