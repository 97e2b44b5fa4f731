using System.Text;
using SopirNusantara.Engine.Core;
using SopirNusantara.Engine.Device;
using SopirNusantara.Engine.Input;
using SopirNusantara.Engine.Settings;

namespace SopirNusantara.Engine.Replays;

/// <summary>
/// Records every drive (the scenes named in <see cref="RecordedScenes"/>) and plays one back. A recording holds
/// each frame's time and what the input devices changed, plus the clock, random source, settings and input at the
/// scene's start; playing it loads the scene again, puts those back and feeds the same frames, so the same
/// deterministic world does the same again. While a replay plays, the player's devices move to
/// <see cref="ViewerInput"/> (for the replay's own controls), and the viewer may pause it or run it at 0.5× to 4×.
/// The last <see cref="KeepFiles"/> drives are kept in <see cref="Folder"/>.
/// </summary>
public sealed class ReplaySystem : EngineSystem, IFrameClock, IInputDevice
{
    /// <summary>The speeds the viewer steps through.</summary>
    public static readonly float[] Speeds = [0.5f, 1f, 2f, 4f];

    public const int KeepFiles = 5;

    public const string FilePrefix = "tayangan-", FileExtension = ".rpl";

    private readonly HashSet<string> _recordedScenes = new(StringComparer.Ordinal);

    // Recording.
    private MemoryStream? _body;
    private BinaryWriter? _writer;
    private InputRecorder? _recorder;
    private Func<ReplayRecording>? _header;
    private float _lastTime = float.NaN;
    private int _frames;
    private double _seconds;
    private bool _full;
    private long _frameStart;
    private float _frameSeconds;

    // Playing.
    private ReplayRecording? _playing;
    private int _read;
    private float _readTime;
    private bool _frameDue;
    private bool _forcedPause, _pausedBefore;
    private int _halfStep;
    private List<KeyValuePair<string, string>>? _settingsBefore;
    private readonly List<IInputDevice> _viewerDevices = [];
    private readonly List<string> _names = [];

    /// <summary>Scenes whose runs are recorded (the drive).</summary>
    public ICollection<string> RecordedScenes => _recordedScenes;

    /// <summary>Where the last drives are kept; null keeps none on disk.</summary>
    public string? Folder { get; set; }

    /// <summary>Reads the settings a drive depends on, as texts by key (given by the game).</summary>
    public Func<ISettingsStore, List<KeyValuePair<string, string>>>? CaptureSettings { get; set; }

    /// <summary>Writes settings read by <see cref="CaptureSettings"/> back into the store.</summary>
    public Action<ISettingsStore, IReadOnlyList<KeyValuePair<string, string>>>? RestoreSettings { get; set; }

    /// <summary>The game version recordings are made and accepted by.</summary>
    public string Version { get; set; } = AppInfo.Version;

    /// <summary>The last drive recorded in this session (also after it was saved), or null.</summary>
    public ReplayRecording? LastDrive { get; private set; }

    public bool IsRecording => _recorder != null;

    public bool IsPlaying => _playing != null;

    /// <summary>The recording being played.</summary>
    public ReplayRecording? Playing => _playing;

    /// <summary>The player's own devices during a replay, for the replay's controls.</summary>
    public InputState ViewerInput { get; } = new();

    /// <summary>Frames of the replay played so far.</summary>
    public int FramesPlayed { get; private set; }

    /// <summary>True once every recorded frame has been played (the picture holds on the last one).</summary>
    public bool Ended { get; private set; }

    public bool ViewerPaused { get; set; }

    /// <summary>Replay speed, one of <see cref="Speeds"/>.</summary>
    public float Speed { get; private set; } = 1f;

    /// <summary>Raised when a recorded drive ended (the recording is passed on).</summary>
    public event Action<ReplayRecording>? DriveRecorded;

    public override int Order => SystemOrder.Replays;

    public void SetSpeed(float speed)
    {
        Speed = Array.IndexOf(Speeds, speed) >= 0 ? speed : 1f;
        Engine.Time.FramesPerDraw = Speed >= 2f ? (int)Speed : 1;
    }

    /// <summary>One step faster or slower.</summary>
    public void StepSpeed(int direction)
    {
        int i = Math.Clamp(Array.IndexOf(Speeds, Speed) + Math.Sign(direction), 0, Speeds.Length - 1);
        SetSpeed(Speeds[i]);
    }

    public override void OnAttached() => Engine.FrameClock = this;

    // ----- scenes -----

    public override void OnSceneStarting(Scene scene)
    {
        if (_playing != null)
        {
            if (scene.Name == _playing.SceneName && _read == 0 && FramesPlayed == 0)
            {
                PutBackStart(_playing);
                return;
            }
            // The drive itself went on to another scene: the replay is over there.
            EndPlayback();
        }
        if (_recordedScenes.Contains(scene.Name)) BeginRecording(scene.Name);
    }

    public override void OnSceneUnloaded(Scene scene)
    {
        if (_recorder != null) FinishRecording();
    }

    public override void OnShutdown()
    {
        if (_recorder != null) FinishRecording();
        if (_playing != null) EndPlayback();
    }

    // ----- recording -----

    private void BeginRecording(string sceneName)
    {
        GameEngine e = Engine;
        var snapshot = new MemoryStream();
        using (var sw = new BinaryWriter(snapshot, Encoding.UTF8, true)) e.Input.WriteSnapshot(sw);
        List<KeyValuePair<string, string>> settings = CaptureSettings?.Invoke(e.Settings) ?? [];
        GameTime t = e.Time;
        double elapsed = t.ElapsedExact, physics = t.PhysicsTime, acc = t.PhysicsAccumulator;
        long frame = t.FrameCount;
        float scale = t.Scale;
        var rnd = e.Random.State;
        int width = e.Screen.Width, height = e.Screen.Height;
        byte[] snap = snapshot.ToArray();
        _body = new MemoryStream(64 * 1024);
        _writer = new BinaryWriter(_body, Encoding.UTF8, true);
        _recorder = new InputRecorder(_writer, e.Input);
        e.Input.Recorder = _recorder;
        _lastTime = float.NaN;
        _frames = 0;
        _seconds = 0;
        _full = false;
        _header = () => new ReplayRecording
        {
            GameVersion = Version, SceneName = sceneName, FrameCount = _frames, Seconds = _seconds, StartElapsed = elapsed,
            StartPhysicsTime = physics, StartAccumulator = acc, StartFrame = frame, TimeScale = scale, RandomState = rnd,
            ScreenWidth = width, ScreenHeight = height, Settings = settings, InputSnapshot = snap, Body = _body!.ToArray(),
        };
    }

    /// <summary>Ends the recording of the drive now; it becomes <see cref="LastDrive"/> and is kept on disk.</summary>
    public ReplayRecording? FinishRecording()
    {
        if (_recorder == null) return LastDrive;
        Engine.Input.Recorder = null;
        _writer!.Flush();
        if (!_recorder.Captured)
        {
            // The drive ended inside a frame, before its input: that frame is not part of it.
            _body!.SetLength(_frameStart);
            _frames--;
            _seconds -= _frameSeconds;
            _lastTime = float.NaN;
        }
        ReplayRecording r = _header!();
        _writer.Dispose();
        _writer = null;
        _body = null;
        _recorder = null;
        _header = null;
        LastDrive = r;
        Save(r);
        DriveRecorded?.Invoke(r);
        return r;
    }

    private void RecordTime(float seconds)
    {
        if (_full) return;
        BinaryWriter w = _writer!;
        if (_body!.Length > ReplayRecording.MaxBodyBytes - 1024)
        {
            if (!_full) Engine.Log.Warning("Replay: the drive is too long to record further; the replay ends here.");
            _full = true;
            Engine.Input.Recorder = null;
            return;
        }
        _frameStart = _body.Length;
        _frameSeconds = seconds;
        _recorder!.Captured = false;
        if (seconds.Equals(_lastTime)) w.Write(ReplayCode.SameTime);
        else
        {
            w.Write(ReplayCode.NewTime);
            w.Write(seconds);
            _lastTime = seconds;
        }
        _frames++;
        _seconds += seconds;
    }

    private void Save(ReplayRecording r)
    {
        if (Folder == null || r.FrameCount == 0) return;
        try
        {
            Directory.CreateDirectory(Folder);
            // The newest is number 1; older ones move up, the sixth goes.
            string Name(int i) => Path.Combine(Folder, FilePrefix + i + FileExtension);
            if (File.Exists(Name(KeepFiles))) File.Delete(Name(KeepFiles));
            for (int i = KeepFiles - 1; i >= 1; i--) if (File.Exists(Name(i))) File.Move(Name(i), Name(i + 1), true);
            string tmp = Name(1) + ".tmp";
            File.WriteAllBytes(tmp, r.ToBytes());
            File.Move(tmp, Name(1), true);
            Engine.Log.Info($"Replay saved: {Name(1)} ({r.FrameCount} frames, {r.Seconds:F1} s).");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Warning($"Replay could not be saved in {Folder}: {e.Message}");
        }
    }

    /// <summary>The kept drives, newest first.</summary>
    public IReadOnlyList<string> SavedFiles()
    {
        var list = new List<string>();
        if (Folder == null) return list;
        for (int i = 1; i <= KeepFiles; i++)
        {
            string p = Path.Combine(Folder, FilePrefix + i + FileExtension);
            if (File.Exists(p)) list.Add(p);
        }
        return list;
    }

    // ----- playing -----

    /// <summary>
    /// Starts playing a recording: the drive's scene loads again at the end of this frame. A recording of another
    /// version is refused: false, with the reason for the player.
    /// </summary>
    public bool Play(ReplayRecording recording, out string? problem)
    {
        problem = null;
        if (recording.GameVersion != Version)
        {
            problem = $"Tayangan ini dibuat oleh versi lain ({recording.GameVersion}); versi ini {Version}.";
            Engine.Log.Warning("Replay refused: " + problem);
            return false;
        }
        if (!Engine.Scenes.IsRegistered(recording.SceneName))
        {
            problem = $"Tayangan ini memutar adegan '{recording.SceneName}' yang tidak ada.";
            return false;
        }
        if (_recorder != null) FinishRecording();
        if (_playing != null) EndPlayback();
        _playing = recording;
        _read = 0;
        _frameDue = false;
        FramesPlayed = 0;
        Ended = false;
        ViewerPaused = false;
        _names.Clear();
        _lastTime = float.NaN;
        SetSpeed(1f);
        // The player's devices now drive the viewer; the recording drives the game.
        _viewerDevices.Clear();
        _viewerDevices.AddRange(Engine.Input.Devices);
        foreach (IInputDevice d in _viewerDevices) ViewerInput.AddDevice(d);
        Engine.Input.Devices.Clear();
        Engine.Input.AddDevice(this);
        _settingsBefore = CaptureSettings?.Invoke(Engine.Settings);
        if (RestoreSettings != null) RestoreSettings(Engine.Settings, recording.Settings);
        if (Engine.Screen.Width != recording.ScreenWidth || Engine.Screen.Height != recording.ScreenHeight)
        {
            Engine.Log.Warning($"Replay: the drive was recorded in a {recording.ScreenWidth}×{recording.ScreenHeight} window, this one is {Engine.Screen.Width}×{Engine.Screen.Height}; clicks on the screen may land elsewhere.");
        }
        Engine.Scenes.Load(recording.SceneName);
        Engine.Log.Info($"Replay: playing {recording.FrameCount} frames ({recording.Seconds:F1} s) of '{recording.SceneName}'.");
        return true;
    }

    private void PutBackStart(ReplayRecording r)
    {
        GameEngine e = Engine;
        GameTime t = e.Time;
        t.ElapsedExact = r.StartElapsed;
        t.PhysicsTime = r.StartPhysicsTime;
        t.PhysicsAccumulator = r.StartAccumulator;
        t.FrameCount = r.StartFrame;
        t.Scale = r.TimeScale;
        t.Paused = false;
        e.Random.State = r.RandomState;
        e.Input.ReleaseEverything();
        using var reader = new BinaryReader(new MemoryStream(r.InputSnapshot, false));
        e.Input.ReadSnapshot(reader);
    }

    /// <summary>Stops the replay: the player's devices and settings come back. The caller loads the next scene.</summary>
    public void EndPlayback()
    {
        if (_playing == null) return;
        _playing = null;
        Engine.Input.RemoveDevice(this);
        foreach (IInputDevice d in _viewerDevices)
        {
            ViewerInput.RemoveDevice(d);
            Engine.Input.AddDevice(d);
        }
        _viewerDevices.Clear();
        if (_settingsBefore != null && RestoreSettings != null) RestoreSettings(Engine.Settings, _settingsBefore);
        _settingsBefore = null;
        if (_forcedPause) Engine.Time.Paused = _pausedBefore;
        _forcedPause = false;
        Engine.Time.Paused = false;
        Engine.Time.FramesPerDraw = 1;
        Speed = 1f;
    }

    // ----- each frame -----

    float IFrameClock.BeginFrame(float hostSeconds)
    {
        if (_recorder != null)
        {
            // Paused frames count too: the pause menu's own clicks are part of the drive.
            RecordTime(hostSeconds);
            return hostSeconds;
        }
        if (_playing == null) return hostSeconds;

        if (_forcedPause)
        {
            Engine.Time.Paused = _pausedBefore;
            _forcedPause = false;
        }
        ViewerInput.Update(hostSeconds);
        _frameDue = false;
        bool hold = Ended || ViewerPaused || (Speed < 1f && (_halfStep++ & 1) == 1);
        if (!hold && _read >= _playing.Body.Length)
        {
            Ended = true;
            hold = true;
            Engine.Log.Info($"Replay: ended after {FramesPlayed} frames.");
        }
        if (hold)
        {
            // Nothing of the drive moves in this frame: the picture holds, the viewer's camera still may.
            _pausedBefore = Engine.Time.Paused;
            _forcedPause = true;
            Engine.Time.Paused = true;
            return hostSeconds;
        }
        byte[] body = _playing.Body;
        if (body[_read++] == ReplayCode.NewTime)
        {
            _readTime = BitConverter.ToSingle(body, _read);
            _read += 4;
        }
        _frameDue = true;
        FramesPlayed++;
        return _readTime;
    }

    void IInputDevice.Poll(InputState input)
    {
        if (!_frameDue || _playing == null) return;
        _frameDue = false;
        byte[] b = _playing.Body;
        try
        {
            ApplyFrame(input, b);
        }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentException)
        {
            Engine.Log.Warning("Replay: the recording ends in the middle of a frame; it ends here.");
            _read = b.Length;
        }
    }

    private void ApplyFrame(InputState input, byte[] b)
    {
        while (true)
        {
            byte code = b[_read++];
            switch (code)
            {
                case ReplayCode.End:
                    return;
                case ReplayCode.KeyDown:
                case ReplayCode.KeyUp:
                    input.SetKey((Key)b[_read++], code == ReplayCode.KeyDown);
                    break;
                case ReplayCode.PadAxis:
                    input.SetGamepadAxis((GamepadAxis)b[_read], BitConverter.ToSingle(b, _read + 1));
                    _read += 5;
                    break;
                case ReplayCode.PadButton:
                    input.SetGamepadButton((GamepadButton)b[_read], b[_read + 1] != 0);
                    _read += 2;
                    break;
                case ReplayCode.Pointer:
                    input.SetPointer(b[_read], new System.Numerics.Vector2(BitConverter.ToSingle(b, _read + 1), BitConverter.ToSingle(b, _read + 5)), b[_read + 9] != 0);
                    _read += 10;
                    break;
                case ReplayCode.Scroll:
                    input.ScrollDelta += BitConverter.ToSingle(b, _read);
                    _read += 4;
                    break;
                case ReplayCode.Tilt:
                    input.Acceleration = new System.Numerics.Vector3(BitConverter.ToSingle(b, _read), BitConverter.ToSingle(b, _read + 4), BitConverter.ToSingle(b, _read + 8));
                    _read += 12;
                    break;
                case ReplayCode.PadConnected:
                    input.GamepadConnected = b[_read++] != 0;
                    break;
                case ReplayCode.Axis:
                    input.SetAxis(ReadName(b), BitConverter.ToSingle(b, _read));
                    _read += 4;
                    break;
                case ReplayCode.Button:
                {
                    string name = ReadName(b);
                    input.SetButton(name, b[_read++] != 0);
                    break;
                }
                default:
                    Engine.Log.Warning($"Replay: the recording is damaged at byte {_read - 1}; it ends here.");
                    _read = b.Length;
                    return;
            }
        }
    }

    private string ReadName(byte[] b)
    {
        int id = Read7Bit(b);
        if (id >= 0) return _names[id];
        int length = Read7Bit(b);
        string name = Encoding.UTF8.GetString(b, _read, length);
        _read += length;
        _names.Add(name);
        return name;
    }

    private int Read7Bit(byte[] b)
    {
        uint result = 0;
        int shift = 0;
        while (true)
        {
            byte x = b[_read++];
            result |= (uint)(x & 0x7F) << shift;
            if ((x & 0x80) == 0) return (int)result;
            shift += 7;
        }
    }
}
