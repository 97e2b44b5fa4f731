using System.Numerics;
using SopirNusantara.Engine.Core;

namespace SopirNusantara.Engine.Animation;

/// <summary>
/// Keys on one property of one object: the animator's own object (empty target) or a child named by a
/// slash path from it ("Pintu/Daun") or, failing that, by name anywhere below it. Values are taken from the
/// object's rest pose (its local transform when its animator first moved it): positions are added to it,
/// rotations turn it further, scales multiply it; so one clip fits models placed and sized differently.
/// </summary>
public sealed class AnimationTrack
{
    private readonly Quaternion[] _rotations;

    public AnimationTrack(string target, AnimatedProperty property, IReadOnlyList<AnimationKey> keys, bool smooth = false)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Count == 0) throw new ArgumentException($"track on '{target}' has no keys", nameof(keys));
        for (int i = 1; i < keys.Count; i++)
        {
            if (keys[i].Time < keys[i - 1].Time) throw new ArgumentException($"track on '{target}': keys out of time order at {keys[i].Time}", nameof(keys));
        }
        Target = target ?? "";
        Property = property;
        Keys = [.. keys];
        Smooth = smooth;
        _rotations = new Quaternion[Keys.Length];
        for (int i = 0; i < Keys.Length; i++) _rotations[i] = GameMath.FromEuler(Keys[i].Value);
    }

    public string Target { get; }

    public AnimatedProperty Property { get; }

    public AnimationKey[] Keys { get; }

    /// <summary>Eases in and out of every key instead of moving at a constant rate.</summary>
    public bool Smooth { get; }

    public float Length => Keys[^1].Time;

    /// <summary>Applies the value at time t to an object whose rest pose is given.</summary>
    public void Apply(SceneObject target, in RestPose rest, float t)
    {
        int i = 0;
        while (i < Keys.Length - 1 && Keys[i + 1].Time <= t) i++;
        int j = Math.Min(i + 1, Keys.Length - 1);
        float span = Keys[j].Time - Keys[i].Time;
        float u = span > 0f ? GameMath.Clamp01((t - Keys[i].Time) / span) : 0f;
        if (t < Keys[0].Time) u = 0f;
        if (Smooth) u = u * u * (3f - 2f * u);
        switch (Property)
        {
            case AnimatedProperty.Position:
                target.LocalPosition = rest.Position + Vector3.Lerp(Keys[i].Value, Keys[j].Value, u);
                break;
            case AnimatedProperty.Rotation:
                target.LocalRotation = rest.Rotation * Quaternion.Slerp(_rotations[i], _rotations[j], u);
                break;
            case AnimatedProperty.Scale:
                target.LocalScale = rest.Scale * Vector3.Lerp(Keys[i].Value, Keys[j].Value, u);
                break;
        }
    }
}
