namespace SopirNusantara.Engine.Core;

/// <summary>
/// A service of a layer above the engine that the host hands over when it makes the engine (the settings store):
/// the engine only gives it itself, and it puts itself among the engine's shared state and systems, so the engine
/// never names what it was given.
/// </summary>
public interface IEngineService
{
    void JoinEngine(GameEngine engine);
}
