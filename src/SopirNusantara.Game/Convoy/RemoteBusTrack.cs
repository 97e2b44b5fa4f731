using System.Numerics;

namespace SopirNusantara.Game.Convoy;

/// <summary>
/// Another player's bus as this machine draws it: the states heard, and a pose sampled about
/// <see cref="InterpolationDelay"/> behind the sender's clock, between two states, or carried on from the last one
/// when the next is late. The sender's clock is estimated from the fastest packets and followed gently, so a
/// change of latency bends time a little instead of jumping.
/// </summary>
public sealed class RemoteBusTrack
{
    public const double InterpolationDelay = 0.1;

    /// <summary>
    /// The delay for what the host sends ten times a second (traffic, trains): two of its intervals, so the next
    /// state is nearly always there when it is drawn, where a bus's delay of one interval would carry it on at every
    /// late packet.
    /// </summary>
    public const double SlowStreamDelay = 0.2;

    /// <summary>How far behind the sender's clock this track is drawn.</summary>
    public double Delay { get; init; } = InterpolationDelay;

    /// <summary>How far past the last state a bus is carried on before it waits where it is.</summary>
    public const double MaxExtrapolation = 0.5;

    // How fast the estimated clock may run ahead of or behind ours, and how fast a stale estimate wears off.
    private const double ClockSlew = 0.05, EstimateDecay = 0.01;

    private const int Capacity = 16;
    private readonly BusState[] _states = new BusState[Capacity];
    private int _count;
    private double _offset, _targetOffset, _lastSample;
    private bool _hasOffset;

    public RemoteBusTrack(int player) => Player = player;

    /// <summary>The player whose bus it is, or the host's id of a traffic vehicle.</summary>
    public int Player { get; private set; }

    /// <summary>A traffic vehicle's model in the traffic catalogue (unused for a bus).</summary>
    public int Model { get; set; }

    /// <summary>Forgets every state, to follow another vehicle: tracks of traffic are kept and used again.</summary>
    public void Reset(int player)
    {
        Player = player;
        _count = 0;
        _hasOffset = false;
        Stale = 0;
        LastHeard = 0;
    }

    public bool HasState => _count > 0;

    /// <summary>The newest state heard.</summary>
    public ref readonly BusState Newest => ref _states[_count - 1];

    /// <summary>Our clock when the newest state arrived.</summary>
    public double LastHeard { get; private set; }

    /// <summary>States dropped for arriving after a newer one.</summary>
    public int Stale { get; private set; }

    public void Push(in BusState s, double localNow)
    {
        if (_count > 0 && s.Sequence <= _states[_count - 1].Sequence)
        {
            Stale++;
            return;
        }
        double sample = s.Time - localNow;
        if (!_hasOffset)
        {
            _offset = _targetOffset = sample;
            _lastSample = localNow;
            _hasOffset = true;
        }
        else if (sample > _targetOffset)
        {
            _targetOffset = sample;
        }
        if (_count == Capacity)
        {
            Array.Copy(_states, 1, _states, 0, Capacity - 1);
            _count--;
        }
        _states[_count++] = s;
        LastHeard = localNow;
    }

    /// <summary>The sender's clock time drawn at <paramref name="localNow"/>; moves the estimate on, so call once per frame.</summary>
    public double AdvanceRenderTime(double localNow)
    {
        double dt = Math.Max(0, localNow - _lastSample);
        _lastSample = localNow;
        _targetOffset -= EstimateDecay * dt;
        _offset += Math.Clamp(_targetOffset - _offset, -ClockSlew * dt, ClockSlew * dt);
        return localNow + _offset - Delay;
    }

    /// <summary>The pose at the sender's clock time <paramref name="renderTime"/>; false before any state was heard.</summary>
    public bool Sample(double renderTime, out Vector3 position, out Quaternion rotation, out Vector3 velocity)
    {
        position = default;
        rotation = Quaternion.Identity;
        velocity = default;
        if (_count == 0) return false;
        ref BusState first = ref _states[0];
        if (renderTime <= first.Time)
        {
            // Only just heard of: drawn where it was coming from, not waiting on its first state.
            float back = (float)Math.Max(renderTime - first.Time, -MaxExtrapolation);
            (position, rotation, velocity) = (first.Position + first.Velocity * back, Turn(first.Rotation, first.AngularVelocity, back), first.Velocity);
            return true;
        }
        for (int i = 1; i < _count; i++)
        {
            ref BusState b = ref _states[i];
            if (b.Time < renderTime) continue;
            ref BusState a = ref _states[i - 1];
            float span = b.Time - a.Time;
            float t = span > 1e-5f ? (float)((renderTime - a.Time) / span) : 1f;
            position = Hermite(a.Position, a.Velocity * span, b.Position, b.Velocity * span, t);
            rotation = Quaternion.Slerp(a.Rotation, b.Rotation, t);
            velocity = Vector3.Lerp(a.Velocity, b.Velocity, t);
            return true;
        }
        ref BusState last = ref _states[_count - 1];
        float ahead = (float)Math.Min(renderTime - last.Time, MaxExtrapolation);
        position = last.Position + last.Velocity * ahead;
        rotation = Turn(last.Rotation, last.AngularVelocity, ahead);
        velocity = last.Velocity;
        return true;
    }

    private static Vector3 Hermite(Vector3 p0, Vector3 m0, Vector3 p1, Vector3 m1, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return (2 * t3 - 3 * t2 + 1) * p0 + (t3 - 2 * t2 + t) * m0 + (-2 * t3 + 3 * t2) * p1 + (t3 - t2) * m1;
    }

    private static Quaternion Turn(Quaternion q, Vector3 angularVelocity, float seconds)
    {
        float angle = angularVelocity.Length() * seconds;
        if (Math.Abs(angle) < 1e-6f) return q;
        return Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.Normalize(angularVelocity), angle) * q);
    }
}
