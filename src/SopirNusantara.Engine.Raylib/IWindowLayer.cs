using SopirNusantara.Engine;

namespace SopirNusantara.Engine.Raylib;

/// <summary>Something the window draws after the engine's frame, inside the same drawing pass (debug views, overlays).</summary>
public interface IWindowLayer
{
    void Draw(GameEngine engine);
}
