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
        RaylibAudio.Install(host);
        RaylibUi.Install(host, engine);
        // The adverts draw above everything: keep this line last.
        HouseAdLayer.Install(host);
    }
}
