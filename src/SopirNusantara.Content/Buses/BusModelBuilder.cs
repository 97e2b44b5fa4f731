using System.Numerics;
using SopirNusantara.Engine;

namespace SopirNusantara.Content.Buses;

/// <summary>
/// Builds a bus model in code from its catalogue entry: body wearing the livery, windows in the glass material, wheels,
/// lamps, door, wipers, destination board and a cab with a steering wheel. The root's origin is on the ground
/// between the axles; +Z is the front, +X the right side (the door side).
/// </summary>
public static class BusModelBuilder
{
    private const float Ground = 0.35f; // body floor above the road

    public static BusModel Build(BusDesign bus, BusMaterials materials)
    {
        var root = new SceneObject("Bus " + bus.DisplayName) { Tag = "Player" };
        float len = bus.Length, wid = bus.Width, hgt = bus.Height;
        float bodyBottom = Ground, bodyTop = hgt;
        float halfL = len / 2f, halfW = wid / 2f;

        Renderer body = AddPart(root, "Badan", BodyMesh(bus), materials.Body);
        Renderer glass = AddPart(root, "Kaca", GlassMesh(bus), materials.Glass);
        AddPart(root, "Papan", Box(new Vector3(wid * 0.7f, 0.28f, 0.05f)), materials.Board).Owner.LocalPosition =
            new Vector3(0f, bodyTop - 0.25f, halfL + 0.03f);
        AddPart(root, "BemperDepan", Box(new Vector3(wid + 0.04f, 0.3f, 0.12f)), BusMaterials.Trim).Owner.LocalPosition =
            new Vector3(0f, bodyBottom + 0.15f, halfL + 0.04f);
        AddPart(root, "BemperBelakang", Box(new Vector3(wid + 0.04f, 0.3f, 0.12f)), BusMaterials.Trim).Owner.LocalPosition =
            new Vector3(0f, bodyBottom + 0.15f, -halfL - 0.04f);

        // Lamps: white heads, red tails, amber indicators; the lamp buttons swap their materials.
        Renderer front = AddPart(root, "LampuDepan", LampPair(wid - 0.5f, new Vector3(0.35f, 0.18f, 0.06f)), BusMaterials.LampMati);
        front.Owner.LocalPosition = new Vector3(0f, bodyBottom + 0.55f, halfL + 0.02f);
        Renderer rear = AddPart(root, "LampuBelakang", LampPair(wid - 0.4f, new Vector3(0.22f, 0.35f, 0.06f)), BusMaterials.LampMati);
        rear.Owner.LocalPosition = new Vector3(0f, bodyBottom + 0.7f, -halfL - 0.02f);
        Renderer left = AddPart(root, "RetingKiri", Box(new Vector3(0.18f, 0.12f, 0.06f)), BusMaterials.LampMati);
        left.Owner.LocalPosition = new Vector3(-halfW + 0.15f, bodyBottom + 0.8f, halfL + 0.02f);
        Renderer right = AddPart(root, "RetingKanan", Box(new Vector3(0.18f, 0.12f, 0.06f)), BusMaterials.LampMati);
        right.Owner.LocalPosition = new Vector3(halfW - 0.15f, bodyBottom + 0.8f, halfL + 0.02f);

        // The door: a hinge object at the front of the right side; its leaf hangs off it towards the rear.
        SceneObject door = root.AddChild("Pintu");
        door.LocalPosition = new Vector3(halfW + 0.02f, 0f, halfL - 0.35f);
        float doorH = MathF.Min(2.3f, hgt - 0.5f);
        AddPart(door, "DaunPintu", Box(new Vector3(0.05f, doorH, 1.1f)), materials.Glass).Owner.LocalPosition =
            new Vector3(0f, bodyBottom + doorH / 2f, -0.55f);

        // Cab: seat, dashboard and the steering wheel on the left, where the driver sits.
        SceneObject cab = root.AddChild("Kabin");
        AddPart(cab, "Dasbor", Box(new Vector3(wid - 0.2f, 0.5f, 0.5f)), BusMaterials.Interior).Owner.LocalPosition =
            new Vector3(0f, bodyBottom + 0.9f, halfL - 0.45f);
        SceneObject wheel = cab.AddChild("Setir");
        wheel.LocalPosition = new Vector3(-halfW + 0.65f, bodyBottom + 1.25f, halfL - 0.8f);
        wheel.LocalEulerAngles = new Vector3(-55f, 0f, 0f);
        AddPart(wheel, "Lingkar", Disc(0.24f, 0.04f), BusMaterials.Trim);
        SceneObject eye = cab.AddChild("PandanganSopir");
        eye.LocalPosition = new Vector3(-halfW + 0.65f, bodyBottom + 1.95f, halfL - 1.25f);

        // Wipers pivot at the bottom of the windscreen.
        SceneObject wiperL = AddWiper(root, "WiperKiri", new Vector3(-wid * 0.25f, bodyBottom + 1.0f, halfL + 0.05f));
        SceneObject wiperR = AddWiper(root, "WiperKanan", new Vector3(wid * 0.2f, bodyBottom + 1.0f, halfL + 0.05f));

        // Wheels: one front axle, one or two rear axles for the long buses.
        var wheels = new List<SceneObject>();
        float frontZ = bus.Wheelbase / 2f, rearZ = -bus.Wheelbase / 2f;
        var axles = new List<float> { frontZ, rearZ };
        if (bus.Length >= 13f) axles.Add(rearZ - bus.WheelRadius * 2.3f);
        Mesh tyre = TyreMesh(bus.WheelRadius);
        foreach (float z in axles)
        {
            foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                SceneObject w = root.AddChild(side < 0 ? "RodaKiri" : "RodaKanan");
                w.LocalPosition = new Vector3(side * (halfW - 0.25f), bus.WheelRadius, z);
                AddPart(w, "Ban", tyre, BusMaterials.Tyre);
                AddPart(w, "Velg", Disc(bus.WheelRadius * 0.6f, 0.32f), BusMaterials.Rim).Owner.LocalEulerAngles = new Vector3(0f, 0f, 90f);
                wheels.Add(w);
            }
        }

        return new BusModel
        {
            Root = root, Design = bus, Materials = materials, Body = body, Glass = glass,
            LampuDepan = front, LampuBelakang = rear, LampuRetingKiri = left, LampuRetingKanan = right,
            Pintu = door, SteeringWheel = wheel, DriverView = eye, WiperKiri = wiperL, WiperKanan = wiperR, Wheels = wheels,
        };
    }

    private static Renderer AddPart(SceneObject parent, string name, Mesh mesh, Material material)
    {
        SceneObject o = parent.AddChild(name);
        o.AddComponent<MeshFilter>().SharedMesh = mesh;
        Renderer r = o.AddComponent<Renderer>();
        r.SharedMaterial = material;
        return r;
    }

    private static SceneObject AddWiper(SceneObject root, string name, Vector3 pivot)
    {
        SceneObject w = root.AddChild(name);
        w.LocalPosition = pivot;
        AddPart(w, "Lengan", Box(new Vector3(0.9f, 0.04f, 0.03f)), BusMaterials.Trim).Owner.LocalPosition = new Vector3(0.42f, 0.05f, 0f);
        return w;
    }

    private static Mesh Box(Vector3 size) => MeshBuilder.Box(size);

    private static Mesh Disc(float radius, float thickness)
    {
        Mesh m = MeshBuilder.Cylinder(radius, thickness, 16);
        return m;
    }

    private static Mesh TyreMesh(float radius)
    {
        // A cylinder lying along X.
        var b = new MeshBuilder();
        const int segments = 20;
        float hw = 0.17f;
        for (int i = 0; i <= segments; i++)
        {
            float a = i / (float)segments * MathF.Tau;
            var radial = new Vector3(0f, MathF.Sin(a), MathF.Cos(a));
            b.AddVertex(radial * radius + new Vector3(-hw, 0f, 0f), radial, new Vector2(i / (float)segments, 0f));
            b.AddVertex(radial * radius + new Vector3(hw, 0f, 0f), radial, new Vector2(i / (float)segments, 1f));
        }
        for (int i = 0; i < segments; i++)
        {
            int a0 = i * 2;
            float mid = (i + 0.5f) / segments * MathF.Tau;
            b.AddQuad(a0, a0 + 2, a0 + 3, a0 + 1, new Vector3(0f, MathF.Sin(mid), MathF.Cos(mid)));
        }
        foreach (float x in (ReadOnlySpan<float>)[-hw, hw])
        {
            var n = new Vector3(MathF.Sign(x), 0f, 0f);
            int centre = b.AddVertex(new Vector3(x, 0f, 0f), n, new Vector2(0.5f, 0.5f));
            int ring = b.VertexCount;
            for (int i = 0; i <= segments; i++)
            {
                float a = i / (float)segments * MathF.Tau;
                b.AddVertex(new Vector3(x, MathF.Sin(a) * radius, MathF.Cos(a) * radius), n, new Vector2(0.5f, 0.5f));
            }
            for (int i = 0; i < segments; i++) b.AddTriangle(centre, ring + i, ring + i + 1, n);
        }
        return b.ToMesh("roda");
    }

    private static Mesh LampPair(float spread, Vector3 size)
    {
        var b = new MeshBuilder();
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f]) AddBox(b, new Vector3(side * spread / 2f, 0f, 0f), size);
        return b.ToMesh("lampu");
    }

    /// <summary>The body: a box whose sides carry the whole livery; front, back and roof take its plain top rows.</summary>
    private static Mesh BodyMesh(BusDesign bus)
    {
        var b = new MeshBuilder();
        float x0 = -bus.Width / 2f, x1 = bus.Width / 2f, y0 = Ground, y1 = bus.Height, z0 = -bus.Length / 2f, z1 = bus.Length / 2f;
        // Sides: u runs along the viewer's right, v from the top of the picture down.
        Quad(b, new(x0, y1, z1), new(x0, y1, z0), new(x0, y0, z0), new(x0, y0, z1), -Vector3.UnitX, new(0, 0), new(1, 1));
        Quad(b, new(x1, y1, z0), new(x1, y1, z1), new(x1, y0, z1), new(x1, y0, z0), Vector3.UnitX, new(0, 0), new(1, 1));
        // Ends and roof sample a thin plain band near the top of the livery.
        var plainA = new Vector2(0.05f, 0.02f);
        var plainB = new Vector2(0.3f, 0.12f);
        Quad(b, new(x0, y1, z1), new(x1, y1, z1), new(x1, y0, z1), new(x0, y0, z1), Vector3.UnitZ, plainA, plainB);
        Quad(b, new(x1, y1, z0), new(x0, y1, z0), new(x0, y0, z0), new(x1, y0, z0), -Vector3.UnitZ, plainA, plainB);
        Quad(b, new(x0, y1, z0), new(x1, y1, z0), new(x1, y1, z1), new(x0, y1, z1), Vector3.UnitY, plainA, plainB);
        Quad(b, new(x0, y0, z1), new(x1, y0, z1), new(x1, y0, z0), new(x0, y0, z0), -Vector3.UnitY, plainA, plainB);
        return b.ToMesh("badan-" + bus.Id);
    }

    /// <summary>Window panes just outside the body: a band along each side (two for a double-decker) and the windscreen.</summary>
    private static Mesh GlassMesh(BusDesign bus)
    {
        var b = new MeshBuilder();
        float out_ = 0.015f;
        float x0 = -bus.Width / 2f - out_, x1 = bus.Width / 2f + out_;
        float z0 = -bus.Length / 2f + 0.5f, z1 = bus.Length / 2f - 1.6f;
        var bands = new List<(float Bottom, float Top)>();
        if (bus.Decks > 1)
        {
            bands.Add((Ground + 1.1f, Ground + 1.9f));
            bands.Add((bus.Height - 1.2f, bus.Height - 0.35f));
        }
        else
        {
            bands.Add((bus.Height - 1.5f, bus.Height - 0.45f));
        }
        foreach (var (bot, top) in bands)
        {
            Quad(b, new(x0, top, z1), new(x0, top, z0), new(x0, bot, z0), new(x0, bot, z1), -Vector3.UnitX, new(0, 0), new(1, 1));
            Quad(b, new(x1, top, z0), new(x1, top, z1), new(x1, bot, z1), new(x1, bot, z0), Vector3.UnitX, new(0, 0), new(1, 1));
        }
        float zf = bus.Length / 2f + out_;
        float wx = bus.Width / 2f - 0.12f;
        Quad(b, new(-wx, bus.Height - 0.45f, zf), new(wx, bus.Height - 0.45f, zf), new(wx, Ground + 1.0f, zf), new(-wx, Ground + 1.0f, zf),
            Vector3.UnitZ, new(0, 0), new(1, 1));
        float zr = -bus.Length / 2f - out_;
        Quad(b, new(wx, bus.Height - 0.5f, zr), new(-wx, bus.Height - 0.5f, zr), new(-wx, bus.Height - 1.3f, zr), new(wx, bus.Height - 1.3f, zr),
            -Vector3.UnitZ, new(0, 0), new(1, 1));
        return b.ToMesh("kaca-" + bus.Id);
    }

    // A quad given top-left, top-right, bottom-right, bottom-left as seen from outside, with its picture rectangle.
    private static void Quad(MeshBuilder b, Vector3 tl, Vector3 tr, Vector3 br, Vector3 bl, Vector3 n, Vector2 uvMin, Vector2 uvMax)
    {
        int a = b.AddVertex(tl, n, uvMin);
        int c = b.AddVertex(tr, n, new Vector2(uvMax.X, uvMin.Y));
        int d = b.AddVertex(br, n, uvMax);
        int e = b.AddVertex(bl, n, new Vector2(uvMin.X, uvMax.Y));
        b.AddQuad(a, c, d, e, n);
    }

    private static void AddBox(MeshBuilder b, Vector3 centre, Vector3 size)
    {
        Vector3 h = size / 2f;
        Vector3 c = centre;
        Quad(b, c + new Vector3(-h.X, h.Y, h.Z), c + new Vector3(h.X, h.Y, h.Z), c + new Vector3(h.X, -h.Y, h.Z), c + new Vector3(-h.X, -h.Y, h.Z), Vector3.UnitZ, Vector2.Zero, Vector2.One);
        Quad(b, c + new Vector3(h.X, h.Y, -h.Z), c + new Vector3(-h.X, h.Y, -h.Z), c + new Vector3(-h.X, -h.Y, -h.Z), c + new Vector3(h.X, -h.Y, -h.Z), -Vector3.UnitZ, Vector2.Zero, Vector2.One);
        Quad(b, c + new Vector3(-h.X, h.Y, -h.Z), c + new Vector3(h.X, h.Y, -h.Z), c + new Vector3(h.X, h.Y, h.Z), c + new Vector3(-h.X, h.Y, h.Z), Vector3.UnitY, Vector2.Zero, Vector2.One);
        Quad(b, c + new Vector3(-h.X, h.Y, -h.Z), c + new Vector3(-h.X, h.Y, h.Z), c + new Vector3(-h.X, -h.Y, h.Z), c + new Vector3(-h.X, -h.Y, -h.Z), -Vector3.UnitX, Vector2.Zero, Vector2.One);
        Quad(b, c + new Vector3(h.X, h.Y, h.Z), c + new Vector3(h.X, h.Y, -h.Z), c + new Vector3(h.X, -h.Y, -h.Z), c + new Vector3(h.X, -h.Y, h.Z), Vector3.UnitX, Vector2.Zero, Vector2.One);
    }
}
