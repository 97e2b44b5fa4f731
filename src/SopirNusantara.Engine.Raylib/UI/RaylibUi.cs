/*
 * Ties the UI's window-bound parts to the life of the window: one handler builds them and plugs
 * them in when it opens, the other unplugs them and frees the renderer when it closes, both
 * working on the same captured locals.
 */
using SopirNusantara.Engine;
using Rl = Raylib_cs.Raylib;

namespace SopirNusantara.Engine.Raylib;

/// <summary>Puts the UI's drawing, the photo picker's drops and the monitor's density into a windowed engine.</summary>
public static class RaylibUi
{
    /// <summary>
    /// Only subscribes, so call it before the window opens: a handler added after the event was
    /// raised misses it.
    /// </summary>
    public static void Install(WindowedHost host, GameEngine engine)
    {
        RaylibUiRenderer? renderer = null;
        FileDropDevice? drops = null;
        host.WindowOpened += e =>
        {
            renderer = new RaylibUiRenderer(e);
            e.Log.Info($"UI font: {renderer.FontSource}");
            e.GetSystem<UiSystem>().Renderer = renderer;
            // Last layer: the UI lies over the cameras and any debug view.
            host.Layers.Add(renderer);
            e.GetSystem<PhotoPicker>().ReleaseTexture = t => RaylibTextureCache.Shared.Release(t);
            drops = new FileDropDevice(e);
            e.Input.AddDevice(drops);
            if (!e.Screen.DpiFromOption)
            {
                int monitor = Rl.GetCurrentMonitor();
                e.Screen.Dpi = ScreenDensity.FromMonitor(Rl.GetMonitorWidth(monitor), Rl.GetMonitorPhysicalWidth(monitor));
            }
        };
        host.WindowClosing += e =>
        {
            if (drops != null) e.Input.RemoveDevice(drops);
            if (renderer == null) return;
            // Unhooked before the renderer is disposed, so the UI system no longer queues into one
            // whose font may be gone.
            e.GetSystem<UiSystem>().Renderer = null;
            e.GetSystem<PhotoPicker>().ReleaseTexture = null;
            host.Layers.Remove(renderer);
            renderer.Dispose();
            renderer = null;
        };
        _ = engine;
    }
}
