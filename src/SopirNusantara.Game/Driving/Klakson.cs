using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Game.Driving;

/// <summary>
/// The bus's two horns: the plain horn sounds while its key, pad button or on-screen button is held; the melody
/// horn plays its short tune once per press (a press while it plays is ignored, so it cannot be stacked into a
/// din). Both tell the <see cref="HornBroadcast"/> where they sounded. Owns the horn's sound source, which it hangs
/// on the player's bus when it first finds it; refers to the clips.
/// </summary>
public sealed class Klakson : Component
{
    /// <summary>Named input buttons the bindings feed.</summary>
    public const string HornButton = "Klakson", MelodyButton = "Telolet";

    public AudioClip? HornClip;
    public AudioClip? MelodyClip;

    private AudioSource? _horn;
    private AudioSource? _melody;
    private SceneObject? _bus;
    private bool _screenHeld;

    /// <summary>True while the plain horn sounds.</summary>
    public bool HornOn => _horn is { IsPlaying: true };

    public bool MelodyPlaying => _melody is { IsPlaying: true };

    /// <summary>The on-screen horn button went down / up.</summary>
    public void TekanKlakson() => _screenHeld = true;

    public void LepasKlakson() => _screenHeld = false;

    /// <summary>Plays the melody horn unless it is playing already.</summary>
    public void Telolet()
    {
        if (!FindBus() || _melody == null || MelodyClip == null || _melody.IsPlaying) return;
        _melody.Play();
        Tell(true);
    }

    /// <summary>Creation step: a new drive starts with no horn heard (the broadcast outlives scenes).</summary>
    protected override void OnCreate()
    {
        HornBroadcast b = Engine.GetShared<HornBroadcast>();
        b.LastTime = b.MelodyUntil = double.NegativeInfinity;
    }

    /// <summary>Frame step: the horn follows the held controls; the melody starts on a press.</summary>
    protected override void OnFrame()
    {
        if (!FindBus()) return;
        bool held = _screenHeld || Engine.Input.GetButton(HornButton);
        if (held && !_horn!.IsPlaying && HornClip != null) _horn.Play();
        else if (!held && _horn!.IsPlaying) _horn.Stop();
        if (held) Tell(false);
        if (Engine.Input.GetButtonDown(MelodyButton)) Telolet();
    }

    /// <summary>Disable: a horn held when the drive ends does not go on sounding.</summary>
    protected override void OnDisabled()
    {
        _screenHeld = false;
        if (_horn is { IsRemoved: false }) _horn.Stop();
    }

    private void Tell(bool melody)
    {
        HornBroadcast b = Engine.GetShared<HornBroadcast>();
        b.Position = _bus!.Position;
        b.LastTime = Time.ElapsedExact;
        if (melody) b.MelodyUntil = Time.ElapsedExact + (MelodyClip?.Length ?? 0f);
    }

    private bool FindBus()
    {
        SceneObject? bus = Engine.FindWithTag(Tags.Player);
        if (bus == null) return false;
        if (bus == _bus && _horn is { IsRemoved: false }) return true;
        _bus = bus;
        _horn = MakeSource(bus, "SuaraKlakson", HornClip, true);
        _melody = MakeSource(bus, "SuaraTelolet", MelodyClip, false);
        return true;
    }

    private static AudioSource MakeSource(SceneObject bus, string name, AudioClip? clip, bool loop)
    {
        SceneObject o = bus.Find(name) ?? bus.AddChild(name);
        o.LocalPosition = new System.Numerics.Vector3(0f, 1.2f, 2f);
        AudioSource s = o.GetComponent<AudioSource>() ?? o.AddComponent<AudioSource>();
        s.Clip = clip;
        s.Loop = loop;
        s.SpatialBlend = 1f;
        s.MinDistance = 4f;
        s.MaxDistance = 300f;
        return s;
    }
}
