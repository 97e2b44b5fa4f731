using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Game.Driving;

/// <summary>
/// Sits on every player bus next to its <see cref="VehicleDynamics"/> and turns the bus's physical state into sound
/// and small feedback: an engine sound that climbs through simulated gears from the driven wheels' speed, a tyre
/// skid on hard ground, one short sound per impact, and the turn of the cab's steering-wheel model. It raises
/// <see cref="Finish"/> on entering a finish zone and holds the bus's lamp, wiper and view references for the
/// gameplay controller and the camera. It refers to all of those objects, sources and clips; it owns only the
/// one-shot sound objects it makes, each removed once its clip has played.
/// </summary>
public sealed class VehicleManager : ZoneListener, IVehicleViewConfig
{
    // ----- references held for the gameplay controller and the camera -----

    /// <summary>Rear lamp lenses, whose material the lamp buttons switch.</summary>
    public Renderer? LampuBelakang;

    /// <summary>Front lamp lenses.</summary>
    public Renderer? LampuDepan;

    public Renderer? LampuRetingKanan;
    public Renderer? LampuRetingKiri;

    /// <summary>Front lights as lit.</summary>
    public SceneObject? LampuNyalaDepan;

    /// <summary>Rear lights as lit.</summary>
    public SceneObject? LampuNyalaBelakang;

    /// <summary>High-beam light.</summary>
    public SceneObject? LampuJauh;

    /// <summary>Indicator object, shown while an indicator runs.</summary>
    public SceneObject? Reting;

    /// <summary>Wiper arms, each carrying an animator.</summary>
    public SceneObject? WiperKiri;
    public SceneObject? WiperKanan;

    /// <summary>Wiper sound object, shown while the wipers run.</summary>
    public SceneObject? SuaraWiper;

    /// <summary>Lens materials: off, yellow, red, white.</summary>
    public Material? LampuMati;
    public Material? LampuKuning;
    public Material? LampuMerah;
    public Material? LampuPutih;

    /// <summary>The driver's eye point in the cab, for the driver camera.</summary>
    public SceneObject? driverView;

    /// <summary>Camera distance for the follow and orbit cameras.</summary>
    public float viewDistance = 10f;

    /// <summary>Camera height for the follow camera.</summary>
    public float viewHeight = 3.5f;

    // ----- own settings and state -----

    /// <summary>The steering-wheel model in the cab; may be left empty.</summary>
    public SceneObject? steeringWheel;

    /// <summary>Turn of the wheel model from full left lock to full right lock, degrees (half to each side).</summary>
    private float degreesOfRotation = 800f;

    /// <summary>The bus has entered a zone tagged "Finish"; never set back.</summary>
    public bool Finish;

    /// <summary>Template for one-shot sounds: its object is cloned for each one. Without it they build their own.</summary>
    public AudioSource? audioClipTemplate;

    public Engine engine = new();
    public Wheels wheels = new();
    public Impacts impacts = new();

    /// <summary>Smoothing rate of the skid amount, per second.</summary>
    public float skidRatioChangeRate = 40f;

    /// <summary>Fastest change of the smoothed wheel speed, rpm per second.</summary>
    public float wheelsRpmChangeRateLimit = 400f;

    /// <summary>How fast the engine note follows the gearbox's engine speed, per second (a shift is heard, not a click).</summary>
    private const float GearboxSoundFollow = 20f;

    private VehicleDynamics? m_vehicle;
    private float m_engineRpm;
    private float m_engineThrottleRpm;
    private float m_engineRpmDamp;
    private float m_wheelsRpm;
    private int m_gear;
    private int m_lastGear;
    private float m_skidRatio;
    private float _gearboxSoundRpm;
    private PlayerSettings? _playerSettings;

    /// <summary>
    /// Simulated gear: −1 reverse, 0 neutral, 1 up to the engine's number of gears. The sound's own figure: what the
    /// bus shows (gauges, gear display, telemetry) is the gearbox's, <see cref="VehicleDynamics.Gear"/>.
    /// </summary>
    public int simulatedGear => m_gear;

    /// <summary>Simulated engine speed, rpm.</summary>
    public float simulatedEngineRpm => m_engineRpm;

    SceneObject? IVehicleViewConfig.DriverView => driverView;

    float IVehicleViewConfig.ViewDistance => viewDistance;

    float IVehicleViewConfig.ViewHeight => viewHeight;

    /// <summary>
    /// On each enable: takes the bus's vehicle physics, switches on its contacts and tyre data, listens to its
    /// impacts, and restarts the wheel-speed smoothing.
    /// </summary>
    protected override void OnEnabled()
    {
        m_vehicle = GetComponent<VehicleDynamics>()
            ?? throw new InvalidOperationException("VehicleManager needs the bus's VehicleDynamics on the same object.");
        m_vehicle.ProcessContacts = true;
        // Once only, however often the bus is enabled: disabling does not unsubscribe.
        m_vehicle.Impact -= DoImpactAudio;
        m_vehicle.Impact += DoImpactAudio;
        m_vehicle.ExtendedTyreData = true;
        if (engine.gears <= 1) engine.gears = 2;
        m_wheelsRpm = 0f;
        m_engineRpmDamp = engine.gearUpRpmRate;
        _playerSettings = new PlayerSettings(Engine.Settings);
    }

    /// <summary>On each disable: the engine sound stops; the rest is left as it is.</summary>
    protected override void OnDisabled() => StopAudio(engine.audioSource);

    /// <summary>Frame step: the wheel model, then the engine and tyre sounds.</summary>
    protected override void OnFrame()
    {
        if (m_vehicle == null) return;
        if (steeringWheel != null)
        {
            float max = m_vehicle.CurrentMaxSteerAngle;
            float z = max > 0f ? -0.5f * degreesOfRotation * (m_vehicle.SteerAngle / max) : 0f;
            Vector3 e = steeringWheel.LocalEulerAngles;
            steeringWheel.LocalEulerAngles = new Vector3(e.X, e.Y, z);
        }
        DoEngineAudio();
        DoTireAudio();
        m_lastGear = m_gear;
    }

    /// <summary>A trigger zone was entered: a finish zone raises <see cref="Finish"/>.</summary>
    protected override void OnZoneEnter(Collider other)
    {
        if (other.Owner.Tag == Tags.Finish) Finish = true;
    }

    private void DoEngineAudio()
    {
        IReadOnlyList<RoadWheel> all = m_vehicle!.Wheels;
        int count = 0;
        float sum = 0f;
        for (int i = 0; i < all.Count; i++)
        {
            if (!all[i].IsDriven) continue;
            count++;
            sum += all[i].AngularVelocity;
        }
        if (count == 0)
        {
            StopAudio(engine.audioSource);
            return;
        }
        float dt = Time.FrameDelta;
        float targetWheelsRpm = sum / count * 57.29578f / 6f;
        m_wheelsRpm = GameMath.MoveTowards(m_wheelsRpm, targetWheelsRpm, wheelsRpmChangeRateLimit * dt);

        float rpm = m_wheelsRpm * engine.wheelsToEngineRatio;
        int gear;
        if (MathF.Abs(m_wheelsRpm) < 1f)
        {
            gear = 0;
            rpm = MathF.Abs(rpm) + engine.idleRpm;
        }
        else if (rpm < 0f)
        {
            gear = -1;
            rpm = MathF.Abs(rpm) + engine.idleRpm;
        }
        else if (rpm < engine.gearUpRpm - engine.idleRpm)
        {
            gear = 1;
            rpm += engine.idleRpm;
        }
        else
        {
            float r = rpm - (engine.gearUpRpm - engine.idleRpm);
            float band = engine.gearUpRpm - engine.gearDownRpm;
            // A band of 0 or less would divide by zero: such an engine simply sits in its top gear.
            int g = band > 0f ? (int)(r / band) + 2 : int.MaxValue;
            if (g > engine.gears)
            {
                gear = engine.gears;
                rpm = engine.gearDownRpm + r - band * (engine.gears - 2);
            }
            else
            {
                gear = g;
                rpm = engine.gearDownRpm + GameMath.Repeat(r, band);
            }
        }
        m_gear = gear;

        float targetRpm = GameMath.Clamp(rpm, 10f, engine.maxRpm);
        if (m_gear > m_lastGear) m_engineRpmDamp = engine.gearUpRpmRate;
        else if (m_gear < m_lastGear) m_engineRpmDamp = engine.gearDownRpmRate;
        float throttle = m_vehicle.ThrottleInput;
        m_engineRpm = GameMath.Lerp(m_engineRpm, targetRpm, m_engineRpmDamp * dt);
        m_engineThrottleRpm = GameMath.Lerp(m_engineThrottleRpm, throttle * engine.throttleRpmBoost, m_engineRpmDamp * dt);

        AudioSource? source = engine.audioSource;
        if (source == null) return;
        float ratio = GameMath.InverseLerp(engine.idleRpm, engine.maxRpm, m_engineRpm + m_engineThrottleRpm);
        if (_playerSettings == null || _playerSettings.IsOn(PlayerSettings.EngineSoundFromGearbox))
        {
            // The note of the engine the gauges show: the gearbox's speed over its own range, with the same throttle lift.
            _gearboxSoundRpm = GameMath.Lerp(_gearboxSoundRpm, m_vehicle.EngineRpm, GearboxSoundFollow * dt);
            float lift = engine.maxRpm > engine.idleRpm ? m_engineThrottleRpm / (engine.maxRpm - engine.idleRpm) : 0f;
            ratio = GameMath.Clamp01(GameMath.InverseLerp(m_vehicle.IdleRpm, m_vehicle.MaxRpm, _gearboxSoundRpm) + lift);
        }
        ProcessContinuousAudioPitch(source, ratio, engine.idlePitch, engine.maxPitch);
        float volume = GameMath.Lerp(engine.idleVolume, engine.maxVolume, ratio) + MathF.Abs(throttle) * engine.throttleVolumeBoost;
        ProcessVolume(source, volume, engine.volumeChangeRateUp, engine.volumeChangeRateDown);
    }

    private void DoTireAudio()
    {
        IReadOnlyList<RoadWheel> all = m_vehicle!.Wheels;
        float sum = 0f;
        for (int i = 0; i < all.Count; i++)
        {
            RoadWheel w = all[i];
            // Soft ground (grass, sand) does not squeal, however much the tyre slips.
            if (w.GroundMaterial == null || w.GroundMaterial.Ground == GroundKind.Hard)
            {
                sum += GameMath.InverseLerp(wheels.skidMinSlip, wheels.skidMaxSlip, w.CombinedSlip);
            }
        }
        // Not divided by the number of wheels: above 1 the sound is at its limit.
        m_skidRatio = GameMath.Lerp(m_skidRatio, sum, skidRatioChangeRate * Time.FrameDelta);
        ProcessContinuousAudio(wheels.skidAudioSource, m_skidRatio, wheels.skidMinPitch, wheels.skidMaxPitch, 0f, wheels.skidMaxVolume);
    }

    /// <summary>Plays one short sound for the impact the bus's physics is reporting; subscribed on enable.</summary>
    public void DoImpactAudio()
    {
        if (impacts.hardImpactAudioClip == null && impacts.softImpactAudioClip == null) return;
        VehicleImpact impact = m_vehicle!.LastImpact;
        float speed = impact.Velocity.Length();
        if (speed <= impacts.minSpeed) return;
        float t = GameMath.InverseLerp(impacts.minSpeed, impacts.maxSpeed, speed);
        AudioClip? clip = impacts.softImpactAudioClip != null && !impact.IsHard ? impacts.softImpactAudioClip : impacts.hardImpactAudioClip;
        if (clip == null) return;
        Vector3 position = m_vehicle.Owner.TransformPoint(impact.LocalPoint);
        // The volume's random number is drawn first, then the pitch's.
        float volume = GameMath.Lerp(impacts.minVolume, impacts.maxVolume, t) + Random.Range(-impacts.randomVolume, impacts.randomVolume);
        float pitch = GameMath.Lerp(impacts.minPitch, impacts.maxPitch, t) + Random.Range(-impacts.randomPitch, impacts.randomPitch);
        PlayOneTime(clip, position, volume, pitch);
    }

    private static void ProcessContinuousAudioPitch(AudioSource source, float ratio, float minPitch, float maxPitch)
    {
        source.Pitch = GameMath.Lerp(minPitch, maxPitch, ratio);
        source.Loop = true;
        if (!source.IsPlaying) source.Play();
    }

    private static void ProcessContinuousAudio(AudioSource? source, float ratio, float minPitch, float maxPitch, float minVolume, float maxVolume)
    {
        if (source == null) return;
        source.Pitch = GameMath.Lerp(minPitch, maxPitch, ratio);
        source.Volume = GameMath.Lerp(minVolume, maxVolume, ratio);
        source.Loop = true;
        if (!source.IsPlaying) source.Play();
    }

    private void ProcessVolume(AudioSource source, float volume, float changeRateUp, float changeRateDown)
    {
        float v = source.Volume;
        source.Volume = GameMath.Lerp(v, volume, Time.FrameDelta * (v < volume ? changeRateUp : changeRateDown));
    }

    private void PlayOneTime(AudioClip? clip, Vector3 position, float volume, float pitch)
    {
        if (volume < 0.01f || pitch < 0.01f || clip == null) return;
        SceneObject obj;
        AudioSource? source;
        if (audioClipTemplate != null)
        {
            obj = Engine.CreateFromTemplate(audioClipTemplate.Owner, position, Quaternion.Identity, audioClipTemplate.Owner.Parent);
            source = obj.GetComponent<AudioSource>();
        }
        else
        {
            obj = Engine.CreateObject("One shot audio", m_vehicle!.Owner);
            obj.Position = position;
            source = null;
        }
        if (source == null)
        {
            source = obj.AddComponent<AudioSource>();
            source.SpatialBlend = 1f;
        }
        source.Clip = clip;
        source.Volume = volume;
        source.Pitch = pitch;
        source.DopplerLevel = 0f;
        source.Play();
        // Gone once the clip has played at that pitch.
        Engine.Remove(obj, clip.Length / pitch);
    }

    private static void StopAudio(AudioSource? source) => source?.Stop();
}
