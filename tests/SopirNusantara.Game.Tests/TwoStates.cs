using System.Numerics;

namespace SopirNusantara.Game.Tests;

/// <summary>A hinged part's two states for a test scene: the first turns the child by angles, the second back.</summary>
internal static class TwoStates
{
    public static AnimationClip[] Of(string first, string second, string child = "", float seconds = 1f) =>
    [
        new AnimationClip(first).Add(child, AnimatedProperty.Rotation, true, (0f, Vector3.Zero), (seconds, new Vector3(0f, 90f, 0f))),
        new AnimationClip(second).Add(child, AnimatedProperty.Rotation, true, (0f, new Vector3(0f, 90f, 0f)), (seconds, Vector3.Zero)),
    ];
}
