using System.Numerics;
using SopirNusantara.Content.Rail;
using SopirNusantara.Content.Scenery;
using SopirNusantara.Engine;
using SopirNusantara.Game.World;

namespace SopirNusantara.Content.Signals;

/// <summary>
/// The signals of a crossroads: a pole at the left-hand kerb of each of the four approaches (traffic keeps left)
/// with a head facing the oncoming traffic — red above, green below, glowing and with a small light at night — and
/// under it the amber "tunggu" lamp for people crossing alongside, which goes dark for the first five seconds of
/// that approach's green so they can cross. One <see cref="Perempatan"/> on the group switches them all.
/// </summary>
public static class SignalBuilder
{
    /// <summary>
    /// The crossroads' signals under parent. Approach n (1..4) comes in heading along headings[n − 1] (horizontal);
    /// its pole stands kerbOffset to the left of its lane's centre line and stopBack before the centre.
    /// </summary>
    public static Perempatan Build(SceneObject parent, Vector3 centre, ReadOnlySpan<Vector3> headings, float kerbOffset, float stopBack)
    {
        if (headings.Length != 4) throw new ArgumentException($"a crossroads has four approaches, got {headings.Length}");
        Span<(Vector3 At, Vector3 Heading)> poles = stackalloc (Vector3, Vector3)[4];
        for (int n = 0; n < 4; n++)
        {
            Vector3 h = Vector3.Normalize(headings[n] with { Y = 0f });
            poles[n] = (centre - h * stopBack + new Vector3(-h.Z, 0f, h.X) * kerbOffset, h);
        }
        return Build(parent, centre, poles);
    }

    /// <summary>
    /// The same with each approach's pole placed by the caller (roads of different widths, bends into the junction):
    /// pole n stands at poles[n].At with its head facing back against poles[n].Heading.
    /// </summary>
    public static Perempatan Build(SceneObject parent, Vector3 centre, ReadOnlySpan<(Vector3 At, Vector3 Heading)> poles)
    {
        if (poles.Length != 4) throw new ArgumentException($"a crossroads has four approaches, got {poles.Length}");
        SceneObject group = parent.AddChild("Perempatan");
        group.Position = centre;
        Perempatan signals = group.AddComponent<Perempatan>();
        var lamps = new (SceneObject Lampu, SceneObject Merah, SceneObject Hijau)[4];
        for (int n = 0; n < 4; n++)
        {
            Vector3 h = Vector3.Normalize(poles[n].Heading with { Y = 0f });
            SceneObject pole = group.AddChild("Lampu Lalu Lintas " + (n + 1));
            pole.Position = poles[n].At;
            // The head looks back down the approach, at the drivers coming in.
            pole.Rotation = GameMath.LookRotation(-h, Vector3.UnitY);
            lamps[n] = Head(pole);
        }
        (signals.Lampu1, signals.Merah1, signals.Hijau1) = lamps[0];
        (signals.Lampu2, signals.Merah2, signals.Hijau2) = lamps[1];
        (signals.Lampu3, signals.Merah3, signals.Hijau3) = lamps[2];
        (signals.Lampu4, signals.Merah4, signals.Hijau4) = lamps[3];
        return signals;
    }

    /// <summary>How much larger than a street's own the head is drawn, so a driver reads it from the chase view.</summary>
    public const float HeadScale = 1.6f;

    // Where the middle of the head is, metres up the pole: high enough that the larger head clears a bus's roof.
    private const float HeadAt = 4.6f;

    // A pole with its head; the lit lenses sit just in front of the dark ones, so a lamp switched off shows dark glass.
    private static (SceneObject Lampu, SceneObject Merah, SceneObject Hijau) Head(SceneObject pole)
    {
        const float k = HeadScale;
        RailParts.Part(pole, "Tiang", RailParts.Tube, RailParts.Steel, new Vector3(0f, HeadAt / 2f, 0f), new Vector3(0.16f, HeadAt, 0.16f));
        SceneParts.Breakaway(pole, new Vector3(0.3f, HeadAt, 0.3f));
        RailParts.Part(pole, "Kepala", RailParts.Box, RailParts.Black, new Vector3(0f, HeadAt, 0f), new Vector3(0.5f, 1.2f, 0.32f) * k);
        RailParts.Part(pole, "Pelindung", RailParts.Box, RailParts.Black, new Vector3(0f, HeadAt + 0.65f * k, 0.25f * k), new Vector3(0.5f, 0.05f, 0.36f) * k);
        foreach (float y in (ReadOnlySpan<float>)[HeadAt + 0.3f * k, HeadAt - 0.3f * k])
            RailParts.Part(pole, "KacaGelap", RailParts.Disc, RailParts.DarkLens, new Vector3(0f, y, 0.165f * k), new Vector3(0.36f * k, 0.03f, 0.36f * k), new Vector3(90f, 0f, 0f));
        SceneObject red = Lens(pole, "Merah", HeadAt + 0.3f * k, RailParts.RedGlow, new Vector3(1f, 0.12f, 0.08f));
        SceneObject green = Lens(pole, "Hijau", HeadAt - 0.3f * k, RailParts.GreenGlow, new Vector3(0.2f, 1f, 0.45f));
        // The wait lamp faces across the road, at the people on the kerb.
        RailParts.Part(pole, "KotakTunggu", RailParts.Box, RailParts.Black, new Vector3(0.2f, 2.5f, 0f), new Vector3(0.26f, 0.4f, 0.3f));
        SceneObject wait = pole.AddChild("Lampu");
        RailParts.Part(wait, "Tunggu", RailParts.Box, RailParts.AmberGlow, new Vector3(0.335f, 2.5f, 0f), new Vector3(0.02f, 0.3f, 0.22f));
        return (wait, red, green);
    }

    private static SceneObject Lens(SceneObject pole, string name, float y, Material glow, Vector3 light)
    {
        SceneObject lamp = pole.AddChild(name);
        RailParts.Part(lamp, "Kaca", RailParts.Disc, glow, new Vector3(0f, y, 0.18f * HeadScale), new Vector3(0.34f * HeadScale, 0.03f, 0.34f * HeadScale), new Vector3(90f, 0f, 0f));
        SceneObject glowAt = lamp.AddChild("Sinar");
        glowAt.LocalPosition = new Vector3(0f, y, 0.5f);
        RailParts.NightGlow(glowAt, light, 6f, 1.2f);
        return lamp;
    }
}
