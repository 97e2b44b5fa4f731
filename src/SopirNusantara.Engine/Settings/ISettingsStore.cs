using SopirNusantara.Engine.Core;

namespace SopirNusantara.Engine.Settings;

/// <summary>
/// Persistent integers and texts by key. A missing integer reads 0, a missing text the empty text. Handed to a new
/// engine, a store becomes its settings.
/// </summary>
public interface ISettingsStore : IEngineService
{
    int GetInt(string key);
    void SetInt(string key, int value);
    string GetText(string key);
    void SetText(string key, string value);
    bool HasKey(string key);

    /// <summary>Writes pending changes out; the engine calls it at the end of every frame that changed something.</summary>
    void Flush();

    void IEngineService.JoinEngine(GameEngine engine) => engine.UseSettings(this);
}
