using System.Numerics;
using SopirNusantara.Engine.Core;

namespace SopirNusantara.Engine.Audio;

/// <summary>
/// The sound of the game: the mixer, the output it goes to, and the listener. After every after-frame step (so
/// after the cameras moved) it works out each voice's gain, pan and rate from its source and the listener, then
/// lets the output move the voices on. Until a sound device is installed the output is silent and keeps time.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    private const float MaxTrackedSpeed = 200f; // faster than this is a teleport, not motion
    private readonly List<AudioListener> _listeners = [];
    private bool _toldSilent;
    private bool _toldFull;
    private Vector3 _listenerPosition;
    private Quaternion _listenerInverseRotation = Quaternion.Identity;
    private Vector3 _listenerVelocity;
    private Vector3 _listenerLast;
    private SceneObject? _listenerLastObject;
    private bool _hasListener;

    public override int Order => SystemOrder.Audio;

    public AudioMixer Mixer { get; } = new();

    public IAudioOutput Output { get; private set; } = new SilentAudioOutput("headless, no sound device in use");

    /// <summary>An object that hears instead of the first <see cref="AudioListener"/>; null to use the listener component.</summary>
    public SceneObject? Listener { get; set; }

    private readonly float[] _groupVolumes = [1f, 1f, 1f];

    /// <summary>The volume of a group of sounds, 0..1 (the master volume is the mixer's).</summary>
    public float GetGroupVolume(SoundGroup group) => _groupVolumes[(int)group];

    public void SetGroupVolume(SoundGroup group, float volume) =>
        _groupVolumes[(int)group] = float.IsFinite(volume) ? GameMath.Clamp01(volume) : 1f;

    /// <summary>Metres per second, for the Doppler shift.</summary>
    public float SpeedOfSound { get; set; } = 343f;

    /// <summary>The object hearing now, or null (then every source is heard unpositioned).</summary>
    public SceneObject? CurrentListener
    {
        get
        {
            if (Listener is { IsRemoved: false, ActiveInHierarchy: true }) return Listener;
            for (int i = 0; i < _listeners.Count; i++)
            {
                if (_listeners[i].IsActiveAndEnabled) return _listeners[i].Owner;
            }
            return null;
        }
    }

    /// <summary>Replaces the output; the old one is disposed. A silent output is mentioned in the log once.</summary>
    public void SetOutput(IAudioOutput output)
    {
        ArgumentNullException.ThrowIfNull(output);
        if (ReferenceEquals(output, Output)) return;
        IAudioOutput old = Output;
        Output = output;
        old.Dispose();
        if (!output.IsSilent) Engine.Log.Info($"Audio: {output.Description}.");
    }

    public override void OnAttached()
    {
        Mixer.VoicesExhausted = () =>
        {
            if (_toldFull) return;
            _toldFull = true;
            Engine.Log.Warning($"Audio: all {AudioMixer.MaxVoices} voices are busy; new sounds are dropped until some end.");
        };
    }

    internal void AddListener(AudioListener l)
    {
        if (!_listeners.Contains(l)) _listeners.Add(l);
    }

    internal void RemoveListener(AudioListener l) => _listeners.Remove(l);

    internal int StartVoice(AudioSource source, AudioClip clip, bool main, bool loop, float volumeScale)
    {
        UpdateListener(false);
        TrackSource(source, false);
        Mix(source, volumeScale, out float gl, out float gr, out float rate, clip);
        return Mixer.Start(clip, source, main, loop, volumeScale, gl, gr, rate);
    }

    public override void OnAfterFrame()
    {
        if (Output.IsSilent && !_toldSilent)
        {
            _toldSilent = true;
            Engine.Log.Info($"Audio: {Output.Description}; the game runs without sound.");
        }
        UpdateListener(true);
        int n = Mixer.VoiceSlots;
        for (int i = 0; i < n; i++)
        {
            ref MixerVoice v = ref Mixer.Voice(i);
            if (!v.Active || v.Releasing || v.Source == null) continue;
            AudioSource s = v.Source;
            TrackSource(s, true);
            if (v.Main) v.Loop = s.Loop;
            Mix(s, v.VolumeScale, out v.TargetL, out v.TargetR, out v.TargetRate, v.Clip!);
            // Paused: every voice holds its place in silence and goes on from there when the game does.
            if (Engine.Time.Paused) v.TargetL = v.TargetR = v.TargetRate = 0f;
        }
        Output.Update(Mixer, Engine.Time.FrameDelta);
    }

    public override void OnShutdown() => Output.Dispose();

    private void UpdateListener(bool frame)
    {
        SceneObject? l = CurrentListener;
        _hasListener = l != null;
        if (l == null) return;
        Vector3 p = l.Position;
        _listenerInverseRotation = Quaternion.Inverse(l.Rotation);
        if (frame)
        {
            float dt = Engine.Time.FrameDelta;
            _listenerVelocity = l == _listenerLastObject && dt > 0f ? (p - _listenerLast) / dt : Vector3.Zero;
            if (_listenerVelocity.LengthSquared() > MaxTrackedSpeed * MaxTrackedSpeed) _listenerVelocity = Vector3.Zero;
            _listenerLast = p;
            _listenerLastObject = l;
        }
        _listenerPosition = p;
    }

    private void TrackSource(AudioSource s, bool frame)
    {
        long frameNo = Engine.Time.FrameCount;
        if (s.LastPositionFrame == frameNo) return;
        Vector3 p = s.Owner.Position;
        if (!frame)
        {
            if (s.LastPositionFrame < 0) { s.LastPosition = p; s.Velocity = Vector3.Zero; }
            return;
        }
        float dt = Engine.Time.FrameDelta;
        s.Velocity = s.LastPositionFrame >= 0 && dt > 0f ? (p - s.LastPosition) / dt : Vector3.Zero;
        if (s.Velocity.LengthSquared() > MaxTrackedSpeed * MaxTrackedSpeed) s.Velocity = Vector3.Zero;
        s.LastPosition = p;
        s.LastPositionFrame = frameNo;
    }

    /// <summary>Gains for the left and right channel and the read rate of a voice of this source.</summary>
    private void Mix(AudioSource s, float volumeScale, out float gainL, out float gainR, out float rate, AudioClip clip)
    {
        float gain = s.Volume * volumeScale * _groupVolumes[(int)s.Group];
        float panL = 1f, panR = 1f, doppler = 1f;
        float blend = _hasListener ? s.SpatialBlend : 0f;
        if (blend > 0f)
        {
            Vector3 toSource = s.Owner.Position - _listenerPosition;
            float d = toSource.Length();
            float attenuation = Attenuation(d, s.MinDistance, s.MaxDistance);
            gain *= 1f + (attenuation - 1f) * blend;
            if (d > 1e-4f)
            {
                Vector3 local = Vector3.Transform(toSource, _listenerInverseRotation);
                // The far ear still hears some of it: a fully panned source is not cut from one side.
                float pan = GameMath.Clamp(local.X / d, -1f, 1f) * 0.8f * blend;
                panL = MathF.Min(1f, 1f - pan);
                panR = MathF.Min(1f, 1f + pan);
                if (s.DopplerLevel > 0f)
                {
                    Vector3 dir = toSource / d; // listener towards source
                    float level = s.DopplerLevel * blend;
                    float listenerApproach = Vector3.Dot(_listenerVelocity, dir) * level;
                    float sourceApproach = -Vector3.Dot(s.Velocity, dir) * level;
                    float c = SpeedOfSound;
                    doppler = GameMath.Clamp((c + listenerApproach) / MathF.Max(1f, c - sourceApproach), 0.5f, 2f);
                }
            }
        }
        gainL = gain * panL;
        gainR = gain * panR;
        rate = s.Pitch * doppler * clip.SampleRate / AudioMixer.OutputRate;
    }

    /// <summary>Inverse-distance fade: full within min, half at twice min, silent beyond max.</summary>
    public static float Attenuation(float distance, float minDistance, float maxDistance)
    {
        float min = MathF.Max(0.01f, minDistance);
        if (distance > maxDistance) return 0f;
        return distance <= min ? 1f : min / distance;
    }
}
