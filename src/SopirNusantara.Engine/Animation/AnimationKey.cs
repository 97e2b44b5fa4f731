using System.Numerics;

namespace SopirNusantara.Engine.Animation;

/// <summary>One key of a track: a time in seconds from the start of the clip and a value.</summary>
public readonly record struct AnimationKey(float Time, Vector3 Value);
