using System.Numerics;
using SopirNusantara.Engine;

namespace SopirNusantara.Game.World;

/// <summary>
/// A light post or sign that gives way: when a vehicle runs into its zone it falls over away from it, pivoting at
/// its foot, and stays down. Sits on the zone's object; refers to the post it topples, owns nothing else.
/// </summary>
public sealed class BreakawayPost : ZoneListener
{
    /// <summary>What falls: the post with everything on it.</summary>
    public SceneObject? Post;

    /// <summary>Seconds the fall takes, and how far over it ends, degrees.</summary>
    public float FallSeconds = 0.6f;
    public float FallAngle = 85f;

    /// <summary>Slower than this (m/s) a vehicle only leans on it and it stands.</summary>
    public float BreakSpeed = 1.5f;

    public bool Fallen { get; private set; }

    /// <summary>Something entered the zone: a moving vehicle knocks the post down.</summary>
    protected override void OnZoneEnter(Collider other)
    {
        if (Fallen || Post == null || other.AttachedBody is not { IsKinematic: false } body) return;
        Vector3 v = body.Velocity with { Y = 0f };
        if (v.Length() < BreakSpeed) return;
        Fallen = true;
        // Over in the way the vehicle was going.
        Vector3 axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, v));
        foreach (Collider c in Owner.GetComponents<Collider>()) c.Enabled = false;
        StartSequence(Fall(axis));
    }

    private IEnumerator<Wait> Fall(Vector3 axis)
    {
        SceneObject post = Post!;
        Vector3 foot = post.Position;
        Quaternion start = post.Rotation;
        float t = 0f;
        while (t < FallSeconds)
        {
            t = MathF.Min(FallSeconds, t + Time.FrameDelta);
            // Falling things speed up: the angle goes with the square of the time.
            float k = t / FallSeconds;
            Quaternion turn = Quaternion.CreateFromAxisAngle(axis, FallAngle * GameMath.Deg2Rad * k * k);
            post.SetPositionAndRotation(foot, turn * start);
            yield return Wait.NextFrame;
        }
    }
}
