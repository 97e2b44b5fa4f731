/*
 * Assembles one randomly dressed person as a tree of scene objects and returns its root; nothing
 * is kept between calls. Limb lengths and body width come from the drawn build, so joints and the
 * boxes hung on them stay matched. Legs hang from the root, head and arms from the body, so
 * turning the body moves the upper half and leaves the feet alone. Each choice draws from the
 * caller's random source in a fixed order, so adding or moving a draw changes what the same seed
 * gives afterwards.
 */
using System.Numerics;
using SopirNusantara.Engine;

namespace SopirNusantara.Content.Life;

/// <summary>
/// A person made of boxes and a ball: legs from the hips, a body that carries the head and arms, in one of several
/// builds, skin tones and clothes. The joints are named as the walker clips expect ("Body", "Head", "LegL", "LegR",
/// "ArmL", "ArmR"); a passenger carries a bag. The root has the animator; the mover places the root.
/// </summary>
public static class PersonModel
{
    private static readonly uint[] Skins = [0x8D5524, 0xC68642, 0xA0662F, 0xE0AC69, 0x6F4424];
    private static readonly uint[] Shirts = [0xC0392B, 0xF1F1EC, 0x2E86C1, 0x27AE60, 0xF4D03F, 0x8E44AD, 0xE67E22, 0x1ABC9C, 0x34495E];
    private static readonly uint[] Trousers = [0x2C3E50, 0x5D4037, 0x1B2631, 0x7B7D7D, 0x154360];
    private static readonly uint[] Bags = [0x6E2C00, 0x1F618D, 0x7D3C98, 0x117A65];

    // Builds: height scale, width scale.
    private static readonly (float Tall, float Wide)[] Builds = [(1f, 1f), (0.92f, 1.15f), (1.07f, 0.92f), (0.8f, 0.85f), (1.02f, 1.3f)];

    /// <summary>
    /// A bag costs two more draws, one for the hand bag and one for the backpack, so their colours
    /// can differ and the animation speed comes from a later draw.
    /// </summary>
    public static SceneObject Build(LifeParts parts, GameRandom random, string name, bool bag = false)
    {
        var root = new SceneObject(name);
        (float tall, float wide) = Builds[random.Range(0, Builds.Length)];
        Vector4 skin = LifeParts.Rgb(Skins[random.Range(0, Skins.Length)]);
        Vector4 shirt = LifeParts.Rgb(Shirts[random.Range(0, Shirts.Length)]);
        Vector4 legs = LifeParts.Rgb(Trousers[random.Range(0, Trousers.Length)]);
        // One person in four. The skirt then takes the trouser colour and the legs are painted in
        // the skin tone.
        bool skirt = random.Range(0, 4) == 0;

        float legLen = 0.82f * tall, torso = 0.6f * tall, arm = 0.62f * tall, w = 0.36f * wide;
        foreach ((string joint, float side) in (ReadOnlySpan<(string, float)>)[("LegL", -1f), ("LegR", 1f)])
        {
            // The pivot sits at the top of the leg and the box hangs half its length below, so the
            // leg swings from the hip and its lower end meets the root's height 0.
            SceneObject hip = LifeParts.Pivot(root, joint, new Vector3(side * w * 0.28f, legLen, 0f));
            parts.Part(hip, "Kaki", parts.Box, new Vector3(0f, -legLen / 2f, 0f), new Vector3(0.14f * wide, legLen, 0.16f), skirt ? skin : legs);
            parts.Part(hip, "Sepatu", parts.Box, new Vector3(0f, -legLen + 0.03f, 0.04f), new Vector3(0.13f, 0.07f, 0.24f), LifeParts.Rgb(0x1C1C1C));
        }
        SceneObject body = LifeParts.Pivot(root, "Body", new Vector3(0f, legLen, 0f));
        parts.Part(body, "Badan", parts.Box, new Vector3(0f, torso / 2f, 0f), new Vector3(w, torso, 0.22f * wide), shirt);
        if (skirt) parts.Part(body, "Rok", parts.Box, new Vector3(0f, -0.12f, 0f), new Vector3(w * 1.05f, 0.36f, 0.26f * wide), legs);
        SceneObject head = LifeParts.Pivot(body, "Head", new Vector3(0f, torso + 0.03f, 0f));
        parts.Part(head, "Kepala", parts.Ball, new Vector3(0f, 0.13f, 0f), new Vector3(0.23f, 0.26f, 0.24f), skin);
        parts.Part(head, "Rambut", parts.Ball, new Vector3(0f, 0.19f, -0.02f), new Vector3(0.245f, 0.17f, 0.25f), LifeParts.Rgb(0x17110D));
        foreach ((string joint, float side) in (ReadOnlySpan<(string, float)>)[("ArmL", -1f), ("ArmR", 1f)])
        {
            // Half the body plus 0.06 leaves a gap of 0.005 beside a sleeve 0.11 wide, so arm and
            // body faces don't coincide.
            SceneObject shoulder = LifeParts.Pivot(body, joint, new Vector3(side * (w / 2f + 0.06f), torso - 0.06f, 0f));
            parts.Part(shoulder, "Lengan", parts.Box, new Vector3(0f, -arm * 0.25f, 0f), new Vector3(0.11f, arm * 0.5f, 0.12f), shirt);
            // Spans 0.495 to 0.945 of the arm, overlapping the sleeve's end at 0.5 so that no gap
            // shows.
            parts.Part(shoulder, "Tangan", parts.Box, new Vector3(0f, -arm * 0.72f, 0f), new Vector3(0.09f, arm * 0.45f, 0.1f), skin);
            if (bag && side > 0f)
            {
                parts.Part(shoulder, "Tas", parts.Box, new Vector3(0.06f, -arm - 0.12f, 0f), new Vector3(0.16f, 0.3f, 0.4f), LifeParts.Rgb(Bags[random.Range(0, Bags.Length)]));
            }
        }
        if (bag) parts.Part(body, "Ransel", parts.Box, new Vector3(0f, torso * 0.55f, -0.2f * wide), new Vector3(w * 0.8f, torso * 0.6f, 0.18f), LifeParts.Rgb(Bags[random.Range(0, Bags.Length)]));

        Animator anim = root.AddComponent<Animator>();
        anim.AddStates(AnimationLibrary.Walker());
        anim.DefaultState = "idle1";
        // Not every walker in step with the next.
        anim.Speed = random.Range(0.85f, 1.15f);
        return root;
    }
}
