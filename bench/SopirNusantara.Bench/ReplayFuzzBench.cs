/*
 * Stresses the replay reader and player with damaged recordings. Run records one drive through
 * Seed, then for each case mutates either the file's bytes or the recording's fields and hands the
 * result to OneCase. That reads and plays it on a worker thread while Run waits with a time limit.
 * Cases share an engine, so one must be over before the next starts, and the run stops at the
 * first hang. The tallies end up in a printed summary and the exit code.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using SopirNusantara.Content.Options;
using SopirNusantara.Engine;

namespace SopirNusantara.Bench;

/// <summary>
/// fuzz-replays [--cases N] [--seed S]: mutated replays (10,000 by default) each go through the real reader, and when
/// accepted are played to their end in one engine, as a file sent by another player is. Half are mutated as bytes
/// (bits flipped, cut short, bytes overwritten), half inside (frames, input snapshot, settings, header values), then
/// given a valid checksum, so the checks behind the checksum are reached. Counts exceptions that escape (must be 0)
/// and cases over the time or memory cap (must be 0), and prints the peak memory. Exits 1 when any is not 0.
/// </summary>
public static class ReplayFuzzBench
{
    /// <summary>
    /// Both are registered as empty scenes: Road is the one recorded, Menu the one the replay
    /// system is given as its menu.
    /// </summary>
    private const string Road = "Jalan", Menu = "Menu";

    /// <summary>A case that takes longer than this is a hang; one that allocates more than this is over the memory cap.</summary>
    private static readonly TimeSpan s_caseTimeCap = TimeSpan.FromSeconds(10);

    /// <summary>
    /// 268,435,456 bytes. It is compared with the sum of a case's allocations, including memory
    /// already collected, not with what is live at one time.
    /// </summary>
    private const long CaseMemoryCap = 256L << 20;

    /// <summary>
    /// False means the arguments name another command. A malformed number throws from int.Parse.
    /// </summary>
    public static bool TryRun(string[] args, out int exit)
    {
        exit = 0;
        if (args.Length == 0 || args[0] != "fuzz-replays") return false;
        int cases = 10_000, seed = 1;
        // Steps over option and value together; a last option without a value is ignored.
        for (int i = 1; i + 1 < args.Length; i += 2)
        {
            if (args[i] == "--cases") cases = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            else if (args[i] == "--seed") seed = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
        }
        exit = Run(cases, seed);
        return true;
    }

    /// <summary>Moves everything a recording carries.</summary>
    private sealed class Fidget : IInputDevice
    {
        private int _frame;

        /// <summary>
        /// Input depends on the poll count alone, so the base recording does not vary with the
        /// random seed. The different divisors let keys, axes, buttons and pointers change out of
        /// step with each other.
        /// </summary>
        public void Poll(InputState input)
        {
            int f = _frame++;
            input.SetKey((Key)(1 + f % 26), f % 3 != 0);
            input.SetGamepadAxis((GamepadAxis)(f % 6), f % 11 / 11f);
            input.SetGamepadButton((GamepadButton)(f % 14), f % 2 == 0);
            input.SetPointer(f % 3, new Vector2(f * 3, 700 - f), f % 4 == 0);
            if (f % 5 == 0) input.ScrollDelta += 1f;
            input.Acceleration = new Vector3(0.1f * (f % 7), 0f, -1f);
            // Unplugged for the first 11 polls of each 50, so connection changes get recorded too.
            input.GamepadConnected = f % 50 > 10;
            input.SetAxis(f % 2 == 0 ? "Horizontal" : "Sumbu" + (f % 5), f % 9 / 9f);
            input.SetButton(f % 2 == 0 ? "Jump" : "Tombol" + (f % 4), f % 3 == 0);
        }
    }

    /// <summary>
    /// The recording's settings come from the capture hook set here, and MutateInside needs at
    /// least one of them to pick from.
    /// </summary>
    private static GameEngine NewEngine()
    {
        var engine = new GameEngine(log: new GameLog(new MemoryLogSink()));
        engine.Scenes.Register(Road, _ => { });
        engine.Scenes.Register(Menu, _ => { });
        ReplaySystem replays = engine.GetSystem<ReplaySystem>();
        replays.RecordedScenes.Add(Road);
        replays.MenuScene = Menu;
        // The game's own settings of a drive and their checks, over a garage of six buses.
        replays.CaptureSettings = DriveSettings.Capture;
        replays.RestoreSettings = DriveSettings.Restore;
        replays.CheckSettings = v => DriveSettings.Check(v, 6);
        engine.Input.SetAxisKeyRamp("Horizontal", 2.5f, 4f);
        return engine;
    }

    /// <summary>
    /// Returns a recording, not a random seed. The device is added before Road loads so that input
    /// is there from the first frame, and removed afterwards because the same engine goes on to
    /// play the mutated cases.
    /// </summary>
    private static ReplayRecording Seed(GameEngine engine)
    {
        var host = new HeadlessHost(engine);
        var fidget = new Fidget();
        engine.Input.AddDevice(fidget);
        engine.Scenes.Load(Road);
        host.RunFrames(150);
        // The second half runs with its own frame length instead of the host's default.
        host.FrameSeconds = 0.02f;
        host.RunFrames(150);
        engine.Input.RemoveDevice(fidget);
        return engine.GetSystem<ReplaySystem>().FinishRecording()!;
    }

    /// <summary>
    /// float.Epsilon is the smallest positive float, not a rounding tolerance. 2 and -2 would pass
    /// a test for finite numbers and yet lie outside the -1 to 1 of a stick axis.
    /// </summary>
    private static readonly float[] s_oddFloats =
        [float.NaN, float.PositiveInfinity, float.NegativeInfinity, 1e30f, -1e30f, float.Epsilon, -0f, float.MaxValue, 2f, -2f];

    private static int Run(int cases, int seed)
    {
        GameEngine engine = NewEngine();
        ReplayRecording drive = Seed(engine);
        byte[] file = drive.ToBytes();
        string version = engine.GetSystem<ReplaySystem>().Version;
        // One generator serves the whole run, so a case depends on the draws before it: to repeat
        // case 500, use the same seed and let the run get that far.
        var random = new Random(seed);
        var host = new HeadlessHost(engine);
        ReplaySystem replays = engine.GetSystem<ReplaySystem>();

        int refused = 0, played = 0, escaped = 0, hangs = 0, overMemory = 0;
        long framesPlayed = 0, mostAllocated = 0;
        double slowestMs = 0;
        var reasons = new Dictionary<string, int>(StringComparer.Ordinal);
        var firstEscapes = new List<string>();
        var total = Stopwatch.StartNew();
        for (int c = 0; c < cases; c++)
        {
            // Even cases damage the finished file and leave its checksum as it was; odd cases
            // change fields first, and ToBytes then writes a file to match.
            byte[] bytes = c % 2 == 0 ? MutateBytes(file, random) : MutateInside(drive, random).ToBytes();
            // Read after the mutation, so that making the bytes is not charged to the case.
            long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            // The case runs on a worker so a hang is seen (and reported) instead of stopping the run.
            Task<(bool Played, long Frames, string? Problem)> run = Task.Run(() => OneCase(engine, host, replays, bytes, version));
            if (!run.Wait(s_caseTimeCap))
            {
                // The wait gives up but the worker keeps running and still holds the shared
                // engine, so another case cannot be started on it.
                hangs++;
                Console.Error.WriteLine($"case {c}: still running after {s_caseTimeCap.TotalSeconds} s; stopping.");
                break;
            }
            watch.Stop();
            slowestMs = Math.Max(slowestMs, watch.Elapsed.TotalMilliseconds);
            if (run.IsFaulted)
            {
                escaped++;
                if (firstEscapes.Count < 5) firstEscapes.Add($"case {c}: {run.Exception!.InnerException}");
                engine = NewEngine();
                host = new HeadlessHost(engine);
                replays = engine.GetSystem<ReplaySystem>();
                continue;
            }
            var (ok, frames, problem) = run.Result;
            // The runtime counts allocations per thread, so the waiting thread's share is added to
            // the one OneCase noted for its worker. The task has completed by now, so that figure
            // belongs to this case.
            long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore + Worker.Allocated;
            mostAllocated = Math.Max(mostAllocated, allocated);
            if (allocated > CaseMemoryCap) overMemory++;
            if (ok)
            {
                played++;
                framesPlayed += frames;
            }
            else
            {
                refused++;
                string reason = Reason(problem);
                reasons[reason] = reasons.GetValueOrDefault(reason) + 1;
            }
        }
        total.Stop();
        using Process self = Process.GetCurrentProcess();
        self.Refresh();
        var lines = new List<string>
        {
            $"fuzz-replays: {cases} mutated replays of a {file.Length}-byte recording ({drive.FrameCount} frames), seed {seed}, {total.Elapsed.TotalSeconds:F1} s",
            $"  refused {refused}, played {played} ({framesPlayed} frames played in all)",
            "  refused because: " + string.Join(", ", reasons.OrderByDescending(r => r.Value).Select(r => $"{r.Key} {r.Value}")),
            $"  exceptions escaping: {escaped}; hangs (over {s_caseTimeCap.TotalSeconds} s): {hangs}; over {CaseMemoryCap >> 20} MB: {overMemory}",
            $"  slowest case {slowestMs:F1} ms; most allocated by one case {mostAllocated / 1024.0 / 1024.0:F2} MB",
            $"  peak working set {self.PeakWorkingSet64 / 1024.0 / 1024.0:F0} MB; managed heap now {GC.GetTotalMemory(false) / 1024.0 / 1024.0:F1} MB",
        };
        lines.AddRange(firstEscapes);
        Console.WriteLine(string.Join('\n', lines));
        // Refusing a replay is an accepted outcome, so refused has no part in the exit code.
        return escaped + hangs + overMemory == 0 ? 0 : 1;
    }

    /// <summary>Bytes allocated by the last case on its worker thread.</summary>
    private static class Worker
    {
        /// <summary>
        /// Begin and End must run on the same thread to subtract matching counters; OneCase has no
        /// awaits, so they do.
        /// </summary>
        [ThreadStatic] private static long t_start;

        /// <summary>
        /// Not per thread, unlike t_start, because Run reads it from a different thread than the
        /// one that wrote it.
        /// </summary>
        public static long Allocated { get; set; }

        public static void Begin() => t_start = GC.GetAllocatedBytesForCurrentThread();

        public static void End() => Allocated = GC.GetAllocatedBytesForCurrentThread() - t_start;
    }

    /// <summary>
    /// Gives false with a reason when the reader or Play refuses, true with the frame count when
    /// playback ends. The finally notes the allocations on the exception path as well.
    /// </summary>
    private static (bool, long, string?) OneCase(GameEngine engine, HeadlessHost host, ReplaySystem replays, byte[] bytes, string version)
    {
        Worker.Begin();
        try
        {
            ReplayRecording? r = ReplayRecording.FromBytes(bytes, version, out string? problem);
            if (r == null || !replays.Play(r, out problem)) return (false, 0, problem);
            long frames = 0;
            // A 300-frame replay may take up to 620 frames. The added 20 leaves a very short one
            // room to end.
            int cap = r.FrameCount * 2 + 20;
            while (replays.IsPlaying && !replays.Ended && frames < cap)
            {
                engine.RunFrame(1f / 60f);
                frames++;
            }
            // Asks again because the loop also stops at the cap: a replay that ends on the last
            // allowed frame still passes.
            if (replays.IsPlaying && !replays.Ended) throw new InvalidOperationException($"the replay of {r.FrameCount} frames did not end in {cap} frames");
            // Takes the engine out of playback before the next case calls Play on it.
            replays.EndPlayback();
            return (true, frames, null);
        }
        finally
        {
            Worker.End();
        }
    }

    /// <summary>
    /// Sorts by phrases in the Indonesian messages, and the first match wins. If a message is
    /// reworded it falls to the last arm, where each distinct text becomes a row of its own.
    /// </summary>
    private static string Reason(string? problem) => problem switch
    {
        null => "no reason given",
        _ when problem.Contains("tanda periksa", StringComparison.Ordinal) => "checksum",
        _ when problem.Contains("rusak pada bita", StringComparison.Ordinal) => "damaged at a byte",
        _ when problem.Contains("versi lain", StringComparison.Ordinal) => "another version",
        _ when problem.Contains("bukan berkas", StringComparison.Ordinal) => "not a replay",
        _ when problem.Contains("pengaturan", StringComparison.Ordinal) => "settings",
        _ when problem.Contains("adegan", StringComparison.Ordinal) => "no such scene",
        _ => "other: " + problem,
    };

    private static byte[] MutateBytes(byte[] file, Random random)
    {
        byte[] b = [.. file];
        switch (random.Next(3))
        {
            case 0:
                // Next excludes its upper bound, so this makes 1 to 8 flips. A shift of 3 turns
                // 0x41 into 0x49; flipping the same bit twice restores it.
                for (int i = random.Next(1, 9); i > 0; i--) b[random.Next(b.Length)] ^= (byte)(1 << random.Next(8));
                return b;
            case 1:
                // Keeps 0 to b.Length - 1 bytes, so the result is shorter and may be empty.
                return b[..random.Next(b.Length)];
            default:
                for (int i = random.Next(1, 17); i > 0; i--) b[random.Next(b.Length)] = (byte)random.Next(256);
                return b;
        }
    }

    /// <summary>
    /// Changes one part and carries the rest over. body and snapshot start out as r's own arrays,
    /// so a case must replace them rather than write into them, or its damage would reach later
    /// cases.
    /// </summary>
    private static ReplayRecording MutateInside(ReplayRecording r, Random random)
    {
        byte[] body = r.Body, snapshot = r.InputSnapshot;
        var settings = r.Settings.ToList();
        double seconds = r.Seconds, elapsed = r.StartElapsed, physics = r.StartPhysicsTime, backlog = r.StartAccumulator;
        float scale = r.TimeScale;
        int frames = r.FrameCount;
        switch (random.Next(6))
        {
            case 0:
                body = Damage(body, random);
                break;
            case 1:
                snapshot = Damage(snapshot, random);
                break;
            case 2:
            {
                int i = random.Next(settings.Count);
                // The first arm cuts the value and adds a printable character: "abc" cut at 1
                // becomes "a" plus one more. The last arm names a Unix device that never runs out
                // of bytes, so reading it to the end would not finish.
                settings[i] = random.Next(3) switch
                {
                    0 => new(settings[i].Key, settings[i].Value[..random.Next(settings[i].Value.Length + 1)] + (char)random.Next(32, 127)),
                    1 => new(settings[i].Key + (char)random.Next(32, 127), settings[i].Value),
                    _ => new("Gambar" + random.Next(10), "t:/dev/zero"),
                };
                break;
            }
            case 3:
                // The body stays as it is, so the count no longer agrees with it: 300 becomes 301,
                // 299 or an arbitrary non-negative number.
                frames = random.Next(3) switch { 0 => frames + 1, 1 => Math.Max(0, frames - 1), _ => random.Next() };
                break;
            case 4:
            {
                float odd = s_oddFloats[random.Next(s_oddFloats.Length)];
                switch (random.Next(5))
                {
                    case 0: seconds = odd; break;
                    case 1: elapsed = odd; break;
                    case 2: physics = odd; break;
                    case 3: backlog = odd; break;
                    default: scale = odd; break;
                }
                break;
            }
            default:
                // An odd float over four bytes of the frames: a frame time, an axis, a pointer, wherever it lands.
                body = [.. body];
                // The last start drawn is Length - 4, where four bytes just fit: with 10 bytes,
                // offsets 0 to 6. A shorter body is left unchanged.
                if (body.Length >= 4) BitConverter.GetBytes(s_oddFloats[random.Next(s_oddFloats.Length)]).CopyTo(body, random.Next(body.Length - 3));
                break;
        }
        return new ReplayRecording
        {
            GameVersion = r.GameVersion, SceneName = r.SceneName, FrameCount = frames, Seconds = seconds, StartElapsed = elapsed,
            StartPhysicsTime = physics, StartAccumulator = backlog, StartFrame = r.StartFrame, TimeScale = scale, RandomState = r.RandomState,
            ScreenWidth = r.ScreenWidth, ScreenHeight = r.ScreenHeight, Settings = settings, InputSnapshot = snapshot, Body = body,
        };
    }

    /// <summary>
    /// Returns a new array and leaves data alone, which MutateInside relies on. Empty input gets
    /// one random byte, as there is nothing to flip or cut.
    /// </summary>
    private static byte[] Damage(byte[] data, Random random)
    {
        if (data.Length == 0) return [(byte)random.Next(256)];
        byte[] b = [.. data];
        switch (random.Next(3))
        {
            case 0:
                for (int i = random.Next(1, 5); i > 0; i--) b[random.Next(b.Length)] ^= (byte)(1 << random.Next(8));
                return b;
            case 1:
                return b[..random.Next(b.Length)];
            default:
                // Inserts a byte and shifts the rest: [1, 2, 3] with at = 1 becomes [1, x, 2, 3],
                // so what follows is read out of step.
                int at = random.Next(b.Length);
                return [.. b[..at], (byte)random.Next(256), .. b[at..]];
        }
    }
}
