/*
 * Measures what parts of the picture cost by timing frames with one part switched off at a time.
 * TryRun opens the window and adds a Probe as a layer, whose Draw the host calls as it draws the
 * window. The probe waits for the scene, then goes through its phases: switch a part off, let some
 * frames pass, time a block, switch the part back on. Two rounds over the parts are pooled, and
 * the last phase writes the result lines. The host runs until the probe is done, and TryRun prints
 * the lines.
 */
using System.Diagnostics;
using System.Globalization;
using SopirNusantara.Engine;
using SopirNusantara.Engine.Raylib;
using SopirNusantara.Game.Cameras;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Bench;

/// <summary>
/// Where a frame of the driving screen goes, in a window (run under xvfb-run): render-parts [--level L]
/// [--frames N] [--hour HH:MM] [--view chase|driver]. The GamePlay scene at High traffic, the bus standing at the
/// start; blocks of N frames with one part left out each (the UI, the minimap's camera, the mirror's, the ground,
/// the trees, the shadows, everything the main camera draws), in turn twice over, against the whole frame. What a
/// part costs is the whole frame's time less the time without it.
/// </summary>
public static class RenderPartsBench
{
    /// <summary>
    /// The first entry must stay the untouched frame, because index 0 is the baseline for the
    /// others. Switch finds a part by this exact text; an entry without a case there changes
    /// nothing and would be timed as the whole frame.
    /// </summary>
    private static readonly string[] Parts = ["all", "no ui", "no minimap", "no mirror", "no ground", "no trees", "no shadows", "no sky", "main draws nothing", "no main camera"];

    public static bool TryRun(string[] args, out int exitCode)
    {
        exitCode = 0;
        if (args.Length == 0 || args[0] != "render-parts") return false;
        string? problem = WindowedHost.DisplayProblem();
        if (problem != null)
        {
            Console.Error.WriteLine(problem);
            exitCode = 3;
            // True means the command was recognised, even though it could not run; the exit code
            // carries the failure.
            return true;
        }
        int level = 0, frames = 200;
        string hour = "10:00", view = "chase";
        for (int i = 1; i + 1 < args.Length; i++)
        {
            if (args[i] == "--level") level = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            if (args[i] == "--frames") frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            if (args[i] == "--hour") hour = args[i + 1];
            if (args[i] == "--view") view = args[i + 1];
        }
        GameEngine engine = RenderBench.GameplayEngine(SettingValues.High);
        var host = new WindowedHost(engine);
        RaylibPlatform.Install(host, engine);
        var probe = new Probe(engine, level, frames, 60, view == "driver");
        host.Layers.Add(probe);
        host.WindowOpened += e => e.GetSystem<RenderSystem>().WarmUpShaders();
        host.WindowOpened += e => e.ScriptVerbs["time"]([hour]);
        // The UI behind a gate the probe can close.
        host.WindowOpened += e =>
        {
            // The gate takes the UI renderer's own place in the list, so the order of drawing
            // stays as it was. The renderer has to be among the layers by the time the window
            // opens.
            int at = host.Layers.FindIndex(l => l is RaylibUiRenderer);
            probe.Ui = new Gate(host.Layers[at]);
            host.Layers[at] = probe.Ui;
        };
        host.Run(() => probe.Done, 1f / 60f);
        Console.WriteLine($"render-parts: GamePlay at High traffic, level {level}, {hour}, {view} view, 1280×720");
        foreach (string line in probe.Lines) Console.WriteLine(line);
        engine.Shutdown();
        return true;
    }

    private sealed class Gate(IWindowLayer inner) : IWindowLayer
    {
        public bool Open = true;

        public void Draw(GameEngine engine)
        {
            if (Open) inner.Draw(engine);
        }
    }

    /// <summary>
    /// A phase takes warmup + frames + 1 calls of Draw. With 60 and 200, call 0 switches the part
    /// off, call 60 sets the starting marks, calls 61 to 260 each add one interval, and call 260
    /// also closes the phase.
    /// </summary>
    private sealed class Probe(GameEngine engine, int level, int frames, int warmup, bool driver) : IWindowLayer
    {
        private readonly List<double> _times = [];
        /// <summary>
        /// Indexed like Parts, as are the other two arrays; both rounds add into the same slot.
        /// </summary>
        private readonly double[] _sum = new double[Parts.Length];
        private readonly long[] _count = new long[Parts.Length];
        private long _last;
        /// <summary>
        /// The phase stays -1 until the scene is ready. After that, phase % Parts.Length is the
        /// part and phase / Parts.Length the round, so with ten parts phase 13 is "no mirror" in
        /// the second round.
        /// </summary>
        private int _phase = -1, _frame;
        public Gate? Ui;
        private int _mainMask;
        /// <summary>
        /// Which terrains drew their ground before it was left out, in the order of
        /// render.Terrains.
        /// </summary>
        private bool[] _ground = [];
        private Camera? _main;
        private readonly double[] _cpu = new double[Parts.Length];
        private TimeSpan _cpuStart;

        public List<string> Lines { get; } = [];
        public bool Done => _phase >= Parts.Length * 2;

        public void Draw(GameEngine e)
        {
            if (Done) return;
            RenderSystem render = engine.GetSystem<RenderSystem>();
            if (_phase < 0)
            {
                // The pattern matches exactly one controller; until there is one, the set-up is
                // tried again at the next draw.
                if (engine.FindAll<CameraController>() is not [CameraController cams]) return;
                if (driver)
                {
                    cams.NextCameraMode();
                    cams.NextCameraMode();
                }
                render.Quality.TargetFrameRate = 0;
                render.Quality.SetLevel(level);
                // Kept before anything is switched, so the main camera can get its own layers
                // back.
                _mainMask = render.MainCamera!.LayerMask;
                _phase = 0;
                return;
            }
            int part = _phase % Parts.Length;
            if (_frame == 0) Switch(render, part, true);
            long now = Stopwatch.GetTimestamp();
            // Taken in the same call that sets _last for the first timed interval, so processor
            // time and frame time cover the same frames. It is the time of the whole process, all
            // threads together, and can exceed the elapsed time.
            if (_frame == warmup) _cpuStart = Process.GetCurrentProcess().TotalProcessorTime;
            // The time from the previous Draw to this one, hence a whole frame with everything the
            // loop does in it.
            if (_frame > warmup) _times.Add(Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds);
            _last = now;
            if (++_frame <= warmup + frames) return;
            // Everything is put back before the next phase, so no two parts are ever out together.
            Switch(render, part, false);
            _sum[part] += _times.Sum();
            _cpu[part] += (Process.GetCurrentProcess().TotalProcessorTime - _cpuStart).TotalMilliseconds;
            _count[part] += _times.Count;
            _times.Clear();
            _frame = 0;
            _phase++;
            if (!Done) return;
            // Means are over the frames of both rounds. If the whole frame takes 10 ms and the one
            // without trees 7.5 ms, the trees cost 2.5 ms or 25 %. A part cheaper than the noise
            // can come out negative.
            double all = _sum[0] / _count[0], allCpu = _cpu[0] / _count[0];
            for (int p = 0; p < Parts.Length; p++)
            {
                double mean = _sum[p] / _count[p];
                Lines.Add(string.Create(CultureInfo.InvariantCulture, $"{Parts[p],-20} {mean,6:F2} ms  fps {1000 / mean,5:F1}  part costs {all - mean,6:F2} ms ({(all - mean) / all * 100,3:F0} %)  cpu {_cpu[p] / _count[p],6:F2} ms, part {allCpu - _cpu[p] / _count[p],6:F2} ms"));
            }
        }

        /// <summary>
        /// Called in pairs for a part: with leaveOut true at the start of its phase and false at
        /// the end. A new case must undo in the second call what it did in the first.
        /// </summary>
        private void Switch(RenderSystem render, int part, bool leaveOut)
        {
            switch (Parts[part])
            {
                case "no ui":
                    Ui!.Open = !leaveOut;
                    break;
                case "no minimap":
                    foreach (MiniMapCam m in engine.FindAll<MiniMapCam>()) m.Owner.GetComponent<Camera>()!.Enabled = !leaveOut;
                    break;
                case "no mirror":
                    // Mounts and their cameras are switched together, inactive mounts included, so
                    // the second call finds the ones the first one turned off.
                    foreach (SpionMount m in engine.FindAll<SpionMount>(includeInactive: true)) m.Enabled = !leaveOut;
                    foreach (SpionMount m in engine.FindAll<SpionMount>(includeInactive: true)) m.Owner.GetComponent<Camera>()!.Enabled = !leaveOut;
                    break;
                case "no ground":
                    if (leaveOut) _ground = [.. render.Terrains.Select(t => t.DrawHeightField)];
                    // Only ground that was drawn before comes back. The flags are matched by
                    // index, so the list of terrains must not change during the phase.
                    for (int i = 0; i < render.Terrains.Count; i++) render.Terrains[i].DrawHeightField = !leaveOut && _ground[i];
                    break;
                case "no trees":
                    foreach (Terrain t in render.Terrains) t.DrawTreesAndFoliage = !leaveOut;
                    break;
                case "no shadows":
                    render.Quality.ShadowsEnabled = !leaveOut;
                    break;
                case "no sky":
                    render.MainCamera!.Clear = leaveOut ? CameraClear.Color : CameraClear.Sky;
                    break;
                case "no main camera":
                    // The camera is remembered from the first time it is switched off, so the same
                    // one is switched on again whatever MainCamera gives in the meantime.
                    _main ??= render.MainCamera;
                    _main!.Enabled = !leaveOut;
                    break;
                case "main draws nothing":
                    // The camera stays enabled but sees no layer, so whatever it costs besides its
                    // objects is still in this time; "no main camera" takes that out too.
                    render.MainCamera!.LayerMask = leaveOut ? 0 : _mainMask;
                    break;
            }
        }
    }
}
