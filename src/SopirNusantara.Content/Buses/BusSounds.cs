using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Content.Buses;

/// <summary>
/// What a bus sounds like besides its engine and horn: the tyres rolling, louder and higher with speed, on asphalt
/// or, where the wheels are on grass or sand, the duller soft-ground sound in its place; the air brake let off as the
/// bus comes to a stand; the door's pneumatic hiss when it opens or closes; the indicator relay ticking in the cab
/// with every flash. Owns its sources; refers to the door and the blinker.
/// </summary>
public sealed class BusSounds : Component
{
    public AudioSource? Roll, Soft, Body, Cab;

    /// <summary>The door, whose animator says when it opens and closes.</summary>
    public SceneObject? Door;

    /// <summary>The indicator object (active while an indicator runs) and the part its flasher flips.</summary>
    public SceneObject? Indicator, Flash;

    /// <summary>Rolling is loudest from this speed on, m/s.</summary>
    public const float FullRollSpeed = 22f;

    /// <summary>Once above <see cref="MovingSpeed"/>, the air brake hisses when the bus is back under <see cref="StopSpeed"/>.</summary>
    public const float MovingSpeed = 2.5f, StopSpeed = 0.3f;

    public const float RollVolume = 0.55f, SoftVolume = 0.7f;

    private VehicleDynamics? _dynamics;
    private Animator? _door;
    private string? _doorState;
    private bool _moving, _flashShown;

    /// <summary>Puts the sources on a built bus and the component on its root.</summary>
    public static BusSounds Fit(BusModel m)
    {
        SceneObject root = m.Root;
        BusSounds s = root.AddComponent<BusSounds>();
        s.Roll = Source(root, "SuaraGelinding", ClipLibrary.Shared.TyreRoll, new Vector3(0f, 0.4f, 0f));
        s.Soft = Source(root, "SuaraTanah", ClipLibrary.Shared.TyreSoft, new Vector3(0f, 0.4f, 0f));
        s.Body = Source(root, "SuaraUdara", null, new Vector3(-m.Design.Width / 2f, 0.8f, m.Design.Length / 2f - 1f));
        s.Cab = Source(root, "SuaraKabin", null, BusCabBuilder.EyePoint(m.Design) + new Vector3(0f, -0.5f, 0.8f));
        s.Door = m.Pintu;
        s.Indicator = m.Reting;
        s.Flash = m.Reting.GetComponent<Game.Driving.LampuReting>()?.flashing_Label;
        return s;
    }

    private static AudioSource Source(SceneObject root, string name, AudioClip? loop, Vector3 at)
    {
        SceneObject o = root.AddChild(name);
        o.LocalPosition = at;
        AudioSource a = o.AddComponent<AudioSource>();
        a.SpatialBlend = 1f;
        a.DopplerLevel = 0.5f;
        if (loop != null)
        {
            a.Clip = loop;
            a.Loop = true;
            a.Volume = 0f;
            a.PlayWhenEnabled = true;
        }
        return a;
    }

    /// <summary>Start step: the bus's physics and the door's animator.</summary>
    protected override void OnStart()
    {
        _dynamics = Owner.GetComponent<VehicleDynamics>();
        _door = Door?.GetComponent<Animator>();
        _doorState = _door?.CurrentState;
        _flashShown = Flash?.ActiveSelf ?? false;
    }

    /// <summary>Frame step: the tyres follow speed and ground; the brake, door and indicator sound on their changes.</summary>
    protected override void OnFrame()
    {
        if (_dynamics == null) return;
        float speed = MathF.Abs(_dynamics.Speed);
        int grounded = 0, soft = 0;
        foreach (RoadWheel w in _dynamics.Wheels)
        {
            if (!w.IsGrounded) continue;
            grounded++;
            if (w.GroundMaterial?.Ground == GroundKind.Soft) soft++;
        }
        float share = grounded > 0 ? soft / (float)grounded : 0f;
        float level = GameMath.Clamp01(speed / FullRollSpeed);
        if (Roll != null)
        {
            Roll.Volume = RollVolume * level * (1f - share);
            Roll.Pitch = 0.6f + 0.6f * level;
        }
        if (Soft != null)
        {
            // Soft ground is loud already at a walking pace: the tyres sink and churn.
            Soft.Volume = SoftVolume * GameMath.Clamp01(speed / 6f) * share;
            Soft.Pitch = 0.7f + 0.5f * GameMath.Clamp01(speed / 12f);
        }

        if (speed > MovingSpeed) _moving = true;
        else if (_moving && speed < StopSpeed)
        {
            _moving = false;
            Body?.PlayOneShot(ClipLibrary.Shared.AirBrake, 0.8f);
        }

        string? state = _door?.CurrentState;
        if (state != _doorState)
        {
            if (state == AnimatorStates.DoorOpen || (state == AnimatorStates.DoorClose && _doorState != null)) Body?.PlayOneShot(ClipLibrary.Shared.DoorHiss, 0.9f);
            _doorState = state;
        }

        if (Flash != null && Indicator != null)
        {
            bool shown = Flash.ActiveSelf;
            if (shown != _flashShown && Indicator.ActiveInHierarchy) Cab?.PlayOneShot(ClipLibrary.Shared.IndicatorTick, 0.6f);
            _flashShown = shown;
        }
    }
}
