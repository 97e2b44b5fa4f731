using System.Numerics;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Content.Animation;

/// <summary>
/// The clips of the scene's hinged parts, each pair named as the states the game plays. Angles are local Euler
/// degrees; the defaults suit models whose hinge or pivot is the animated object's origin.
/// </summary>
public static class PartClips
{
    /// <summary>A bus door leaf swinging about its hinge (local Y), holding at the end; leaf "" is the animator's own object.</summary>
    public static AnimationClip[] BusDoor(string leaf = "", float openAngle = -100f, float seconds = 1.2f)
    {
        var open = new Vector3(0f, openAngle, 0f);
        return Pair(AnimatorStates.DoorOpen, AnimatorStates.DoorClose, leaf, Vector3.Zero, open, seconds);
    }

    /// <summary>A ferry's door ramp tilting about its hinge (local X): lowered onto the quay from raised, and back.</summary>
    public static AnimationClip[] FerryRamp(string ramp = "", float raisedAngle = -80f, float seconds = 4f)
    {
        var raised = new Vector3(raisedAngle, 0f, 0f);
        return Pair(AnimatorStates.RampDown, AnimatorStates.RampUp, ramp, raised, Vector3.Zero, seconds);
    }

    /// <summary>A level crossing's barrier arm turning about its pivot (local Z): brought down level, and raised to upAngle.</summary>
    public static AnimationClip[] CrossingBarrier(string arm = "", float upAngle = 85f, float seconds = 3f)
    {
        var up = new Vector3(0f, 0f, upAngle);
        return Pair(Tags.KAclose, Tags.KAopen, arm, up, Vector3.Zero, seconds);
    }

    // The first state turns from one pose to the other; the second turns back.
    private static AnimationClip[] Pair(string first, string second, string child, Vector3 from, Vector3 to, float seconds) =>
    [
        new AnimationClip(first).Add(child, AnimatedProperty.Rotation, true, (0f, from), (seconds, to)),
        new AnimationClip(second).Add(child, AnimatedProperty.Rotation, true, (0f, to), (seconds, from)),
    ];
}
