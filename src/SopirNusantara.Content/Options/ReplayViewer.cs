using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Content.Options;

/// <summary>
/// The replay's screen in the drive: starts the replay of the drive just driven, and while one plays moves the
/// camera itself (behind the bus, an orbit the viewer drags and zooms, or trackside posts that change as the bus
/// passes) and reads the viewer's keys: Space pause, ← → (or - =) speed 0.5× to 4×, C camera, Enter again from
/// the start, Escape out to the menu. A label says what plays. Refers to the camera and the replay system.
/// </summary>
public sealed class ReplayViewer : Component
{
    public enum View { Follow, Orbit, Trackside }

    private static readonly string[] ViewNames = ["ikuti bus", "orbit (seret, gulir)", "pinggir jalan"];

    public SceneObject? Eye;
    public SceneObject? Overlay;
    public UiText? Label;

    /// <summary>The driving screen's groups, kept out of the picture while a replay plays (still clicked by it).</summary>
    public UiGroup[] Hud = [];

    public View Mode { get; private set; } = View.Trackside;

    private Vector3 _post;
    private bool _hasPost;
    private float _yaw, _pitch = 0.35f, _distance = 16f;
    private Vector3 _followAt;
    private bool _followStarted;

    public override bool RunsWhilePaused => true;

    private ReplaySystem Replays => Engine.GetSystem<ReplaySystem>();

    /// <summary>Replays the drive so far (the pause menu's and the finish panel's "Tayangan ulang").</summary>
    public void PlayLastDrive()
    {
        ReplaySystem r = Replays;
        if (r.IsPlaying) return; // a replayed click on this very button
        ReplayRecording? drive = r.FinishRecording();
        if (drive == null || drive.FrameCount == 0)
        {
            Engine.GetSystem<ScreenNotices>().Show("Belum ada perjalanan untuk ditayangkan.");
            return;
        }
        if (!r.Play(drive, out string? problem)) Engine.GetSystem<ScreenNotices>().Show(problem!);
    }

    protected override void OnStart()
    {
        bool playing = Replays.IsPlaying;
        Overlay?.SetActive(playing);
        foreach (UiGroup g in Hud) g.Unseen = playing;
        _hasPost = false;
        _followStarted = false;
    }

    /// <summary>Frame step, also while paused: the viewer's keys.</summary>
    protected override void OnFrame()
    {
        ReplaySystem r = Replays;
        if (!r.IsPlaying) return;
        InputState v = r.ViewerInput;
        if (v.GetKeyDown(Key.Space)) r.ViewerPaused = !r.ViewerPaused;
        if (v.GetKeyDown(Key.Right) || v.GetKeyDown(Key.Equal)) r.StepSpeed(1);
        if (v.GetKeyDown(Key.Left) || v.GetKeyDown(Key.Minus)) r.StepSpeed(-1);
        if (v.GetKeyDown(Key.C)) SetMode((View)(((int)Mode + 1) % 3));
        if (v.GetKeyDown(Key.Digit1)) SetMode(View.Follow);
        if (v.GetKeyDown(Key.Digit2)) SetMode(View.Orbit);
        if (v.GetKeyDown(Key.Digit3)) SetMode(View.Trackside);
        if (v.GetKeyDown(Key.Enter) && r.Playing is { } again)
        {
            r.EndPlayback();
            r.Play(again, out _);
            return;
        }
        if (v.GetKeyDown(Key.Escape))
        {
            r.EndPlayback();
            Engine.Scenes.Load(SceneNames.GameMenu);
            return;
        }
        if (Label != null)
        {
            string state = r.Ended ? "selesai (Enter: ulangi)" : r.ViewerPaused ? "jeda" : r.Speed.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture) + "×";
            Label.Text = $"TAYANGAN ULANG · {state} · kamera: {ViewNames[(int)Mode]}\nSpasi: jeda   ← →: kecepatan   C: kamera   Esc: menu";
        }
    }

    public void SetMode(View mode)
    {
        Mode = mode;
        _hasPost = false;
        _followStarted = false;
    }

    /// <summary>After-frame step, after the game's camera: the replay's camera takes over the picture.</summary>
    protected override void OnAfterFrame()
    {
        ReplaySystem r = Replays;
        if (!r.IsPlaying || Eye == null) return;
        SceneObject? bus = Engine.FindWithTag(Tags.Player);
        if (bus == null) return;
        Vector3 target = bus.Position + new Vector3(0f, 1.6f, 0f);
        Vector3 eye;
        switch (Mode)
        {
            case View.Follow:
            {
                Vector3 want = bus.Position - Flat(bus.Forward) * 15f + new Vector3(0f, 5.5f, 0f);
                float dt = MathF.Max(Engine.Time.FrameDelta, 0f);
                _followAt = _followStarted ? Vector3.Lerp(_followAt, want, GameMath.Clamp01(dt * 4f)) : want;
                _followStarted = true;
                eye = _followAt;
                break;
            }
            case View.Orbit:
            {
                InputState v = r.ViewerInput;
                if (v.Mouse.IsDown)
                {
                    _yaw += v.Mouse.Delta.X * 0.01f;
                    _pitch = GameMath.Clamp(_pitch + v.Mouse.Delta.Y * 0.006f, 0.05f, 1.4f);
                }
                _distance = GameMath.Clamp(_distance - v.ScrollDelta * 1.5f, 6f, 60f);
                var offset = new Vector3(MathF.Sin(_yaw) * MathF.Cos(_pitch), MathF.Sin(_pitch), -MathF.Cos(_yaw) * MathF.Cos(_pitch));
                eye = target + offset * _distance;
                break;
            }
            default:
            {
                // A post beside the road ahead of the bus; once the bus has gone well past, the next one ahead.
                Vector3 ahead = Flat(bus.Forward);
                Vector3 toBus = bus.Position - _post;
                bool passed = _hasPost && (toBus.Length() > 70f || (Vector3.Dot(toBus, ahead) > 30f));
                if (!_hasPost || passed)
                {
                    Vector3 side = Vector3.Cross(Vector3.UnitY, ahead);
                    _post = bus.Position + ahead * 40f + side * 11f + new Vector3(0f, 3.2f, 0f);
                    _hasPost = true;
                }
                eye = _post;
                break;
            }
        }
        Eye.Position = eye;
        Vector3 look = target - eye;
        if (look.LengthSquared() > 1e-4f) Eye.Rotation = GameMath.LookRotation(Vector3.Normalize(look), Vector3.UnitY);
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return v.LengthSquared() > 1e-6f ? Vector3.Normalize(v) : Vector3.UnitZ;
    }
}
