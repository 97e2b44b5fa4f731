/*
 * Builds a cow from scaled unit boxes hung on undrawn joints and returns its root with an animator
 * set up, not yet in a scene; the caller adds it and gives it a route. Meshes and materials come
 * from the shared LifeParts. The joint names tie the tree to the walker clips, so renaming one
 * here cuts it off from its movement.
 */
using System.Numerics;
using SopirNusantara.Engine;

namespace SopirNusantara.Content.Life;

/// <summary>
/// A cow: a body that carries the head (which goes down to graze), front legs on the arm joints and hind legs on
/// the leg joints, so the walker clips move all four. Brown, white-and-brown or pale, with horns.
/// </summary>
public static class CowModel
{
    private static readonly uint[] Coats = [0x8B5A2B, 0xD9CBB5, 0x6B3E1E, 0xBFA07A];

    /// <summary>
    /// Calls random in a fixed order (coat, size, patch, playing speed); an extra call shifts what
    /// later models built from the same generator get.
    /// </summary>
    public static SceneObject Build(LifeParts parts, GameRandom random, string name)
    {
        var root = new SceneObject(name);
        Vector4 coat = LifeParts.Rgb(Coats[random.Range(0, Coats.Length)]);
        Vector4 patch = LifeParts.Rgb(0xF4F1EA);
        float size = random.Range(0.9f, 1.1f);
        // At size 1 the belly is at 1.05 - 0.31 = 0.74, below the hip joints at 0.80, so the tops
        // of the legs stay hidden in the body.
        float legLen = 0.75f * size, bodyY = legLen + 0.3f * size;

        SceneObject body = LifeParts.Pivot(root, "Body", new Vector3(0f, bodyY, 0f));
        parts.Part(body, "Badan", parts.Box, Vector3.Zero, new Vector3(0.68f, 0.62f, 1.6f) * size, coat);
        if (random.Range(0, 2) == 0) parts.Part(body, "Belang", parts.Box, new Vector3(0.01f, 0.05f, -0.2f * size), new Vector3(0.7f, 0.4f, 0.5f) * size, patch);
        parts.Part(body, "Ekor", parts.Box, new Vector3(0f, -0.1f, -0.82f * size), new Vector3(0.05f, 0.55f, 0.05f) * size, coat);
        SceneObject head = LifeParts.Pivot(body, "Head", new Vector3(0f, 0.2f * size, 0.78f * size));
        parts.Part(head, "Kepala", parts.Box, new Vector3(0f, -0.08f, 0.28f) * size, new Vector3(0.34f, 0.36f, 0.52f) * size, coat);
        parts.Part(head, "Moncong", parts.Box, new Vector3(0f, -0.17f, 0.55f) * size, new Vector3(0.3f, 0.2f, 0.12f) * size, LifeParts.Rgb(0x3B2A20));
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            parts.Part(head, "Tanduk", parts.Box, new Vector3(side * 0.2f, 0.13f, 0.2f) * size, new Vector3(0.18f, 0.05f, 0.05f) * size, LifeParts.Rgb(0xE8E0C8));
        }
        foreach ((string joint, float side, float along) in (ReadOnlySpan<(string, float, float)>)
                 [("ArmL", -1f, 0.6f), ("ArmR", 1f, 0.6f), ("LegL", -1f, -0.6f), ("LegR", 1f, -0.6f)])
        {
            SceneObject hip = LifeParts.Pivot(root, joint, new Vector3(side * 0.24f * size, legLen + 0.05f, along * size));
            // legLen already carries size, so only width and depth are scaled again. At size 1 the
            // leg is 0.85 long, centred at 0.80 - 0.375 = 0.425, and ends exactly on the ground.
            parts.Part(hip, "Kaki", parts.Box, new Vector3(0f, -legLen / 2f, 0f), new Vector3(0.15f, legLen + 0.1f, 0.15f) * new Vector3(size, 1f, size), coat);
            parts.Part(hip, "Kuku", parts.Box, new Vector3(0f, -legLen + 0.03f, 0f), new Vector3(0.16f, 0.08f, 0.17f), LifeParts.Rgb(0x2A2A2A));
        }

        Animator anim = root.AddComponent<Animator>();
        anim.AddStates(AnimationLibrary.Walker());
        anim.DefaultState = "eat";
        anim.Speed = random.Range(0.5f, 0.7f);
        return root;
    }
}
