using System.Numerics;
using Raylib_cs;
using SopirNusantara.Engine;
using Rl = Raylib_cs.Raylib;

namespace SopirNusantara.Engine.Raylib;

/// <summary>
/// Runs the engine in a native window: 1280×720 unless told, resizable, F11 full screen at the desktop's own
/// resolution (a borderless window over the whole monitor, so the monitor never changes mode), F12 screenshot.
/// Escape is left to the game (it never closes the window). The same frame loop as the headless host.
/// </summary>
public sealed class WindowedHost
{
    private readonly GameEngine _engine;
    private readonly List<string> _pendingShots = [];
    private int _fps;
    private bool _fullScreen;
    private int _windowX, _windowY, _windowW, _windowH;

    public WindowedHost(GameEngine engine) => _engine = engine;

    public List<IWindowLayer> Layers { get; } = [];

    /// <summary>The window is open and raylib ready: install drawing and sound backends here.</summary>
    public event Action<GameEngine>? WindowOpened;

    /// <summary>The window is about to close: release GPU and audio resources here.</summary>
    public event Action<GameEngine>? WindowClosing;

    public int TargetFps { get; set; } = 60;

    /// <summary>The window's size when it opens, pixels.</summary>
    public int WindowWidth { get; set; } = 1280;
    public int WindowHeight { get; set; } = 720;

    /// <summary>The window's size out of full screen: as it is now, or as it was before full screen (to keep for next time).</summary>
    public (int Width, int Height) WindowedSize => (_windowW, _windowH);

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
        Rl.InitWindow(WindowWidth, WindowHeight, "Sopir Nusantara");
        // A size kept from a larger screen than this one: no bigger than the monitor.
        int monitor = Rl.GetCurrentMonitor(), mw = Rl.GetMonitorWidth(monitor), mh = Rl.GetMonitorHeight(monitor);
        if (mw > 0 && mh > 0 && (WindowWidth > mw || WindowHeight > mh)) Rl.SetWindowSize(Math.Min(WindowWidth, mw), Math.Min(WindowHeight, mh));
        (_windowW, _windowH) = (Rl.GetScreenWidth(), Rl.GetScreenHeight());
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
                // Through the game's input, so a script's key reaches them too (seen one frame after the press).
                if (_engine.Input.GetKeyDown(Key.F11))
                {
                    SetFullScreen(!_fullScreen);
                    _engine.Screen.ReportFullScreenKey(_fullScreen);
                }
                else if (_engine.Screen.WantFullScreen is { } full && full != _fullScreen)
                {
                    SetFullScreen(full);
                }
                _engine.Screen.WantFullScreen = null;
                if (_engine.Screen.FrameRateLimit != _fps) Rl.SetTargetFPS(_fps = _engine.Screen.FrameRateLimit);
                if (_engine.Input.GetKeyDown(Key.F12)) OnScreenshot(Path.Combine(ScreenshotDir, $"sopir-{_engine.Clock.Now:yyyyMMdd-HHmmss-fff}.png"));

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
        s.FullScreen = _fullScreen;
        if (!_fullScreen) (_windowW, _windowH) = (s.Width, s.Height);
    }

    // Full screen is a borderless window over the monitor at its own resolution: no mode switch (which does nothing
    // without a window manager and would change the monitor's mode on a desktop); the window comes back as it was.
    private void SetFullScreen(bool on)
    {
        if (on == _fullScreen) return;
        if (on)
        {
            Vector2 at = Rl.GetWindowPosition();
            (_windowX, _windowY, _windowW, _windowH) = ((int)at.X, (int)at.Y, Rl.GetScreenWidth(), Rl.GetScreenHeight());
            int monitor = Rl.GetCurrentMonitor();
            Vector2 origin = Rl.GetMonitorPosition(monitor);
            int w = Rl.GetMonitorWidth(monitor), h = Rl.GetMonitorHeight(monitor);
            Rl.SetWindowState(ConfigFlags.UndecoratedWindow);
            Rl.SetWindowPosition((int)origin.X, (int)origin.Y);
            if (w > 0 && h > 0) Rl.SetWindowSize(w, h);
        }
        else
        {
            Rl.ClearWindowState(ConfigFlags.UndecoratedWindow);
            Rl.SetWindowSize(Math.Max(_windowW, 320), Math.Max(_windowH, 240));
            Rl.SetWindowPosition(_windowX, _windowY);
        }
        _fullScreen = on;
        _engine.Log.Info(on ? $"Full screen: {Rl.GetMonitorWidth(Rl.GetCurrentMonitor())}×{Rl.GetMonitorHeight(Rl.GetCurrentMonitor())}" : "Windowed");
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
