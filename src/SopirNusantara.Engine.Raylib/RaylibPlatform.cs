using SopirNusantara.Engine;

namespace SopirNusantara.Engine.Raylib;

/// <summary>Puts the window's drawing, sound and device backends into an engine run by a windowed host.</summary>
public static class RaylibPlatform
{
    public static void Install(WindowedHost host, GameEngine engine)
    {
        var renderer = new RaylibRenderBackend(engine);
        engine.GetSystem<RenderSystem>().Backend = renderer;
        host.WindowClosing += e =>
        {
            e.GetSystem<RenderSystem>().Backend = null;
            renderer.Dispose();
            RaylibTextureCache.Shared.Dispose();
        };
        // Colliders drawn over the picture when a scene asks for it (F9); under the UI.
        host.Layers.Add(new PhysicsDebugLayer());
        host.Layers.Add(new DebugLinesLayer());
        RaylibAudio.Install(host);
        RaylibUi.Install(host, engine);
        // The adverts draw above everything: keep this line last.
        HouseAdLayer.Install(host);
    }
}
