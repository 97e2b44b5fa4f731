using SopirNusantara.Content;
using SopirNusantara.Engine;
using SopirNusantara.Engine.Raylib;
using SopirNusantara.Game.Ads;

namespace SopirNusantara;

/// <summary>The executable: reads the command line, picks the host and runs the game.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        HostOptions options;
        try
        {
            options = HostOptions.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine("error: " + e.Message);
            Console.Error.WriteLine(HostOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(HostOptions.Usage);
            return 0;
        }

        if (options.CheckMod != null) return Content.Mods.ModKit.Check(options.CheckMod, Console.Out);
        if (options.ExportBusMod is { } export) return Content.Mods.ModKit.Export(export.Bus, export.Folder, Console.Out, Console.Error);

        string? displayProblem = options.Headless ? null : WindowedHost.DisplayProblem();
        if (displayProblem != null)
        {
            Console.Error.WriteLine(displayProblem);
            return 3;
        }

        var log = new GameLog(new TextLogSink(Console.Error));
        LogFile? fileSink = LogFile.Open(UserFolders.LogFile, AppInfo.Version);
        if (fileSink != null) log.AddSink(fileSink);

        try
        {
            return Run(options, log);
        }
        finally
        {
            fileSink?.Dispose();
        }
    }

    /// <summary>
    /// Reads and checks the world file of --world once before anything starts: a file the game cannot drive in stops
    /// the run with every fault, instead of failing when the drive is chosen.
    /// </summary>
    private static bool ReadWorld(string path, GameLog log, out string? text, out IReadOnlyList<Game.Career.CareerRoute>? routes)
    {
        text = null;
        routes = null;
        if (!BoundedFile.TryReadAll(path, Content.World.WorldLimits.MaxFileBytes, out byte[]? bytes, out string? problem))
        {
            log.Error($"{path}: cannot be read: {problem}");
            return false;
        }
        Content.World.WorldReadResult read = Content.World.WorldFile.Read(bytes!, Path.GetFileName(path));
        foreach (string w in read.Warnings) log.Warning($"{path}: {w}");
        foreach (string f in read.Faults) log.Error($"{path}: {f}");
        if (read.Layout == null) return false;
        text = System.Text.Encoding.UTF8.GetString(bytes!);
        log.Info($"Driving in the world of {path} ({read.Layout.Map.Name}).");
        // Its career lines, if it has any: faulty ones are told and left out, and the world drives all the same.
        routes = Content.Career.RouteFile.ReadBeside(path, read.Layout.Map, out IReadOnlyList<string> problems);
        foreach (string p in problems) log.Error(p);
        log.Info($"{routes.Count} career line(s) beside {path}.");
        return true;
    }

    /// <summary>Plays a kept drive from the start; a file that is not one, or of another version, is refused with a message.</summary>
    private static bool StartReplay(GameEngine engine, string path)
    {
        ReplaySystem replays = engine.GetSystem<ReplaySystem>();
        if (path == "latest")
        {
            IReadOnlyList<string> kept = replays.SavedFiles();
            if (kept.Count == 0)
            {
                // An empty folder means nothing was driven yet; one that cannot be used says why.
                if (replays.FolderProblem() is { } wrong) engine.Log.Error($"The replay folder cannot be used: {wrong}.");
                else engine.Log.Error($"There is no recorded drive in {replays.Folder} yet.");
                return false;
            }
            path = kept[0];
        }
        ReplayRecording? drive = ReplayRecording.Load(path, replays.Version, out string? problem);
        if (drive == null || !replays.Play(drive, out problem))
        {
            engine.Log.Error($"The replay {path} cannot be played: {problem}");
            return false;
        }
        return true;
    }

    private static bool StartConvoy(GameEngine engine, HostOptions options)
    {
        var convoy = engine.GetSystem<Game.Convoy.ConvoySystem>();
        // Everyone in a convoy drives the same world: the one chosen on the Mod panel, or the game's own.
        string world = engine.GetSystem<Content.Mods.ModSystem>().ChosenWorld;
        if (options.HostConvoyPort is { } port)
        {
            return convoy.StartHost(new Game.Convoy.ConvoyHostOptions
            {
                Bind = options.ConvoyBind,
                Port = port,
                Password = options.ConvoyPassword,
                MaxPlayers = Game.Convoy.ConvoyLimits.MaxPlayersDedicated,
                HostPlays = false,
                World = world,
            });
        }
        if (options.JoinConvoy is { } at)
        {
            int bus = Math.Clamp(engine.Settings.GetInt(Game.Settings.SettingKeys.CarID), 0, Game.Convoy.ConvoyLimits.MaxBusIndex);
            var join = new Game.Convoy.JoinRequest { GameVersion = AppInfo.Version, Name = options.ConvoyName, Password = options.ConvoyPassword, Bus = bus, World = world };
            if (!convoy.Join(at.Address, at.Port, join))
            {
                engine.Log.Error($"Cannot join the convoy at {at}: {convoy.LastEnd}");
                return false;
            }
            engine.Log.Info($"Joining the convoy at {at} as {Game.Convoy.PlayerNames.Clean(options.ConvoyName)}.");
        }
        return true;
    }

    private static int Run(HostOptions options, GameLog log)
    {
        var settings = new FileSettingsStore(options.SettingsPath ?? UserFolders.SettingsFile, log);
        var engine = new GameEngine(settings, log, options.Seed);
        if (options.Dpi is { } dpi)
        {
            engine.Screen.Dpi = dpi;
            engine.Screen.DpiFromOption = true;
        }
        engine.GetShared<AdOptions>().DebugPanel = options.AdDebug;
        string? worldText = null;
        IReadOnlyList<Game.Career.CareerRoute>? routes = null;
        if (options.WorldPath != null && !ReadWorld(options.WorldPath, log, out worldText, out routes)) return 2;
        GameContent.Register(engine, worldText: worldText, worldSource: options.WorldPath != null ? Path.GetFileName(options.WorldPath) : null, routes: routes);
        engine.GetSystem<Content.Mods.ModSystem>().Folder = Content.Mods.ModLoader.DefaultFolder;
        engine.GetSystem<ReplaySystem>().Folder = Path.Combine(UserFolders.StateDir, "tayangan");

        if (options.ScriptPath != null)
        {
            List<ScriptCommand>? commands = InputScript.Load(options.ScriptPath, log);
            if (commands == null) return 2;
            engine.Input.AddDevice(new ScriptPlayer(engine, commands, options.ScreenshotDir));
        }

        if (!StartConvoy(engine, options)) return 2;
        // A convoy is driven in: its host keeps the shared world running, its players go straight to the road.
        bool convoy = options.HostConvoyPort != null || options.JoinConvoy != null;
        string first = options.Scene ?? (convoy ? Game.Settings.SceneNames.GamePlay : GameContent.FirstScene);
        if (!engine.Scenes.IsRegistered(first))
        {
            log.Error($"There is no scene '{first}'. Scenes: {string.Join(", ", engine.Scenes.Names)}");
            return 2;
        }
        engine.Scenes.Load(first);
        if (options.ReplayPath != null && !StartReplay(engine, options.ReplayPath)) return 2;

        double seconds = options.Seconds ?? double.PositiveInfinity;
        long frames = options.Frames ?? long.MaxValue;
        bool Stop() => engine.Time.UnscaledElapsed >= seconds - 1e-9 || engine.Time.FrameCount >= frames;

        if (options.Headless)
        {
            if (options.Seconds == null && options.Frames == null && options.ScriptPath == null)
            {
                log.Warning("Headless without --seconds, --frames or --script runs until interrupted.");
            }
            float dt = options.FixedDt ?? 1f / 60f;
            // A convoy talks to other machines in real time: its headless frames keep to the clock.
            bool paced = convoy && options.FixedDt == null;
            double due = engine.Clock.MonotonicSeconds;
            while (!engine.QuitRequested && !Stop())
            {
                for (int i = Math.Max(1, engine.Time.FramesPerDraw); i > 0 && !engine.QuitRequested; i--) engine.RunFrame(dt);
                if (!paced) continue;
                due += dt;
                double wait = due - engine.Clock.MonotonicSeconds;
                if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
                else if (wait < -1) due = engine.Clock.MonotonicSeconds;
            }
        }
        else
        {
            var host = new WindowedHost(engine) { ScreenshotDir = options.ScreenshotDir };
            // The window opens at the size it had when the game last closed; --window sets one for this run only.
            if ((options.Window ?? Game.Settings.WindowMemory.Read(engine.StoredSettings)) is { } size) (host.WindowWidth, host.WindowHeight) = size;
            RaylibPlatform.Install(host, engine);
            host.Run(Stop, options.FixedDt);
            if (options.Window == null) Game.Settings.WindowMemory.Write(engine.StoredSettings, host.WindowedSize.Width, host.WindowedSize.Height);
        }
        engine.Shutdown();
        log.Info($"Stopped after {engine.Time.FrameCount} frames, {engine.Time.ElapsedExact:F2} s of game time.");
        return 0;
    }
}
