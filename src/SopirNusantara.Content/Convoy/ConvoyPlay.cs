using System.Numerics;
using SopirNusantara.Game.Convoy;
using SopirNusantara.Game.Driving;
using SopirNusantara.Game.Settings;
using SopirNusantara.Game.World;

namespace SopirNusantara.Content.Convoy;

/// <summary>
/// The gameplay scene's part in a convoy: sends the player's bus, draws every other bus where its track puts it
/// as a solid kinematic body, follows the host's time of day and signals (a host hands out its own), and goes back
/// to the menu with the reason when the convoy ends. Owns the remote buses' objects; does nothing outside a convoy.
/// </summary>
public sealed class ConvoyPlay : Component
{
    // A bus's body, close enough for others to bump into.
    private static readonly Vector3 BodySize = new(2.5f, 3.2f, 12f);

    private readonly Dictionary<int, SceneObject> _drawn = [];
    private readonly Dictionary<int, (AudioSource Horn, AudioSource Melody)> _voices = [];
    private Klakson? _ourHorn;
    private readonly List<int> _gone = [];
    private readonly List<Perempatan> _signals = [];
    private Mesh? _mesh;
    private Material? _material;
    private bool _wasActive, _placed;

    // Players start in a line behind the start, one bus length and a gap apart, so no two share a spot.
    private const float StartSpacing = 16f;

    /// <summary>The other buses drawn now, by player id.</summary>
    public IReadOnlyDictionary<int, SceneObject> Drawn => _drawn;

    /// <summary>Start step: the signals are found once, in scene order, the same on every machine.</summary>
    protected override void OnStart()
    {
        _signals.AddRange(Engine.FindAll<Perempatan>());
        _ourHorn = Engine.FindFirst<Klakson>();
        _mesh = MeshBuilder.Box(BodySize, null, "busKonvoi");
        _material = new Material("busKonvoi") { Color = new Vector4(0.85f, 0.55f, 0.15f, 1f) };
    }

    /// <summary>Frame step: our bus out, the others and the shared world in.</summary>
    protected override void OnFrame()
    {
        ConvoySystem convoy = Engine.GetSystem<ConvoySystem>();
        if (!convoy.IsActive)
        {
            if (_wasActive) Ended(convoy);
            return;
        }
        _wasActive = true;
        if (!_placed) PlaceInLine(convoy);
        SendOwnBus(convoy);
        DrawOthers(convoy);
        ShareWorld(convoy);
    }

    private void PlaceInLine(ConvoySystem convoy)
    {
        int slot = convoy.Host != null ? 0 : convoy.Client is { PlayerId: > 0 } c ? c.PlayerId - 1 : -1;
        SceneObject? bus = Engine.FindWithTag(Tags.Player);
        if (slot < 0 || bus == null) return;
        _placed = true;
        if (slot > 0) bus.Position -= bus.Forward * (StartSpacing * slot);
    }

    private void SendOwnBus(ConvoySystem convoy)
    {
        SceneObject? bus = Engine.FindWithTag(Tags.Player);
        if (bus == null) return;
        var state = new BusState { Position = bus.Position, Rotation = Quaternion.Normalize(bus.Rotation), WheelCount = 0 };
        if (bus.GetComponent<RigidBody>() is { } body)
        {
            state.Velocity = Clamp(body.Velocity, ConvoyLimits.MaxSpeed);
            state.AngularVelocity = Clamp(body.AngularVelocity, ConvoyLimits.MaxAngularSpeed);
        }
        if (_ourHorn != null) state.Horn = _ourHorn.MelodyPlaying ? ConvoyHorn.Telolet : _ourHorn.HornOn ? ConvoyHorn.Horn : ConvoyHorn.Silent;
        convoy.SetLocalBus(state);
    }

    private static Vector3 Clamp(Vector3 v, float max)
    {
        float len = v.Length();
        return !float.IsFinite(len) ? Vector3.Zero : len > max ? v * (max / len) : v;
    }

    private void DrawOthers(ConvoySystem convoy)
    {
        IReadOnlyDictionary<int, RemoteBusTrack>? buses = convoy.Buses;
        if (buses == null) return;
        double now = convoy.Now;
        foreach (RemoteBusTrack track in buses.Values)
        {
            if (!_drawn.TryGetValue(track.Player, out SceneObject? o)) _drawn[track.Player] = o = Make(track.Player);
            if (!track.Sample(track.AdvanceRenderTime(now), out Vector3 p, out Quaternion q, out _)) continue;
            o.Position = p;
            o.Rotation = q;
            Sound(track.Player, track.Newest.Horn);
        }
        foreach (int id in _drawn.Keys) if (!buses.ContainsKey(id)) _gone.Add(id);
        foreach (int id in _gone)
        {
            Engine.Remove(_drawn[id]);
            _drawn.Remove(id);
            _voices.Remove(id);
        }
        _gone.Clear();
    }

    /// <summary>Another bus's horn held sounds as long as it is held; its telolet tune plays through once.</summary>
    private void Sound(int player, ConvoyHorn horn)
    {
        if (!_voices.TryGetValue(player, out (AudioSource Horn, AudioSource Melody) v)) return;
        if (horn == ConvoyHorn.Horn && !v.Horn.IsPlaying) v.Horn.Play();
        else if (horn != ConvoyHorn.Horn && v.Horn.IsPlaying) v.Horn.Stop();
        if (horn == ConvoyHorn.Telolet && !v.Melody.IsPlaying) v.Melody.Play();
    }

    private AudioSource Voice(SceneObject o, AudioClip? clip, bool loop)
    {
        AudioSource a = o.AddComponent<AudioSource>();
        (a.Clip, a.Loop, a.SpatialBlend, a.MaxDistance) = (clip, loop, 1f, 250f);
        return a;
    }

    private SceneObject Make(int player)
    {
        SceneObject o = Engine.CreateObject("BusKonvoi" + player);
        _voices[player] = (Voice(o, _ourHorn?.HornClip, loop: true), Voice(o, _ourHorn?.MelodyClip, loop: false));
        o.AddComponent<MeshFilter>().SharedMesh = _mesh;
        o.AddComponent<Renderer>().SharedMaterial = _material;
        o.AddComponent<BlockCollider>().Size = BodySize;
        RigidBody body = o.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.Mass = 12000f;
        return o;
    }

    private void ShareWorld(ConvoySystem convoy)
    {
        SharedWorldState? shared = convoy.Shared;
        if (shared == null) return;
        TimeOfDaySky? sky = TimeOfDaySky.Live(Engine);
        int n = Math.Min(_signals.Count, ConvoyLimits.MaxSignals);
        if (convoy.Host != null)
        {
            if (sky != null) shared.TimeOfDayHours = (float)Math.Clamp(sky.TimeOfDayHours, 0, 24);
            shared.SignalCount = n;
            for (int i = 0; i < n; i++) shared.SignalTimers[i] = Math.Clamp(_signals[i].Timer, 0, SharedWorldState.MaxSignalTimer);
            return;
        }
        if (sky != null && Math.Abs(sky.TimeOfDayHours - shared.TimeOfDayHours) > 1.0 / 60)
        {
            int seconds = (int)(shared.TimeOfDayHours * 3600) % 86400;
            sky.SetTime(sky.Year, sky.DayOfYear, seconds / 3600, seconds / 60 % 60, seconds % 60);
        }
        // A signal more than a moment off the host's is put where the host has it.
        for (int i = 0; i < Math.Min(n, shared.SignalCount); i++)
        {
            if (Math.Abs(_signals[i].Timer - shared.SignalTimers[i]) > 0.5f) _signals[i].SetTimer(shared.SignalTimers[i]);
        }
    }

    private void Ended(ConvoySystem convoy)
    {
        _wasActive = false;
        _placed = false;
        foreach (SceneObject o in _drawn.Values) Engine.Remove(o);
        _drawn.Clear();
        _voices.Clear();
        if (convoy.LastEnd.Length > 0) Engine.GetSystem<ScreenNotices>().Show(convoy.LastEnd);
        Engine.Scenes.Load(SceneNames.GameMenu);
    }
}
