using SopirNusantara.Engine.Files;
using SopirNusantara.Engine.UI;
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
/// deterministic world does the same again. The drive's settings are laid over the player's in memory while it
/// plays (<see cref="SettingsOverlay"/>): the player's settings file is never written by a replay. A recording is
/// outside input: it is checked whole when read, and should a frame still fail, the replay ends with the byte
/// where and the game goes to <see cref="MenuScene"/>. While a replay plays, the player's devices move to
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
    private readonly ReplayCursor _cursor = new();
    private float _readTime;
    private bool _haveTime;
    private bool _frameDue;
    private bool _forcedPause, _pausedBefore;
    private int _halfStep;
    private bool _warnedFolder;
    private ReplayDamagedException? _damagedAtStart;
    private readonly List<IInputDevice> _viewerDevices = [];
    private readonly List<string> _names = [];

    /// <summary>Scenes whose runs are recorded (the drive).</summary>
    public ICollection<string> RecordedScenes => _recordedScenes;

    /// <summary>Where the last drives are kept; null keeps none on disk.</summary>
    public string? Folder { get; set; }

    /// <summary>Reads the settings a drive depends on, as texts by key (given by the game).</summary>
    public Func<ISettingsStore, List<KeyValuePair<string, string>>>? CaptureSettings { get; set; }

    /// <summary>Writes settings read by <see cref="CaptureSettings"/> back into a store (the replay's overlay).</summary>
    public Action<ISettingsStore, IReadOnlyList<KeyValuePair<string, string>>>? RestoreSettings { get; set; }

    /// <summary>
    /// Checks a recording's settings: only the keys <see cref="CaptureSettings"/> writes, each within its domain.
    /// Returns the problem for the player (naming the key), or null (given by the game).
    /// </summary>
    public Func<IReadOnlyList<KeyValuePair<string, string>>, string?>? CheckSettings { get; set; }

    /// <summary>Where the game goes when a replay turns out damaged while it plays.</summary>
    public string? MenuScene { get; set; }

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
            if (scene.Name == _playing.SceneName && _cursor.Position == 0 && FramesPlayed == 0)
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

    private string SlotName(int i) => Path.Combine(Folder!, FilePrefix + i + FileExtension);

    private void Save(ReplayRecording r)
    {
        if (Folder == null || r.FrameCount == 0) return;
        string tmp = StaleTemporaryFiles.NameFor(Folder, TemporaryName);
        try
        {
            Directory.CreateDirectory(Folder);
            StaleTemporaryFiles.Remove(Folder, TemporaryName);
            // Written whole first (a new file: never into something planted under that name), then moved in.
            if (File.Exists(tmp)) File.Delete(tmp);
            using (var f = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write)) f.Write(r.ToBytes());
            // The newest is number 1; older ones move up, the oldest goes. A place taken by a folder is skipped
            // (it is not ours to remove); anything else that is not a recording is replaced.
            var slots = new List<string>(KeepFiles);
            for (int i = 1; i <= KeepFiles; i++)
            {
                if (!Directory.Exists(SlotName(i))) slots.Add(SlotName(i));
                else if (!_warnedFolder)
                {
                    _warnedFolder = true;
                    Engine.Log.Warning($"Replay: {SlotName(i)} is a folder, not a recording; drives are kept in the other places.");
                }
            }
            if (slots.Count == 0)
            {
                Engine.Log.Warning($"Replay could not be saved in {Folder}: every place for a drive is taken by a folder.");
                return;
            }
            if (File.Exists(slots[^1])) File.Delete(slots[^1]);
            for (int i = slots.Count - 2; i >= 0; i--) if (File.Exists(slots[i])) File.Move(slots[i], slots[i + 1], true);
            File.Move(tmp, slots[0], true);
            Engine.Log.Info($"Replay saved: {slots[0]} ({r.FrameCount} frames, {r.Seconds:F1} s).");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Warning($"Replay could not be saved in {Folder}: {e.Message}");
        }
        finally
        {
            try { if (File.Exists(tmp)) File.Delete(tmp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    private const string TemporaryName = "tayangan";

    /// <summary>The kept drives, newest first (what is not a file is left out).</summary>
    public IReadOnlyList<string> SavedFiles()
    {
        var list = new List<string>();
        if (Folder == null) return list;
        for (int i = 1; i <= KeepFiles; i++)
        {
            string p = SlotName(i);
            if (File.Exists(p)) list.Add(p);
        }
        return list;
    }

    /// <summary>
    /// Why no kept drive can be found, for the player: the folder is a file, cannot be read, or its places are taken
    /// by folders. Null when the folder is simply empty or not made yet (no drive recorded yet).
    /// </summary>
    public string? FolderProblem()
    {
        if (Folder == null) return "tidak ada folder tayangan";
        if (File.Exists(Folder)) return $"{Folder} adalah berkas, bukan folder";
        if (!Directory.Exists(Folder)) return null;
        try
        {
            using IEnumerator<string> entries = Directory.EnumerateFileSystemEntries(Folder).GetEnumerator();
            entries.MoveNext();
        }
        catch (UnauthorizedAccessException)
        {
            return $"folder {Folder} tidak boleh dibaca";
        }
        catch (IOException e)
        {
            return $"folder {Folder} tidak dapat dibaca: {e.Message}";
        }
        for (int i = 1; i <= KeepFiles; i++)
        {
            if (Directory.Exists(SlotName(i))) return $"{SlotName(i)} adalah folder, bukan tayangan";
        }
        return null;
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
        if (CheckSettings?.Invoke(recording.Settings) is { } wrong)
        {
            problem = "Tayangan ditolak: " + wrong;
            Engine.Log.Warning("Replay refused: " + wrong);
            return false;
        }
        if (_recorder != null) FinishRecording();
        if (_playing != null) EndPlayback();
        _playing = recording;
        _cursor.Reset(recording.Body);
        _damagedAtStart = null;
        _haveTime = false;
        _readTime = 0f;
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
        // The drive's settings over the player's, in memory only: the player's file is never written for a replay.
        var overlay = new SettingsOverlay(Engine.StoredSettings);
        RestoreSettings?.Invoke(overlay, recording.Settings);
        Engine.SetSettingsOverlay(overlay);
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
        try
        {
            e.Input.ReadSnapshot(new ReplayCursor(r.InputSnapshot));
        }
        catch (ReplayDamagedException damage)
        {
            // Inside the scene's start, where no system may be added and no scene loaded: told at the next frame.
            _damagedAtStart = damage;
        }
    }

    /// <summary>A damaged recording found while it plays: the replay ends with where, and the game goes to the menu.</summary>
    private void Damaged(ReplayDamagedException damage, string part)
    {
        Engine.Log.Warning($"Replay: {part} is damaged at byte {damage.Offset} ({damage.What}); the replay ends.");
        EndPlayback();
        Engine.GetSystem<ScreenNotices>().Show($"Tayangan rusak pada bita {damage.Offset}; tayangan berhenti.");
        if (MenuScene != null && Engine.Scenes.IsRegistered(MenuScene)) Engine.Scenes.Load(MenuScene);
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
        Engine.SetSettingsOverlay(null);
        if (_forcedPause) Engine.Time.Paused = _pausedBefore;
        _forcedPause = false;
        Engine.Time.Paused = false;
        Engine.Time.FramesPerDraw = 1;
        Speed = 1f;
    }

    // ----- each frame -----

    float IFrameClock.BeginFrame(float hostSeconds)
    {
        if (_damagedAtStart is { } atStart)
        {
            _damagedAtStart = null;
            if (_playing != null) Damaged(atStart, "the input snapshot");
            return hostSeconds;
        }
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
        if (!hold && _cursor.AtEnd)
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
        try
        {
            _readTime = ReplayFrames.ReadTime(_cursor, _readTime, _haveTime);
            _haveTime = true;
        }
        catch (ReplayDamagedException damage)
        {
            Damaged(damage, "a frame time");
            return hostSeconds;
        }
        _frameDue = true;
        FramesPlayed++;
        return _readTime;
    }

    void IInputDevice.Poll(InputState input)
    {
        if (!_frameDue || _playing == null) return;
        _frameDue = false;
        try
        {
            ReplayFrames.ReadChanges(_cursor, input, _names);
        }
        catch (ReplayDamagedException damage)
        {
            Damaged(damage, "a frame");
        }
    }
}
