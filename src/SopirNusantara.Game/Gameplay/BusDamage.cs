using System.Numerics;
using SopirNusantara.Engine;

namespace SopirNusantara.Game.Gameplay;

/// <summary>
/// What hard impacts do to the bus: each is counted by the place it landed (front, rear, left, right), a harder
/// one shows damage there (a dent, a cracked windscreen at the front), and a severe one cuts the bus's governed top
/// speed. Lives on the bus; refers to its vehicle physics and the damage pieces the bus's content made, hidden.
/// </summary>
public sealed class BusDamage : Component
{
    /// <summary>Impacts slower than this (m/s) are bumps: not counted.</summary>
    public float CountSpeed = 2f;

    /// <summary>From this impact speed (m/s) the place shows its damage.</summary>
    public float DentSpeed = 4f;

    /// <summary>From this impact speed (m/s) the hit also slows the bus.</summary>
    public float SevereSpeed = 8f;

    /// <summary>Each severe hit multiplies the governed top speed by this, down to <see cref="MinTopSpeed"/>.</summary>
    public float SevereTopSpeedFactor = 0.7f;

    /// <summary>The slowest a damaged bus is governed to, m/s (30 km/h): it can still be driven home.</summary>
    public float MinTopSpeed = 30f / 3.6f;

    /// <summary>The damage piece of each place, indexed by <see cref="ImpactPlace"/>; hidden until a dent there.</summary>
    public SceneObject?[] Damage = new SceneObject?[4];

    /// <summary>The cracked windscreen, hidden until the front shows its damage.</summary>
    public SceneObject? CrackedGlass;

    private readonly int[] _hits = new int[4];
    private readonly bool[] _damaged = new bool[4];
    private VehicleDynamics? _dynamics;
    private Action? _onImpact;
    private Vector2 _half = new(1.25f, 6f);

    /// <summary>Hard impacts counted so far.</summary>
    public int TotalHits { get; private set; }

    /// <summary>Severe impacts so far.</summary>
    public int SevereHits { get; private set; }

    public int Hits(ImpactPlace place) => _hits[(int)place];

    /// <summary>Whether the place shows its damage.</summary>
    public bool IsDamaged(ImpactPlace place) => _damaged[(int)place];

    /// <summary>Start step: the bus's vehicle physics and the size of its body box, which the places are judged by.</summary>
    protected override void OnStart()
    {
        _dynamics = Owner.GetComponent<VehicleDynamics>();
        foreach (BlockCollider c in Owner.GetComponentsInChildren<BlockCollider>())
        {
            if (c.IsTrigger) continue;
            _half = new Vector2(c.Size.X / 2f, c.Size.Z / 2f);
            break;
        }
        _hitVerb = HitFromScript;
        Engine.ScriptVerbs[HitVerb] = _hitVerb;
        if (_dynamics == null) return;
        _onImpact = OnImpact;
        _dynamics.Impact += _onImpact;
    }

    protected override void OnRemoved()
    {
        if (_dynamics != null && _onImpact != null) _dynamics.Impact -= _onImpact;
        if (_hitVerb != null && Engine.ScriptVerbs.TryGetValue(HitVerb, out var verb) && verb == _hitVerb) Engine.ScriptVerbs.Remove(HitVerb);
    }

    /// <summary>The script action "hit PLACE SPEED" ("hit depan 9"): a staged impact, for scripted pictures.</summary>
    public const string HitVerb = "hit";

    private Action<string[]>? _hitVerb;

    private void HitFromScript(string[] args)
    {
        if (args.Length < 2 || !Enum.TryParse(args[0], ignoreCase: true, out ImpactPlace place)
            || !float.TryParse(args[1], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float speed))
        {
            Log.Warning($"script: {HitVerb} {string.Join(' ', args)}: give a place (depan, belakang, kiri, kanan) and a speed");
            return;
        }
        Take(place, speed);
    }

    private void OnImpact()
    {
        VehicleImpact hit = _dynamics!.LastImpact;
        if (!hit.IsHard) return;
        float speed = hit.Velocity.Length();
        if (speed < CountSpeed) return;
        Take(PlaceOf(hit.LocalPoint, _half), speed);
    }

    /// <summary>One hard impact of the given speed (m/s) at a place: counted, and damage and slowing by its speed.</summary>
    public void Take(ImpactPlace place, float speed)
    {
        int i = (int)place;
        _hits[i]++;
        TotalHits++;
        if (speed >= DentSpeed && !_damaged[i])
        {
            _damaged[i] = true;
            Damage[i]?.SetActive(true);
            if (place == ImpactPlace.Depan) CrackedGlass?.SetActive(true);
        }
        if (speed >= SevereSpeed && _dynamics != null)
        {
            SevereHits++;
            // An ungoverned bus is taken as one governed at 120 km/h.
            float top = _dynamics.TopSpeed > 0f ? _dynamics.TopSpeed : 120f / 3.6f;
            _dynamics.TopSpeed = MathF.Max(MinTopSpeed, top * SevereTopSpeedFactor);
        }
    }

    /// <summary>The side of a body box of the given half width and half length nearest to a point in the bus's frame.</summary>
    public static ImpactPlace PlaceOf(Vector3 local, Vector2 half)
    {
        float across = MathF.Abs(local.X) / MathF.Max(0.01f, half.X), along = MathF.Abs(local.Z) / MathF.Max(0.01f, half.Y);
        // Corners go to the ends: a side swipe meets the side along most of its length.
        if (along >= across) return local.Z >= 0f ? ImpactPlace.Depan : ImpactPlace.Belakang;
        return local.X < 0f ? ImpactPlace.Kiri : ImpactPlace.Kanan;
    }

    /// <summary>The counts by place for the trip report, "depan 2, kiri 1"; empty without a hit. Allocates: for the report only.</summary>
    public string Describe()
    {
        var parts = new List<string>(4);
        for (int i = 0; i < _hits.Length; i++)
        {
            if (_hits[i] > 0) parts.Add($"{((ImpactPlace)i).ToString().ToLowerInvariant()} {_hits[i]}");
        }
        return string.Join(", ", parts);
    }
}
