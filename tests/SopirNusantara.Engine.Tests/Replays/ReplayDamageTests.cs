/*
 * Feeds damaged recordings to the replay reader and player, and odd frame times to the engine, and
 * checks that each ends in a refusal or a finite state. Drive records a real forty-frame session
 * on a Rig; With copies it with chosen fields replaced, and Frame writes a single hand-made frame
 * for its body. File tests go through ToBytes and FromBytes, so the reader's checks apply, while
 * the playback test hands the damaged recording straight to Play and meets the checks made during
 * reading. The last test needs no recording: it replaces the frame clock and runs the frames under
 * a time limit.
 */
using System.Numerics;
using System.Text;

namespace SopirNusantara.Engine.Tests.Replays;

/// <summary>Replays are sent between players: crafted and damaged files must be refused, never crash or hang the game.</summary>
public sealed class ReplayDamageTests
{
    private const string Road = "Jalan", Menu = "Menu";

    /// <summary>Moves everything a recording carries, a little differently each frame.</summary>
    private sealed class Fidget : IInputDevice
    {
        private int _frame;

        public void Poll(InputState input)
        {
            int f = _frame++;
            input.SetKey(Key.W, f % 7 < 4);
            input.SetGamepadAxis(GamepadAxis.LeftX, f % 5 / 5f);
            input.SetGamepadButton(GamepadButton.South, f % 3 == 0);
            input.SetPointer(0, new Vector2(f, 2 * f), f % 4 == 0);
            if (f % 6 == 0) input.ScrollDelta += 1f;
            input.Acceleration = new Vector3(0f, 0f, -1f + f * 0.01f);
            input.GamepadConnected = f > 3;
            input.SetAxis("Horizontal", f % 9 / 9f);
            input.SetButton("Jump", f % 2 == 0);
        }
    }

    private sealed record Rig(GameEngine Engine, HeadlessHost Host, ReplaySystem Replays, MemoryLogSink Log);

    /// <summary>
    /// Recording needs no start call: loading a scene named in RecordedScenes begins it.
    /// </summary>
    private static Rig NewRig()
    {
        var log = new MemoryLogSink();
        var engine = new GameEngine(log: new GameLog(log));
        engine.Scenes.Register(Road, _ => { });
        engine.Scenes.Register(Menu, _ => { });
        ReplaySystem replays = engine.GetSystem<ReplaySystem>();
        replays.RecordedScenes.Add(Road);
        replays.MenuScene = Menu;
        // Keys ramp, as the game's steering does: a frame time that is not a number reaches the ramp's arithmetic.
        engine.Input.SetAxisKeyRamp("Vertical", 2f, 4f);
        return new Rig(engine, new HeadlessHost(engine), replays, log);
    }

    /// <summary>Forty frames of a drive with two frame times, so both time codes appear.</summary>
    private static ReplayRecording Drive(Rig rig)
    {
        var fidget = new Fidget();
        rig.Engine.Input.AddDevice(fidget);
        rig.Engine.Scenes.Load(Road);
        rig.Host.RunFrames(20);
        rig.Host.FrameSeconds = 0.02f;
        rig.Host.RunFrames(20);
        // Put back the usual frame time and take the device away, so that neither shapes what the
        // same rig does next, such as playing this drive.
        rig.Host.FrameSeconds = 1f / 60f;
        rig.Engine.Input.RemoveDevice(fidget);
        return rig.Replays.FinishRecording()!;
    }

    /// <summary>
    /// Copies r with the named fields replaced; null keeps the recording's own value. Unreplaced
    /// arrays are passed on as they are, so callers that damage one work on a copy.
    /// </summary>
    private static ReplayRecording With(ReplayRecording r, double? seconds = null, double? elapsed = null, double? physics = null,
        double? backlog = null, float? scale = null, byte[]? snapshot = null, byte[]? body = null, int? frames = null) => new()
    {
        GameVersion = r.GameVersion, SceneName = r.SceneName, FrameCount = frames ?? r.FrameCount, Seconds = seconds ?? r.Seconds,
        StartElapsed = elapsed ?? r.StartElapsed, StartPhysicsTime = physics ?? r.StartPhysicsTime,
        StartAccumulator = backlog ?? r.StartAccumulator, StartFrame = r.StartFrame, TimeScale = scale ?? r.TimeScale,
        RandomState = r.RandomState, ScreenWidth = r.ScreenWidth, ScreenHeight = r.ScreenHeight, Settings = r.Settings,
        InputSnapshot = snapshot ?? r.InputSnapshot, Body = body ?? r.Body,
    };

    // One frame that carries each kind of float a frame can hold; FloatSlots says where each float is.
    private static byte[] Frame(float[] floats)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms, Encoding.UTF8);
        int f = 0;
        w.Write(ReplayCode.NewTime);
        w.Write(floats[f++]);
        w.Write(ReplayCode.PadAxis);
        w.Write((byte)GamepadAxis.LeftX);
        w.Write(floats[f++]);
        w.Write(ReplayCode.Pointer);
        w.Write((byte)0);
        w.Write(floats[f++]);
        w.Write(floats[f++]);
        w.Write(true);
        w.Write(ReplayCode.Scroll);
        w.Write(floats[f++]);
        w.Write(ReplayCode.Tilt);
        w.Write(floats[f++]);
        w.Write(floats[f++]);
        w.Write(floats[f++]);
        w.Write(ReplayCode.Axis);
        // -1 says that a new name follows; it takes five bytes, FF FF FF FF 0F. The string then
        // carries its own length prefix.
        w.Write7BitEncodedInt(-1);
        w.Write("Horizontal");
        w.Write(floats[f++]);
        w.Write(ReplayCode.End);
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>
    /// In the order Frame writes them: time, pad axis, pointer x and y, scroll, three tilt parts,
    /// named axis. A float added to Frame needs a value here, or its index runs past the end.
    /// </summary>
    private static readonly float[] s_goodFloats = [1f / 60f, 0.5f, 10f, 20f, 1f, 0f, 0f, -1f, 0.25f];

    /// <summary>
    /// 1e30 is finite, so a check that only asks for finite numbers would let it through; the
    /// reader has to limit size too.
    /// </summary>
    private static readonly float[] s_badFloats = [float.NaN, float.PositiveInfinity, float.NegativeInfinity, 1e30f];

    private static readonly double[] s_badDoubles = [double.NaN, double.PositiveInfinity, double.NegativeInfinity, 1e30];

    /// <summary>Every crafted file, by what was done to it. Each carries a valid checksum: the reader's checks must find it.</summary>
    private static List<(string Case, ReplayRecording Recording)> Crafted(ReplayRecording drive)
    {
        var cases = new List<(string, ReplayRecording)>();
        foreach (double d in s_badDoubles)
        {
            cases.Add(($"seconds {d}", With(drive, seconds: d)));
            cases.Add(($"start game time {d}", With(drive, elapsed: d)));
            cases.Add(($"start physics time {d}", With(drive, physics: d)));
            cases.Add(($"physics backlog {d}", With(drive, backlog: d)));
        }
        foreach (float f in s_badFloats) cases.Add(($"time scale {f}", With(drive, scale: f)));
        for (int slot = 0; slot < s_goodFloats.Length; slot++)
        {
            foreach (float f in s_badFloats)
            {
                // A fresh copy each time leaves exactly one float wrong; nine slots and four bad
                // values give 36 cases.
                float[] floats = [.. s_goodFloats];
                floats[slot] = f;
                cases.Add(($"float {slot} of a frame {f}", With(drive, body: Frame(floats), frames: 1)));
            }
        }
        // Cut short at every byte of the frames (the first cut ends right after a time code), and of the snapshot.
        byte[] frame = Frame(s_goodFloats);
        for (int n = 1; n < frame.Length; n++) cases.Add(($"frames cut at {n}", With(drive, body: frame[..n], frames: 1)));
        cases.Add(("frames cut after a time code", With(drive, body: [ReplayCode.NewTime, .. BitConverter.GetBytes(0.02f)], frames: 1)));
        cases.Add(("frame count above the frames", With(drive, frames: drive.FrameCount + 1)));
        // About a hundred cuts spread over the snapshot, starting with an empty one; a length of
        // 970 gives a step of 10. Math.Max keeps the step at 1 for short snapshots, where 0 would
        // loop for ever.
        for (int n = 0; n < drive.InputSnapshot.Length; n += Math.Max(1, drive.InputSnapshot.Length / 97))
        {
            cases.Add(($"snapshot cut at {n}", With(drive, snapshot: drive.InputSnapshot[..n])));
        }
        cases.Add(("snapshot with a byte more", With(drive, snapshot: [.. drive.InputSnapshot, 0])));
        byte[] nanSnapshot = [.. drive.InputSnapshot];
        // The pad axes follow the three key arrays (a count and a byte per key each).
        BitConverter.GetBytes(float.NaN).CopyTo(nanSnapshot, 3 * (4 + (int)Key.Count));
        cases.Add(("snapshot with a pad axis that is not a number", With(drive, snapshot: nanSnapshot)));
        // SameTime repeats the frame time before it, and a first frame has none.
        cases.Add(("a first frame without a time", With(drive, body: [ReplayCode.SameTime, ReplayCode.End], frames: 1)));
        cases.Add(("an unknown change", With(drive, body: [.. frame[..^1], 99, ReplayCode.End], frames: 1)));
        cases.Add(("key 0", With(drive, body: [ReplayCode.NewTime, .. BitConverter.GetBytes(0.02f), ReplayCode.KeyDown, 0, ReplayCode.End], frames: 1)));
        cases.Add(("key 250", With(drive, body: [ReplayCode.NewTime, .. BitConverter.GetBytes(0.02f), ReplayCode.KeyDown, 250, ReplayCode.End], frames: 1)));
        cases.Add(("a yes-or-no of 2", With(drive, body: [ReplayCode.NewTime, .. BitConverter.GetBytes(0.02f), ReplayCode.PadButton, 0, 2, ReplayCode.End], frames: 1)));
        // A name is referred to by number once it has been given; this frame uses number 7 with no
        // name before it.
        cases.Add(("a name never given", With(drive, body: [ReplayCode.NewTime, .. BitConverter.GetBytes(0.02f), ReplayCode.Button, 7, 1, ReplayCode.End], frames: 1)));
        // The first five bytes after the code are -1, which announces a new name; the next five
        // are the length 0x7FFFFFFF, or 2,147,483,647 bytes. The reader must refuse it rather than
        // try to read that much.
        cases.Add(("a name of 2 GB", With(drive, body: [ReplayCode.NewTime, .. BitConverter.GetBytes(0.02f), ReplayCode.Axis, 0xFF, 0xFF, 0xFF, 0xFF, 0x0F, 0xFF, 0xFF, 0xFF, 0xFF, 0x07, ReplayCode.End], frames: 1)));
        return cases;
    }

    [Fact]
    public void Crafted_files_are_refused_with_the_byte_where_before_anything_plays()
    {
        Rig rig = NewRig();
        ReplayRecording drive = Drive(rig);
        // The well-made frame passes: the cases below are refused for what was done to them.
        Assert.NotNull(ReplayRecording.FromBytes(With(drive, body: Frame(s_goodFloats), frames: 1).ToBytes(), rig.Replays.Version, out string? fine));
        Assert.Null(fine);

        // Failures are gathered so that one run names every bad case. A refusal also counts as a
        // failure unless its message says at which byte the file is damaged.
        var accepted = new List<string>();
        foreach (var (name, crafted) in Crafted(drive))
        {
            ReplayRecording? read = ReplayRecording.FromBytes(crafted.ToBytes(), rig.Replays.Version, out string? problem);
            if (read != null || problem == null || !problem.Contains("rusak pada bita", StringComparison.Ordinal)) accepted.Add($"{name}: {problem ?? "accepted"}");
        }
        Assert.Empty(accepted);
    }

    [Fact]
    public void A_flipped_bit_anywhere_is_refused()
    {
        Rig rig = NewRig();
        byte[] bytes = Drive(rig).ToBytes();
        var played = new List<int>();
        int bits = bytes.Length * 8;
        // Samples about 400 bits spread over the file rather than trying each one. A file of 1000
        // bytes has 8000 bits and a step of 20; bit 20 is then byte 2, mask 1 << 4.
        for (int bit = 0; bit < bits; bit += Math.Max(1, bits / 400))
        {
            byte[] flipped = [.. bytes];
            flipped[bit / 8] ^= (byte)(1 << (bit % 8));
            if (ReplayRecording.FromBytes(flipped, rig.Replays.Version, out string? problem) != null || problem == null) played.Add(bit);
        }
        Assert.Empty(played);
    }

    [Fact]
    public void A_file_of_the_first_format_is_refused_as_another_versions()
    {
        Rig rig = NewRig();
        byte[] bytes = Drive(rig).ToBytes();
        // Bytes 4 to 7 hold the format number. Nothing else is updated, so the version has to be
        // judged before any check that the changed bytes would fail.
        BitConverter.GetBytes(1).CopyTo(bytes, 4);
        Assert.Null(ReplayRecording.FromBytes(bytes, rig.Replays.Version, out string? problem));
        Assert.Contains("versi lain", problem);
    }

    /// <summary>Recordings made in memory skip the file's checks: the frames' own reads still hold.</summary>
    public static TheoryData<string> DamagedWhilePlaying =>
        ["cut after a time code", "time not a number", "time 1e30", "time infinite", "unknown change", "snapshot cut short"];

    [Theory]
    [MemberData(nameof(DamagedWhilePlaying))]
    public void A_replay_damaged_while_it_plays_ends_with_the_byte_and_goes_to_the_menu(string how)
    {
        Rig rig = NewRig();
        ReplayRecording drive = Drive(rig);
        byte[] Timed(float t) => [ReplayCode.NewTime, .. BitConverter.GetBytes(t), ReplayCode.End];
        // Offsets count from the end of the real body. A time code fills byte end and its float
        // end + 1 to end + 4, so a cut frame first misses end + 5, while a bad time is reported
        // where its float starts.
        int end = drive.Body.Length;
        // The frames after the drive's own, and the byte of the frames (or of the snapshot) that is wrong.
        (byte[] tail, int wrongAt) = how switch
        {
            "cut after a time code" => ([ReplayCode.NewTime, .. BitConverter.GetBytes(0.02f)], end + 5),
            "time not a number" => (Timed(float.NaN), end + 1),
            "time 1e30" => (Timed(1e30f), end + 1),
            "time infinite" => (Timed(float.PositiveInfinity), end + 1),
            "unknown change" => ([ReplayCode.SameTime, 42], end + 1),
            _ => ([], 10),
        };
        // The snapshot case keeps 10 bytes, so byte 10 is the first missing one. The others raise
        // the frame count by one, so that playback goes on into the tail after the forty sound
        // frames.
        ReplayRecording damaged = how == "snapshot cut short"
            ? With(drive, snapshot: drive.InputSnapshot[..10])
            : With(drive, body: [.. drive.Body, .. tail], frames: drive.FrameCount + 1);
        Assert.True(rig.Replays.Play(damaged, out string? problem), problem);

        Assert.True(rig.Host.RunUntil(() => !rig.Replays.IsPlaying, 5f), "the replay went on");
        rig.Host.RunFrames(3);
        Assert.Equal(Menu, rig.Engine.ActiveScene.Name);
        Assert.Equal(1, rig.Log.Count(LogLevel.Warning, $"damaged at byte {wrongAt}"));
        Assert.Contains("rusak", rig.Engine.GetSystem<ScreenNotices>().Showing);
        // A frame time of 1e30 added before the check would leave the clock finite but enormous,
        // hence the upper bound.
        Assert.True(double.IsFinite(rig.Engine.Time.ElapsedExact) && rig.Engine.Time.ElapsedExact < 1e6);
    }

    /// <summary>
    /// Ignores the host's frame time and hands the engine the same number on each frame, so an odd
    /// value can be fed straight in.
    /// </summary>
    private sealed class Clock(float seconds) : IFrameClock
    {
        public float BeginFrame(float hostSeconds) => seconds;
    }

    /// <summary>
    /// The first four rows and the last two differ in what is spoilt: the frame time at normal
    /// scale, then the time scale at a normal frame time.
    /// </summary>
    public static TheoryData<float, float> OddFrames => new()
    {
        { float.NaN, 1f }, { float.PositiveInfinity, 1f }, { 1e30f, 1f }, { float.NegativeInfinity, 1f }, { 1f / 60f, float.NaN },
        { 1f / 60f, float.PositiveInfinity },
    };

    [Theory]
    [MemberData(nameof(OddFrames))]
    public async Task Frames_of_any_length_end_and_leave_every_clock_a_number(float frameSeconds, float scale)
    {
        Rig rig = NewRig();
        // The sky's clock and the emitter both advance with frame time; at a million particles a
        // second, an unlimited frame of 1e30 seconds would ask for practically endless emission.
        rig.Engine.Scenes.Register("Langit", scene =>
        {
            scene.CreateObject("Langit").AddComponent<TimeOfDaySky>().ClockRate = 600f;
            ParticleSystem smoke = scene.CreateObject("Asap").AddComponent<ParticleSystem>();
            smoke.EmissionRate = 1e6f;
            smoke.PlayWhenEnabled = true;
        });
        rig.Engine.Scenes.Load("Langit");
        rig.Host.RunFrames(2);
        rig.Engine.FrameClock = new Clock(frameSeconds);
        rig.Engine.Time.Scale = scale;
        rig.Engine.Input.SetKey(Key.W, true);

        // Stepping loops fed a huge frame used to spin for ever: the frames run on a thread that must come back.
        Task frames = Task.Run(() => rig.Host.RunFrames(5));
        Assert.True(await Task.WhenAny(frames, Task.Delay(TimeSpan.FromSeconds(60))) == frames, "the frames never ended");
        // WhenAny does not rethrow; awaiting the finished task brings out an exception thrown in
        // the frames.
        await frames;
        rig.Engine.FrameClock = new Clock(1f / 60f);
        rig.Host.RunFrames(2);

        GameTime t = rig.Engine.Time;
        Assert.True(double.IsFinite(t.ElapsedExact) && double.IsFinite(t.PhysicsBacklog) && float.IsFinite(t.Scale), $"{t.ElapsedExact} {t.PhysicsBacklog} {t.Scale}");
        // NaN sorts below other numbers in .NET's comparison, so InRange rejects it as well as a
        // ramp that went past 1.
        Assert.InRange(rig.Engine.Input.GetAxis("Vertical"), 0f, 1f);
    }
}
