using System.Numerics;
using SopirNusantara.Engine;

namespace SopirNusantara.Content.Career;

/// <summary>
/// One passenger getting off: waits their turn inside, steps out of the door and walks away from the bus across the
/// pavement, then along it, and is gone. Owns its person; refers to nothing.
/// </summary>
public sealed class AlightingWalk : Component
{
    public const float WalkSpeed = 1.3f;

    /// <summary>Seconds inside before stepping out (the ones before go first).</summary>
    public float Delay;

    /// <summary>Away from the bus (its left, where the door is), and the way along the pavement this one takes.</summary>
    public Vector3 Away = Vector3.UnitX, Along = Vector3.UnitZ;

    /// <summary>The bus they leave, which the look for the ground sees through.</summary>
    public RigidBody? Bus;

    /// <summary>Metres walked straight away from the door before turning along the pavement.</summary>
    public float Clear = 3f;

    /// <summary>Seconds of walking before the person is out of the story.</summary>
    public float WalkSeconds = 7f;

    private float _t;
    private Animator? _anim;
    private bool _out;

    /// <summary>Start step: hidden inside the bus until its turn.</summary>
    protected override void OnStart()
    {
        _anim = Owner.GetComponent<Animator>();
        for (int i = 0; i < Owner.ChildCount; i++) Owner.GetChild(i).SetActive(false);
    }

    /// <summary>Frame step: out of the door, away, along, gone.</summary>
    protected override void OnFrame()
    {
        _t += Time.Delta;
        if (_t < Delay) return;
        if (!_out)
        {
            _out = true;
            for (int i = 0; i < Owner.ChildCount; i++) Owner.GetChild(i).SetActive(true);
            _anim?.Play("walk");
        }
        float walked = (_t - Delay) * WalkSpeed;
        Vector3 way = walked < Clear ? Away : Along;
        Vector3 at = Owner.Position + way * (WalkSpeed * Time.Delta);
        // Feet on the ground (pavement, verge or kerb) wherever the way goes; the bus is not ground.
        if (Engine.GetSystem<PhysicsSystem>().Raycast(at + Vector3.UnitY * 2f, -Vector3.UnitY, 6f, out PhysicsHit hit, ignore: Bus, syncFirst: false)) at.Y = hit.Point.Y;
        Owner.Position = at;
        Owner.Rotation = GameMath.LookRotation(way, Vector3.UnitY);
        if (_t - Delay >= WalkSeconds) Engine.Remove(Owner);
    }
}
