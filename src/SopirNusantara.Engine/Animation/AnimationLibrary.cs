using System.Numerics;

namespace SopirNusantara.Engine.Animation;

/// <summary>
/// Ready-made clips for moving parts that any scene may have, each named as the state it is played by. Angles are
/// local Euler degrees; the defaults suit models whose hinge or pivot is the animated object's origin.
/// </summary>
public static class AnimationLibrary
{
    /// <summary>A wiper arm sweeping across the glass and back (local Z), looping; 1.4 s, as long as the wiper sound.</summary>
    public static AnimationClip WiperSweep(string arm = "", float sweepAngle = -100f, float seconds = 1.4f)
    {
        return new AnimationClip("Wipe", loop: true).Add(arm, AnimatedProperty.Rotation, true,
            (0f, Vector3.Zero), (seconds / 2f, new Vector3(0f, 0f, sweepAngle)), (seconds, Vector3.Zero));
    }

    /// <summary>
    /// Clips for walkers and animals, on children named "Body", "Head", "LegL", "LegR", "ArmL" and "ArmR"
    /// (missing ones are skipped, so a four-legged animal can use the same names): "walk", "run", "idle1",
    /// "eat" (head down to the ground and up) and "Take 001" (a gentle sway). All loop; none moves the
    /// walker's own object, which its mover places.
    /// </summary>
    public static AnimationClip[] Walker()
    {
        return
        [
            Gait("walk", 1f, 25f, 20f, 0.03f, 0f),
            Gait("run", 0.6f, 45f, 40f, 0.06f, 10f),
            new AnimationClip("idle1", loop: true)
                .Add("Body", AnimatedProperty.Scale, true, (0f, Vector3.One), (1.5f, new Vector3(1f, 1.015f, 1f)), (3f, Vector3.One))
                .Add("Head", AnimatedProperty.Rotation, true, (0f, Vector3.Zero), (1f, new Vector3(0f, 15f, 0f)), (2f, new Vector3(0f, -10f, 0f)), (3f, Vector3.Zero)),
            new AnimationClip("eat", loop: true)
                .Add("Head", AnimatedProperty.Rotation, true, (0f, Vector3.Zero), (0.6f, new Vector3(50f, 0f, 0f)), (1.4f, new Vector3(50f, 0f, 0f)), (2f, Vector3.Zero))
                .Add("Body", AnimatedProperty.Rotation, true, (0f, Vector3.Zero), (0.6f, new Vector3(8f, 0f, 0f)), (1.4f, new Vector3(8f, 0f, 0f)), (2f, Vector3.Zero)),
            new AnimationClip("Take 001", loop: true)
                .Add("Body", AnimatedProperty.Rotation, true, (0f, new Vector3(0f, 0f, -3f)), (1f, new Vector3(0f, 0f, 3f)), (2f, new Vector3(0f, 0f, -3f))),
        ];
    }

    private static AnimationClip Gait(string name, float cycle, float legSwing, float armSwing, float bob, float lean)
    {
        float h = cycle / 2f, q = cycle / 4f;
        var legA = new Vector3(legSwing, 0f, 0f);
        var armA = new Vector3(armSwing, 0f, 0f);
        var body = new Vector3(lean, 0f, 0f);
        return new AnimationClip(name, loop: true)
            .Add("LegL", AnimatedProperty.Rotation, true, (0f, legA), (h, -legA), (cycle, legA))
            .Add("LegR", AnimatedProperty.Rotation, true, (0f, -legA), (h, legA), (cycle, -legA))
            .Add("ArmL", AnimatedProperty.Rotation, true, (0f, -armA), (h, armA), (cycle, -armA))
            .Add("ArmR", AnimatedProperty.Rotation, true, (0f, armA), (h, -armA), (cycle, armA))
            .Add("Body", AnimatedProperty.Rotation, false, (0f, body), (cycle, body))
            // The body is highest twice a cycle, as each leg passes under it.
            .Add("Body", AnimatedProperty.Position, true, (0f, Vector3.Zero), (q, new Vector3(0f, bob, 0f)), (h, Vector3.Zero),
                (h + q, new Vector3(0f, bob, 0f)), (cycle, Vector3.Zero));
    }
}
