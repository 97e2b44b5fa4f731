using System.Numerics;
using SopirNusantara.Engine.Core;

namespace SopirNusantara.Engine.Particles;

/// <summary>
/// Billboard particles for dust, exhaust and splashes: emitted from the object's position at a rate, flying
/// out in a cone around a local direction, growing or shrinking and changing colour over their life. They live in
/// world space (they stay behind a moving bus). Owns its particles; the renderer only reads
/// <see cref="Particles"/>. Stepped by <see cref="ParticleSimulation"/> once a frame.
/// </summary>
public sealed class ParticleSystem : Component
{
    private Particle[] _particles = [];
    private int _count;
    private float _owed;
    private float _emittedFor;
    private GameRandom? _random;
    private int _maxParticles = 256;

    /// <summary>Particles emitted per second while emitting.</summary>
    public float EmissionRate { get; set; } = 10f;

    /// <summary>Particles emitted at once by <see cref="Play"/>.</summary>
    public int Burst { get; set; }

    /// <summary>Seconds of emission after <see cref="Play"/>; 0 emits until <see cref="Stop"/>.</summary>
    public float Duration { get; set; }

    public float MinLifetime { get; set; } = 1f;
    public float MaxLifetime { get; set; } = 1.5f;
    public float MinSpeed { get; set; } = 1f;
    public float MaxSpeed { get; set; } = 2f;

    /// <summary>Direction of emission in the object's own axes.</summary>
    public Vector3 Direction { get; set; } = Vector3.UnitY;

    /// <summary>Half-angle of the cone of emission, degrees.</summary>
    public float SpreadAngle { get; set; } = 20f;

    /// <summary>World acceleration (m/s²): negative Y for splashes that fall, small positive for rising smoke.</summary>
    public Vector3 Gravity { get; set; }

    /// <summary>Share of speed lost per second (air drag).</summary>
    public float Drag { get; set; }

    public float StartSize { get; set; } = 0.3f;
    public float EndSize { get; set; } = 1f;
    public Vector4 StartColor { get; set; } = new(1f, 1f, 1f, 1f);
    public Vector4 EndColor { get; set; } = new(1f, 1f, 1f, 0f);

    /// <summary>Room for particles; changing it makes new room (not a thing to do every frame).</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            _maxParticles = Math.Max(1, value);
            if (_random == null || _particles.Length == _maxParticles) return;
            Array.Resize(ref _particles, _maxParticles);
            _count = Math.Min(_count, _maxParticles);
        }
    }

    /// <summary>Starts emitting each time the system becomes enabled.</summary>
    public bool PlayWhenEnabled { get; set; }

    /// <summary>Seed of this system's own random numbers (0: taken from the object's id), so effects do not disturb the game's draws.</summary>
    public int Seed { get; set; }

    public bool IsEmitting { get; private set; }

    /// <summary>Emitting, or particles still alive.</summary>
    public bool IsPlaying => IsEmitting || _count > 0;

    public int ParticleCount => _count;

    /// <summary>The live particles, valid until the next step.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Starts emitting (with the burst) here and, by default, on every active system below this object.</summary>
    public void Play(bool withChildren = true)
    {
        if (withChildren) PlayAll(Owner);
        else PlayThis();
    }

    /// <summary>Stops emitting here and below; live particles fly out their life unless cleared.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        if (withChildren) StopAll(Owner, clear);
        else StopThis(clear);
    }

    /// <summary>Plays every active particle system on the object and below it.</summary>
    public static void PlayAll(SceneObject root)
    {
        var list = new List<ParticleSystem>();
        root.GetComponentsInChildren(list);
        foreach (ParticleSystem p in list) p.PlayThis();
    }

    /// <summary>Stops every active particle system on the object and below it.</summary>
    public static void StopAll(SceneObject root, bool clear = false)
    {
        var list = new List<ParticleSystem>();
        root.GetComponentsInChildren(list);
        foreach (ParticleSystem p in list) p.StopThis(clear);
    }

    private void PlayThis()
    {
        if (!IsActiveAndEnabled) return;
        EnsureCreated();
        IsEmitting = true;
        _emittedFor = 0f;
        _owed = 0f;
        for (int i = 0; i < Burst; i++) Emit();
    }

    private void StopThis(bool clear)
    {
        IsEmitting = false;
        if (clear) _count = 0;
    }

    private void EnsureCreated()
    {
        if (_random != null) return;
        _particles = new Particle[_maxParticles];
        _random = new GameRandom(Seed != 0 ? Seed : Owner.InstanceId);
    }

    protected override void OnCreate() => EnsureCreated();

    protected override void OnEnabled()
    {
        Engine.GetSystem<ParticleSimulation>().Add(this);
        if (PlayWhenEnabled) PlayThis();
    }

    protected override void OnDisabled()
    {
        IsEmitting = false;
        _count = 0;
        Owner.Engine?.FindSystem<ParticleSimulation>()?.Remove(this);
    }

    protected override void OnCopied()
    {
        _particles = [];
        _count = 0;
        _random = null;
        IsEmitting = false;
    }

    /// <summary>Ages, moves and emits (the simulation calls this once a frame).</summary>
    internal void Step(float dt)
    {
        if (!(dt > 0f) || !float.IsFinite(dt)) return;
        float keep = MathF.Max(0f, 1f - Drag * dt);
        Vector3 gravity = Gravity * dt;
        for (int i = 0; i < _count;)
        {
            ref Particle p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity = (p.Velocity + gravity) * keep;
            p.Position += p.Velocity * dt;
            float u = p.Age / p.Lifetime;
            p.Size = StartSize + (EndSize - StartSize) * u;
            p.Color = Vector4.Lerp(StartColor, EndColor, u);
            i++;
        }
        if (!IsEmitting) return;
        _emittedFor += dt;
        if (Duration > 0f && _emittedFor >= Duration) IsEmitting = false;
        _owed += EmissionRate * dt;
        // No more can be owed than there is room for, so a long frame (or a huge rate) emits a full system, not forever.
        if (float.IsNaN(_owed)) _owed = 0f;
        else if (_owed > _particles.Length - _count + 1) _owed = _particles.Length - _count + 1;
        while (_owed >= 1f)
        {
            _owed -= 1f;
            Emit();
        }
    }

    private void Emit()
    {
        if (_count >= _particles.Length) return;
        GameRandom r = _random!;
        Vector3 axis = Owner.TransformDirection(Direction.LengthSquared() > 0f ? Vector3.Normalize(Direction) : Vector3.UnitY);
        // A direction within the cone: tilt the axis by up to the spread, about a random roll.
        float tilt = SpreadAngle * GameMath.Deg2Rad * MathF.Sqrt(r.Value);
        float roll = r.Value * MathF.PI * 2f;
        Vector3 side = MathF.Abs(axis.Y) < 0.99f ? Vector3.Normalize(Vector3.Cross(axis, Vector3.UnitY)) : Vector3.UnitX;
        Vector3 up = Vector3.Cross(side, axis);
        Vector3 dir = axis * MathF.Cos(tilt) + (side * MathF.Cos(roll) + up * MathF.Sin(roll)) * MathF.Sin(tilt);
        _particles[_count++] = new Particle
        {
            Position = Owner.Position,
            Velocity = dir * r.Range(MinSpeed, MaxSpeed),
            Size = StartSize,
            Color = StartColor,
            Age = 0f,
            Lifetime = MathF.Max(0.01f, r.Range(MinLifetime, MaxLifetime)),
        };
    }
}
