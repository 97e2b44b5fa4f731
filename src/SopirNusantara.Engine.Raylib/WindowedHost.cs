using System.Numerics;
using Raylib_cs;
using SopirNusantara.Engine;
using Rl = Raylib_cs.Raylib;

namespace SopirNusantara.Engine.Raylib;

/// <summary>
/// Runs the engine in a native window: 1280×720, resizable, F11 full screen, F12 screenshot. Escape is left to the
/// game (it never closes the window). The same frame loop as the headless host.
/// </summary>
public sealed class WindowedHost
{
    private readonly GameEngine _engine;
    private readonly List<string> _pendingShots = [];
    private int _fps;

    public WindowedHost(GameEngine engine) => _engine = engine;

    public List<IWindowLayer> Layers { get; } = [];

    /// <summary>The window is open and raylib ready: install drawing and sound backends here.</summary>
    public event Action<GameEngine>? WindowOpened;

    /// <summary>The window is about to close: release GPU and audio resources here.</summary>
    public event Action<GameEngine>? WindowClosing;

    public int TargetFps { get; set; } = 60;

    public string ScreenshotDir { get; set; } = "screenshots";

    /// <summary>Null when a window can be opened; otherwise what is missing, in words for the player.</summary>
    public static string? DisplayProblem()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            bool x = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
            bool wayland = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
            if (!x && !wayland)
            {
                return "No display found (neither DISPLAY nor WAYLAND_DISPLAY is set), so no window can open. " +
                       "Run with --headless, or under a virtual screen: xvfb-run -a dotnet run -c Release --project src/SopirNusantara";
            }
        }
        return null;
    }

    /// <summary>Opens the window and runs frames until the window closes, the game quits, or stop() says so.</summary>
    public void Run(Func<bool>? stop = null, float? fixedDt = null)
    {
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        Rl.SetConfigFlags(ConfigFlags.ResizableWindow);
        Rl.InitWindow(1280, 720, "Sopir Nusantara");
        Rl.SetExitKey(KeyboardKey.Null);
        _engine.Screen.FrameRateLimit = _fps = TargetFps;
        Rl.SetTargetFPS(TargetFps);
        var device = new RaylibInputDevice();
        _engine.Input.AddDevice(device);
        _engine.ScreenshotRequested += OnScreenshot;
        try
        {
            WindowOpened?.Invoke(_engine);
            while (!Rl.WindowShouldClose() && !_engine.QuitRequested && !(stop?.Invoke() ?? false))
            {
                UpdateScreen();
                if (Rl.IsKeyPressed(KeyboardKey.F11)) Rl.ToggleFullscreen();
                else if (_engine.Screen.WantFullScreen is { } full && full != Rl.IsWindowFullscreen()) Rl.ToggleFullscreen();
                _engine.Screen.WantFullScreen = null;
                if (_engine.Screen.FrameRateLimit != _fps) Rl.SetTargetFPS(_fps = _engine.Screen.FrameRateLimit);
                if (Rl.IsKeyPressed(KeyboardKey.F12)) OnScreenshot(Path.Combine(ScreenshotDir, $"sopir-{_engine.Clock.Now:yyyyMMdd-HHmmss-fff}.png"));

                // Frame times in steps of a quarter millisecond: no one sees it, and a recorded drive packs small.
                float dt = fixedDt ?? MathF.Round(MathF.Min(Rl.GetFrameTime(), 0.1f) * 4000f) / 4000f;
                Rl.BeginDrawing();
                Rl.ClearBackground(new Color(40, 44, 52, 255));
                // A replay at double speed runs two frames per picture.
                for (int i = Math.Max(1, _engine.Time.FramesPerDraw); i > 0 && !_engine.QuitRequested; i--) _engine.RunFrame(dt);
                foreach (IWindowLayer layer in Layers) layer.Draw(_engine);
                Rl.EndDrawing();
                WriteScreenshots();
            }
            WriteScreenshots();
        }
        finally
        {
            WindowClosing?.Invoke(_engine);
            _engine.ScreenshotRequested -= OnScreenshot;
            _engine.Input.RemoveDevice(device);
            Rl.CloseWindow();
        }
    }

    private void UpdateScreen()
    {
        ScreenInfo s = _engine.Screen;
        s.Width = Rl.GetScreenWidth();
        s.Height = Rl.GetScreenHeight();
        s.FullScreen = Rl.IsWindowFullscreen();
    }

    private void OnScreenshot(string path) => _pendingShots.Add(path);

    private void WriteScreenshots()
    {
        if (_pendingShots.Count == 0) return;
        // The back buffer holds the frame just drawn until the next BeginDrawing.
        Image image = Rl.LoadImageFromScreen();
        try
        {
            foreach (string path in _pendingShots)
            {
                string full = Path.GetFullPath(path);
                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                if (Rl.ExportImage(image, full)) _engine.Log.Info($"Screenshot saved: {full}");
                else _engine.Log.Warning($"Screenshot could not be written: {full}");
            }
        }
        finally
        {
            Rl.UnloadImage(image);
            _pendingShots.Clear();
        }
    }
}
