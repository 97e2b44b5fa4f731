/*
 * Builds a bicycle and its rider as one tree of primitive parts under named joints, together with
 * the looping clips that move them. Build returns the root outside any scene, with its animator
 * holding the clips from Clips; the caller adds it and sets it moving. The tracks in Pedal and
 * Stand find their joints by the names given in Build, so both sides must change together. The
 * front is towards +z and the ground is at y = 0.
 */
using System.Numerics;
using SopirNusantara.Engine;

namespace SopirNusantara.Content.Life;

/// <summary>
/// A rider on a bicycle. The bicycle's wheels and crank turn and the rider's legs pedal in "Take 001" (riding) and
/// faster in "run"; in "idle1" the bicycle stands and the rider sits still, one foot down.
/// </summary>
public static class CyclistModel
{
    private static readonly uint[] Frames = [0x1F3A93, 0xC0392B, 0x1E8449, 0x111111, 0xD4AC0D];
    private static readonly uint[] Shirts = [0xF1F1EC, 0x2E86C1, 0xE67E22, 0x7D3C98, 0xC0392B];

    /// <summary>
    /// Only the frame and shirt colours are random, drawn in that order; moving or adding a draw
    /// changes the looks of later models made from the same generator.
    /// </summary>
    public static SceneObject Build(LifeParts parts, GameRandom random, string name)
    {
        var root = new SceneObject(name);
        Vector4 frame = LifeParts.Rgb(Frames[random.Range(0, Frames.Length)]);
        Vector4 tyre = LifeParts.Rgb(0x1A1A1A);
        Vector4 skin = LifeParts.Rgb(0xA0662F);
        Vector4 shirt = LifeParts.Rgb(Shirts[random.Range(0, Shirts.Length)]);
        Vector4 trousers = LifeParts.Rgb(0x2C3E50);
        const float r = 0.33f;

        foreach ((string wheel, float z) in (ReadOnlySpan<(string, float)>)[("WheelF", 0.52f), ("WheelB", -0.5f)])
        {
            // The hub sits one radius above the root, so the tyre just touches the ground.
            SceneObject hub = LifeParts.Pivot(root, wheel, new Vector3(0f, r, z));
            // The unit cylinder stands upright, so the quarter turn about z lays its axle along x.
            // The turn is on the part and not on the hub, which leaves the hub's own rotation free
            // for the clips to spin about x.
            parts.Part(hub, "Ban", parts.Tube, Vector3.Zero, new Vector3(2f * r, 0.05f, 2f * r), tyre, new Vector3(0f, 0f, 90f));
            // A spoke across the wheel shows it turning.
            parts.Part(hub, "Jari", parts.Box, Vector3.Zero, new Vector3(0.03f, 2f * r - 0.06f, 0.03f), LifeParts.Rgb(0xBDC3C7));
        }
        parts.Part(root, "Rangka", parts.Box, new Vector3(0f, 0.55f, 0f), new Vector3(0.05f, 0.05f, 0.95f), frame, new Vector3(-12f, 0f, 0f));
        parts.Part(root, "Tiang", parts.Box, new Vector3(0f, 0.6f, -0.22f), new Vector3(0.05f, 0.5f, 0.05f), frame);
        parts.Part(root, "Garpu", parts.Box, new Vector3(0f, 0.6f, 0.48f), new Vector3(0.05f, 0.6f, 0.05f), frame, new Vector3(-15f, 0f, 0f));
        parts.Part(root, "Setang", parts.Box, new Vector3(0f, 0.92f, 0.4f), new Vector3(0.5f, 0.04f, 0.04f), LifeParts.Rgb(0x555555));
        parts.Part(root, "Sadel", parts.Box, new Vector3(0f, 0.87f, -0.25f), new Vector3(0.14f, 0.05f, 0.24f), LifeParts.Rgb(0x111111));
        SceneObject crank = LifeParts.Pivot(root, "Crank", new Vector3(0f, 0.32f, 0f));
        parts.Part(crank, "Engkol", parts.Box, Vector3.Zero, new Vector3(0.2f, 0.32f, 0.04f), LifeParts.Rgb(0x7F8C8D));

        SceneObject body = LifeParts.Pivot(root, "Body", new Vector3(0f, 0.92f, -0.25f));
        // The lean carries the head and arms, which hang below this joint; the legs hang from the
        // root and keep their own angles.
        body.LocalEulerAngles = new Vector3(25f, 0f, 0f);
        parts.Part(body, "Badan", parts.Box, new Vector3(0f, 0.28f, 0f), new Vector3(0.36f, 0.56f, 0.22f), shirt);
        SceneObject head = LifeParts.Pivot(body, "Head", new Vector3(0f, 0.6f, 0f));
        parts.Part(head, "Kepala", parts.Ball, new Vector3(0f, 0.12f, 0.03f), new Vector3(0.23f, 0.25f, 0.24f), skin);
        parts.Part(head, "Topi", parts.Ball, new Vector3(0f, 0.2f, 0f), new Vector3(0.34f, 0.12f, 0.34f), LifeParts.Rgb(0xE8D8A8));
        foreach ((string joint, float side) in (ReadOnlySpan<(string, float)>)[("ArmL", -1f), ("ArmR", 1f)])
        {
            SceneObject shoulder = LifeParts.Pivot(body, joint, new Vector3(side * 0.22f, 0.52f, 0f));
            // Against the body's 25 degrees of lean this leaves the arm 30 degrees forward of
            // straight down, which brings the hand to about y = 0.91, level with the handlebar at
            // 0.92.
            shoulder.LocalEulerAngles = new Vector3(-55f, 0f, 0f);
            parts.Part(shoulder, "Lengan", parts.Box, new Vector3(0f, -0.28f, 0f), new Vector3(0.1f, 0.56f, 0.1f), skin);
        }
        foreach ((string joint, float side) in (ReadOnlySpan<(string, float)>)[("LegL", -1f), ("LegR", 1f)])
        {
            // Hung from the root, so the body's sway while pedalling does not swing the legs.
            SceneObject hip = LifeParts.Pivot(root, joint, new Vector3(side * 0.12f, 0.9f, -0.22f));
            hip.LocalEulerAngles = new Vector3(-20f, 0f, 0f);
            parts.Part(hip, "Kaki", parts.Box, new Vector3(0f, -0.3f, 0f), new Vector3(0.13f, 0.62f, 0.15f), trousers);
        }

        Animator anim = root.AddComponent<Animator>();
        // Clips makes new clip objects on each call, so riders share none; the default state below
        // must be the name of one of them.
        anim.AddStates(Clips());
        anim.DefaultState = "idle1";
        return root;
    }

    /// <summary>Riding ("Take 001"), riding hard ("run") and standing ("idle1").</summary>
    public static AnimationClip[] Clips() => [Pedal("Take 001", 0.9f), Pedal("run", 0.5f), Stand()];

    /// <summary>
    /// One loop is one full turn of wheels and crank, lasting turn seconds. With a radius of 0.33 a
    /// wheel rolls about 2.07 a turn, so at playing speed 1 a turn of 0.5 matches roughly 4.1 units
    /// per second, and 0.9 roughly 2.3.
    /// </summary>
    private static AnimationClip Pedal(string name, float turn)
    {
        var clip = new AnimationClip(name, loop: true);
        // Three keys a turn, so each step between keys is a third of the way round.
        (float, Vector3)[] Spin(Vector3 axis) =>
            [(0f, Vector3.Zero), (turn / 3f, axis * 120f), (turn * 2f / 3f, axis * 240f), (turn, axis * 360f)];
        // The last key, 360 degrees, is the same orientation as the first, so the loop closes
        // without a jump. For a turn of 0.9 the keys fall at 0, 0.3, 0.6 and 0.9 seconds.
        clip.Add("WheelF", AnimatedProperty.Rotation, false, Spin(Vector3.UnitX));
        clip.Add("WheelB", AnimatedProperty.Rotation, false, Spin(Vector3.UnitX));
        clip.Add("Crank", AnimatedProperty.Rotation, false, Spin(Vector3.UnitX));
        var up = new Vector3(-30f, 0f, 0f);
        var down = new Vector3(15f, 0f, 0f);
        float h = turn / 2f;
        // The legs run half a turn apart: one is forward at -30 degrees while the other is back at
        // 15, and they swap at h. Each track ends on its first value, to loop smoothly.
        clip.Add("LegL", AnimatedProperty.Rotation, true, (0f, up), (h, down), (turn, up));
        clip.Add("LegR", AnimatedProperty.Rotation, true, (0f, down), (h, up), (turn, down));
        clip.Add("Body", AnimatedProperty.Rotation, true, (0f, new Vector3(0f, 0f, -2f)), (h, new Vector3(0f, 0f, 2f)), (turn, new Vector3(0f, 0f, -2f)));
        return clip;
    }

    /// <summary>
    /// Equal keys at 0 and 2 seconds hold each leg still for as long as the head takes to look
    /// aside and back. There is no track for the wheels or crank, so this clip does not turn them.
    /// </summary>
    private static AnimationClip Stand() =>
        new AnimationClip("idle1", loop: true)
            .Add("LegL", AnimatedProperty.Rotation, true, (0f, new Vector3(10f, 0f, -12f)), (2f, new Vector3(10f, 0f, -12f)))
            .Add("LegR", AnimatedProperty.Rotation, true, (0f, new Vector3(-25f, 0f, 0f)), (2f, new Vector3(-25f, 0f, 0f)))
            .Add("Head", AnimatedProperty.Rotation, true, (0f, Vector3.Zero), (1f, new Vector3(0f, 20f, 0f)), (2f, Vector3.Zero));
}
