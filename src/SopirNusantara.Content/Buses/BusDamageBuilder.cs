using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.Gameplay;

namespace SopirNusantara.Content.Buses;

/// <summary>
/// The damage a bus can show, one hidden piece per place: a cracked windscreen and a crumpled bumper at the front,
/// a crumpled tail, a dent in each side. The bus's <see cref="BusDamage"/> shows a piece when a hard hit lands there.
/// </summary>
public static class BusDamageBuilder
{
    private static readonly Material Crumple = new("penyok") { Color = new Vector4(0.12f, 0.12f, 0.13f, 1f) };
    private static readonly Material Scrape = new("lecet") { Color = new Vector4(0.66f, 0.67f, 0.68f, 1f) };
    private static readonly Material Crack = new("retak") { Color = new Vector4(0.95f, 0.97f, 1f, 1f) };

    public static BusDamage Fit(BusModel m)
    {
        BusDesign bus = m.Design;
        SceneObject root = m.Root;
        BusDamage damage = root.AddComponent<BusDamage>();
        float halfL = bus.Length / 2f, halfW = bus.Width / 2f;
        float low = BusCabBuilder.Ground + 0.45f, waist = BusCabBuilder.Ground + 0.85f;

        // Front: the bumper pushed in, and cracks running out from a point on the windscreen before the driver. The
        // cracks sit just behind the glass, in the cab: the driver sees them, and so does anyone outside through it.
        SceneObject front = Piece(root, "RusakDepan");
        SceneObject cracks = Piece(m.Cab.Root, "KacaRetak");
        var (wsBottom, wsTop) = BusCabBuilder.Windscreen(bus);
        var star = new Vector3(halfW * 0.35f, (wsBottom + wsTop) / 2f, halfL - 0.02f) - m.Cab.Root.LocalPosition;
        ReadOnlySpan<(float Angle, float Length)> rays = [(10f, 0.9f), (55f, 0.6f), (100f, 0.8f), (150f, 0.5f), (200f, 0.9f), (250f, 0.6f), (300f, 0.7f), (340f, 0.5f)];
        foreach ((float angle, float length) in rays)
        {
            float a = angle * MathF.PI / 180f;
            var dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
            Bar(cracks, "Retak", Crack, new Vector3(length, 0.025f, 0.01f), star + dir * (length / 2f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a));
        }
        Bar(cracks, "Retak", Crack, new Vector3(0.9f, 0.02f, 0.01f), star + new Vector3(-0.2f, 0.35f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.3f));
        Crumpled(front, new Vector3(halfW * 0.3f, low + 0.1f, halfL + 0.03f), new Vector3(bus.Width * 0.55f, 0.55f, 0.04f), Vector3.UnitY);

        // Rear: the tail pushed in at one corner.
        SceneObject rear = Piece(root, "RusakBelakang");
        Crumpled(rear, new Vector3(-halfW * 0.35f, low + 0.45f, -halfL - 0.03f), new Vector3(bus.Width * 0.55f, 0.8f, 0.04f), Vector3.UnitY);

        // Sides: a dent along the skirt.
        SceneObject left = Piece(root, "RusakKiri"), right = Piece(root, "RusakKanan");
        Crumpled(left, new Vector3(-halfW - 0.03f, waist, bus.Length * 0.1f), new Vector3(0.04f, 0.7f, bus.Length * 0.25f), Vector3.UnitX);
        Crumpled(right, new Vector3(halfW + 0.03f, waist, -bus.Length * 0.1f), new Vector3(0.04f, 0.7f, bus.Length * 0.25f), Vector3.UnitX);

        damage.Damage[(int)ImpactPlace.Depan] = front;
        damage.CrackedGlass = cracks;
        damage.Damage[(int)ImpactPlace.Belakang] = rear;
        damage.Damage[(int)ImpactPlace.Kiri] = left;
        damage.Damage[(int)ImpactPlace.Kanan] = right;
        return damage;
    }

    private static SceneObject Piece(SceneObject root, string name)
    {
        SceneObject o = root.AddChild(name);
        o.SetActive(false);
        return o;
    }

    // Paint scraped to bare metal with the panel folded across it: dark creases at odd angles over a grey patch.
    private static void Crumpled(SceneObject piece, Vector3 centre, Vector3 size, Vector3 up)
    {
        bool side = up == Vector3.UnitX;
        Vector3 thin = side ? Vector3.UnitX : Vector3.UnitZ;
        Vector3 along = side ? Vector3.UnitZ : Vector3.UnitX;
        float outward = (side ? MathF.Sign(centre.X) : MathF.Sign(centre.Z)) * 0.015f;
        float span = side ? size.Z : size.X;
        Bar(piece, "Lecet", Scrape, size, centre, Quaternion.Identity);
        ReadOnlySpan<(float At, float Height, float Tilt)> folds = [(-0.42f, 0.3f, 0.2f), (-0.3f, 0.7f, 0.5f), (-0.12f, 0.9f, -0.35f), (0.05f, 0.6f, 0.6f), (0.2f, 0.85f, -0.25f), (0.36f, 0.5f, 0.4f)];
        foreach ((float at, float height, float tilt) in folds)
        {
            Vector3 p = centre + thin * outward + along * (at * span) + Vector3.UnitY * ((height - 0.7f) * size.Y * 0.3f);
            Vector3 crease = side ? new Vector3(0.02f, size.Y * height * 1.2f, 0.07f) : new Vector3(0.07f, size.Y * height * 1.2f, 0.02f);
            Bar(piece, "Lipatan", Crumple, crease, p, Quaternion.CreateFromAxisAngle(thin, tilt));
        }
        // A fold running the length of the patch, where the panel buckled.
        Vector3 buckle = side ? new Vector3(0.02f, 0.06f, span * 0.9f) : new Vector3(span * 0.9f, 0.06f, 0.02f);
        Bar(piece, "Lipatan", Crumple, buckle, centre + thin * outward + Vector3.UnitY * (size.Y * 0.1f), Quaternion.CreateFromAxisAngle(thin, 0.08f));
    }

    private static void Bar(SceneObject piece, string name, Material material, Vector3 size, Vector3 at, Quaternion rotation)
    {
        SceneObject o = piece.AddChild(name);
        o.LocalPosition = at;
        o.LocalRotation = rotation;
        o.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Box(size);
        o.AddComponent<Renderer>().SharedMaterial = material;
    }
}
