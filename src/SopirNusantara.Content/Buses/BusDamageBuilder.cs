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
    private static readonly Material Crumple = new("penyok") { Color = new Vector4(0.16f, 0.16f, 0.17f, 1f) };
    private static readonly Material Scrape = new("lecet") { Color = new Vector4(0.55f, 0.55f, 0.56f, 1f) };
    private static readonly Material Crack = new("retak") { Color = new Vector4(0.95f, 0.97f, 1f, 1f) };

    public static BusDamage Fit(BusModel m)
    {
        BusDesign bus = m.Design;
        SceneObject root = m.Root;
        BusDamage damage = root.AddComponent<BusDamage>();
        float halfL = bus.Length / 2f, halfW = bus.Width / 2f;
        float low = BusCabBuilder.Ground + 0.45f, waist = BusCabBuilder.Ground + 0.85f;

        // Front: cracks running out from a point on the windscreen before the driver, the bumper pushed in.
        SceneObject front = Piece(root, "RusakDepan");
        var (wsBottom, wsTop) = BusCabBuilder.Windscreen(bus);
        var star = new Vector3(halfW * 0.35f, (wsBottom + wsTop) / 2f, halfL + 0.04f);
        ReadOnlySpan<(float Angle, float Length)> rays = [(10f, 0.9f), (55f, 0.6f), (100f, 0.8f), (150f, 0.5f), (200f, 0.9f), (250f, 0.6f), (300f, 0.7f), (340f, 0.5f)];
        foreach ((float angle, float length) in rays)
        {
            float a = angle * MathF.PI / 180f;
            var dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
            Bar(front, "Retak", Crack, new Vector3(length, 0.025f, 0.01f), star + dir * (length / 2f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a));
        }
        Bar(front, "Retak", Crack, new Vector3(0.9f, 0.02f, 0.01f), star + new Vector3(-0.2f, 0.35f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.3f));
        Crumpled(front, new Vector3(0f, low, halfL + 0.03f), new Vector3(bus.Width * 0.7f, 0.45f, 0.06f), Vector3.UnitY);

        // Rear: the tail crumpled across its lower half.
        SceneObject rear = Piece(root, "RusakBelakang");
        Crumpled(rear, new Vector3(0f, low + 0.2f, -halfL - 0.03f), new Vector3(bus.Width * 0.75f, 0.6f, 0.06f), Vector3.UnitY);

        // Sides: a dent along the skirt, in the middle of the bus.
        SceneObject left = Piece(root, "RusakKiri"), right = Piece(root, "RusakKanan");
        Crumpled(left, new Vector3(-halfW - 0.03f, waist, 0f), new Vector3(0.06f, 0.6f, bus.Length * 0.3f), Vector3.UnitX);
        Crumpled(right, new Vector3(halfW + 0.03f, waist, 0f), new Vector3(0.06f, 0.6f, bus.Length * 0.3f), Vector3.UnitX);

        damage.Damage[(int)ImpactPlace.Depan] = front;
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

    // A dark patch with creases and scraped paint across it: boxes tilted a little either way around the thin axis.
    private static void Crumpled(SceneObject piece, Vector3 centre, Vector3 size, Vector3 up)
    {
        Bar(piece, "Penyok", Crumple, size, centre, Quaternion.Identity);
        bool side = up == Vector3.UnitX;
        Vector3 thin = side ? Vector3.UnitX : Vector3.UnitZ;
        float out_ = (side ? MathF.Sign(centre.X) : MathF.Sign(centre.Z)) * 0.02f;
        float span = side ? size.Z : size.X;
        for (int i = 0; i < 5; i++)
        {
            float t = (i + 0.5f) / 5f - 0.5f;
            Vector3 at = centre + thin * out_ + (side ? new Vector3(0f, 0f, t * span) : new Vector3(t * span, 0f, 0f));
            Vector3 crease = side ? new Vector3(0.02f, size.Y * 0.9f, 0.05f) : new Vector3(0.05f, size.Y * 0.9f, 0.02f);
            Bar(piece, "Lipatan", i % 2 == 0 ? Scrape : Crumple, crease, at, Quaternion.CreateFromAxisAngle(thin, (i % 2 == 0 ? 0.5f : -0.4f)));
        }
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
