using System.Numerics;
using SopirNusantara.Content.Scenery;

namespace SopirNusantara.Content.TestWorld;

/// <summary>
/// The test world's road: a closed loop of about 1.95 km — a 600 m straight over a hill, a right-hand bend of
/// radius 120 m, a 600 m straight with a soft verge, and a second bend back to the start. The start is at the
/// origin heading +Z; the loop turns right (+X). Distances are metres along the centre line.
/// </summary>
public static class TrackLayout
{
    public const float StraightLength = 600f;
    public const float BendRadius = 120f;
    public const float RoadWidth = 9f;
    public const float VergeWidth = 7f;

    /// <summary>The hill on the first straight: from HillStart to HillEnd metres, HillHeight at its top.</summary>
    public const float HillStart = 150f;
    public const float HillEnd = 450f;
    public const float HillHeight = 12f;

    public static float BendLength => MathF.PI * BendRadius;

    public static float Length => 2f * StraightLength + 2f * BendLength;

    /// <summary>Distances along the loop of the seven finishes, one for each destination.</summary>
    public static readonly float[] FinishDistances = [260f, 560f, 820f, 1050f, 1300f, 1560f, 1820f];

    /// <summary>Where the soft verge runs: the outer side of the second straight.</summary>
    public static bool HasSoftVerge(float distance) =>
        distance >= StraightLength + BendLength && distance < 2f * StraightLength + BendLength;

    /// <summary>Position on the centre line (with the hill's height) and the unit heading there, on the flat.</summary>
    public static (Vector3 Position, Vector3 Heading) Sample(float distance)
    {
        float s = Wrap(distance);
        Vector3 p;
        Vector3 h;
        if (s < StraightLength)
        {
            p = new Vector3(0f, 0f, s);
            h = Vector3.UnitZ;
        }
        else if (s < StraightLength + BendLength)
        {
            float a = (s - StraightLength) / BendRadius;
            var centre = new Vector3(BendRadius, 0f, StraightLength);
            p = centre + new Vector3(-MathF.Cos(a), 0f, MathF.Sin(a)) * BendRadius;
            h = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
        }
        else if (s < 2f * StraightLength + BendLength)
        {
            float t = s - StraightLength - BendLength;
            p = new Vector3(2f * BendRadius, 0f, StraightLength - t);
            h = -Vector3.UnitZ;
        }
        else
        {
            float a = (s - 2f * StraightLength - BendLength) / BendRadius;
            var centre = new Vector3(BendRadius, 0f, 0f);
            p = centre + new Vector3(MathF.Cos(a), 0f, -MathF.Sin(a)) * BendRadius;
            h = new Vector3(-MathF.Sin(a), 0f, -MathF.Cos(a));
        }
        p.Y = HillProfile(s);
        return (p, h);
    }

    /// <summary>Road height along the loop: a smooth hill on the first straight, flat elsewhere.</summary>
    public static float HillProfile(float distance)
    {
        float s = Wrap(distance);
        if (s <= HillStart || s >= HillEnd) return 0f;
        float t = (s - HillStart) / (HillEnd - HillStart);
        return HillHeight * 0.5f * (1f - MathF.Cos(2f * MathF.PI * t));
    }

    /// <summary>Ground height off the road: the hill spreads sideways from the first straight and fades out.</summary>
    public static float GroundHeight(float x, float z)
    {
        float across = MathF.Abs(x);
        float fade = across <= RoadWidth * 0.5f + VergeWidth ? 1f : MathF.Max(0f, 1f - (across - RoadWidth * 0.5f - VergeWidth) / 60f);
        return HillProfile(z) * fade * fade;
    }

    /// <summary>The distance along the loop of the centre-line point nearest to p, seen from above.</summary>
    public static float NearestDistance(Vector3 p)
    {
        float r = BendRadius, bend = BendLength;
        float best = 0f, bestD = float.MaxValue;
        Consider(Math.Clamp(p.Z, 0f, StraightLength));
        Consider(StraightLength + Math.Clamp(MathF.Atan2(p.Z - StraightLength, r - p.X), 0f, MathF.PI) * r);
        Consider(StraightLength + bend + Math.Clamp(StraightLength - p.Z, 0f, StraightLength));
        Consider(2f * StraightLength + bend + Math.Clamp(MathF.Atan2(-p.Z, p.X - r), 0f, MathF.PI) * r);
        return best;

        void Consider(float s)
        {
            Vector3 c = Sample(s).Position;
            float d = (c.X - p.X) * (c.X - p.X) + (c.Z - p.Z) * (c.Z - p.Z);
            if (d < bestD) { bestD = d; best = s; }
        }
    }

    /// <summary>A strip along the loop from distance 'from' to 'to', a row every 'step' metres, between offsets left and right of the centre line, lifted.</summary>
    public static StripMesh Strip(float from, float to, float step, float left, float right, float lift = 0f)
    {
        int rows = Math.Max(1, (int)MathF.Ceiling((to - from) / step));
        var line = new StripMesh.Row[rows + 1];
        for (int i = 0; i <= rows; i++)
        {
            float s = MathF.Min(to, from + i * step);
            var (p, h) = Sample(s);
            line[i] = new StripMesh.Row(p, RightOf(h), s - from);
        }
        return StripMesh.Build(line, [left, right], p => p.Y + lift);
    }

    /// <summary>The right-hand direction at a heading (the world is left-handed as seen: +X right of +Z).</summary>
    public static Vector3 RightOf(Vector3 heading) => new(heading.Z, 0f, -heading.X);

    private static float Wrap(float s)
    {
        float len = Length;
        s %= len;
        return s < 0 ? s + len : s;
    }
}
