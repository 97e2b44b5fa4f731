using System.Numerics;

namespace SopirNusantara.Engine.Animation;

/// <summary>
/// A small clip of keyframe tracks. A looping clip starts over after its length; one that does not loop holds
/// its last keys. Clips are content: built once, shared by every animator that plays them.
/// </summary>
public sealed class AnimationClip(string name, bool loop = false)
{
    private readonly List<AnimationTrack> _tracks = [];

    public string Name { get; } = name;

    public bool Loop { get; } = loop;

    public IReadOnlyList<AnimationTrack> Tracks => _tracks;

    /// <summary>The time of the last key of any track.</summary>
    public float Length { get; private set; }

    public AnimationClip Add(AnimationTrack track)
    {
        _tracks.Add(track);
        Length = MathF.Max(Length, track.Length);
        return this;
    }

    /// <summary>Adds a track from (time, value) pairs.</summary>
    public AnimationClip Add(string target, AnimatedProperty property, bool smooth, params (float Time, Vector3 Value)[] keys)
    {
        var list = new AnimationKey[keys.Length];
        for (int i = 0; i < keys.Length; i++) list[i] = new AnimationKey(keys[i].Time, keys[i].Value);
        return Add(new AnimationTrack(target, property, list, smooth));
    }

    public override string ToString() => $"{Name} ({Length:F2} s{(Loop ? ", loops" : "")})";
}
