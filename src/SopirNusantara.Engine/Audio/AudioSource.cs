using System.Numerics;
using SopirNusantara.Engine.Core;

namespace SopirNusantara.Engine.Audio;

/// <summary>
/// Plays sound from its object's position. Owns only its playing voices; the clip is shared content it refers to.
/// Disabling the source or deactivating its object stops it.
/// </summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _spatialBlend;
    private float _dopplerLevel = 1f;
    private AudioSystem? _system;
    private int _mainVoice = -1;
    private int _mainGeneration;
    private bool _warnedNoClip;

    /// <summary>Voices of this source that the mixer counts as playing (kept by the mixer).</summary>
    internal int PlayingVoices;

    internal Vector3 LastPosition;
    internal long LastPositionFrame = -1;
    internal Vector3 Velocity;

    /// <summary>The clip <see cref="Play"/> starts.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>0..1, like a fader.</summary>
    public float Volume { get => _volume; set => _volume = GameMath.Clamp01(float.IsNaN(value) ? 0f : value); }

    /// <summary>Playback speed: 0.5 plays an octave lower and twice as long. Kept within 0..4.</summary>
    public float Pitch { get => _pitch; set => _pitch = GameMath.Clamp(float.IsNaN(value) ? 1f : value, 0f, 4f); }

    /// <summary>The volume slider this source follows.</summary>
    public SoundGroup Group { get; set; }

    /// <summary>Whether the clip started by <see cref="Play"/> starts again when it ends (one-shots never loop).</summary>
    public bool Loop { get; set; }

    /// <summary>0 = heard the same everywhere; 1 = fully positioned (fades with distance, panned from the listener).</summary>
    public float SpatialBlend { get => _spatialBlend; set => _spatialBlend = GameMath.Clamp01(value); }

    /// <summary>How much relative motion along the line to the listener bends the pitch; 0 switches it off.</summary>
    public float DopplerLevel { get => _dopplerLevel; set => _dopplerLevel = GameMath.Clamp(value, 0f, 5f); }

    /// <summary>Within this distance a positioned source plays at full volume.</summary>
    public float MinDistance { get; set; } = 1f;

    /// <summary>Beyond this distance a positioned source is silent.</summary>
    public float MaxDistance { get; set; } = 500f;

    /// <summary>Starts the clip each time the source becomes enabled.</summary>
    public bool PlayWhenEnabled { get; set; }

    /// <summary>True while the clip or any one-shot of this source is sounding.</summary>
    public bool IsPlaying => PlayingVoices > 0;

    /// <summary>Seconds into the clip started by <see cref="Play"/>, at pitch 1; 0 when it is not playing.</summary>
    public float PlaybackTime
    {
        get
        {
            if (_system == null || !_system.Mixer.IsCurrent(_mainVoice, _mainGeneration)) return 0f;
            ref MixerVoice v = ref _system.Mixer.Voice(_mainVoice);
            return (float)(v.Position / v.Clip!.SampleRate);
        }
    }

    /// <summary>Starts the clip from its beginning, replacing what this source's clip was playing (one-shots go on).</summary>
    public void Play()
    {
        AudioSystem? system = Ready();
        if (system == null) return;
        if (Clip == null)
        {
            WarnNoClip();
            return;
        }
        if (system.Mixer.IsCurrent(_mainVoice, _mainGeneration)) system.Mixer.Release(_mainVoice);
        _mainVoice = system.StartVoice(this, Clip, true, Loop, 1f);
        _mainGeneration = _mainVoice >= 0 ? system.Mixer.Voice(_mainVoice).Generation : 0;
    }

    /// <summary>Plays a clip once on top of whatever this source plays; it does not cut the clip or other one-shots.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        AudioSystem? system = Ready();
        if (system == null) return;
        if (clip == null)
        {
            WarnNoClip();
            return;
        }
        system.StartVoice(this, clip, false, false, GameMath.Clamp01(volumeScale));
    }

    /// <summary>Stops the clip and the one-shots, with a fade of a few milliseconds.</summary>
    public void Stop()
    {
        _system?.Mixer.ReleaseAll(this);
        _mainVoice = -1;
    }

    private AudioSystem? Ready()
    {
        if (!IsActiveAndEnabled || Owner.Engine == null) return null;
        return _system ??= Engine.GetSystem<AudioSystem>();
    }

    private void WarnNoClip()
    {
        if (_warnedNoClip) return;
        _warnedNoClip = true;
        Log.Warning($"AudioSource on '{Owner.Path}' was asked to play without a clip; it stays silent.");
    }

    protected override void OnCreate() => _system = Engine.GetSystem<AudioSystem>();

    protected override void OnEnabled()
    {
        if (PlayWhenEnabled) Play();
    }

    protected override void OnDisabled() => Stop();

    protected override void OnRemoved()
    {
        _system?.Mixer.Cut(this);
        _mainVoice = -1;
    }

    protected override void OnCopied()
    {
        // The original's voices belong to the original.
        PlayingVoices = 0;
        _mainVoice = -1;
        _system = null;
        LastPositionFrame = -1;
        _warnedNoClip = false;
    }
}
