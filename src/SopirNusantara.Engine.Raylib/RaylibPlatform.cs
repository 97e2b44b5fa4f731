using SopirNusantara.Engine;

namespace SopirNusantara.Engine.Raylib;

/// <summary>Puts the window's drawing, sound and device backends into an engine run by a windowed host.</summary>
public static class RaylibPlatform
{
    public static void Install(WindowedHost host, GameEngine engine)
    {
        host.WindowClosing += _ => RaylibTextureCache.Shared.Dispose();
        if (host.Layers.Count == 0) host.Layers.Add(new SceneSketchLayer());
        host.Layers.Add(new PhysicsDebugLayer());
        _ = engine;
    }
}
