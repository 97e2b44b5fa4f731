using System.Numerics;
using SopirNusantara.Content.Drawing;
using SopirNusantara.Engine;

namespace SopirNusantara.Content.Buses;

/// <summary>
/// The inside of a bus, right-hand drive: walls and ceiling facing inwards with holes where the windows are, the
/// dashboard with a speedometer, a tachometer and a diesel gauge in front of the driver, the steering wheel, the windscreen
/// pillars, the driver's seat and the driver's eye on the right. The body's own faces face outwards only, so
/// from the seat nothing of the outside is drawn across the view.
/// </summary>
public static class BusCabBuilder
{
    public const float Ground = 0.35f;

    /// <summary>Where the driver's eye sits, in the bus's frame.</summary>
    public static Vector3 EyePoint(BusDesign bus) => bus.EyePoint ?? new(bus.Width / 2f - 0.62f, Ground + 1.85f, bus.Length / 2f - 1.25f);

    // The instrument hood: where it stands and how far it leans back towards the driver.
    private static Vector3 ClusterAt(BusDesign bus) => EyePoint(bus) + new Vector3(0f, -0.48f, 1.05f);

    private static Quaternion ClusterTilt => Quaternion.CreateFromAxisAngle(Vector3.UnitX, 25f * GameMath.Deg2Rad);

    /// <summary>The indicator tell-tale of one side (−1 left, +1 right) on the top edge of the instrument hood.</summary>
    public static Vector3 TellTale(BusDesign bus, float side) =>
        ClusterAt(bus) + Vector3.Transform(new Vector3(side * 0.1f, 0.13f, -0.05f), ClusterTilt);

    /// <summary>The windscreen's lower and upper edge, shared with the glass.</summary>
    public static (float Bottom, float Top) Windscreen(BusDesign bus) => (Ground + 1.0f, bus.Height - 0.45f);

    /// <summary>The side windows as (bottom, top, rear z, front z): the passenger band(s) and the cab's own window.</summary>
    public static List<(float Bottom, float Top, float Z0, float Z1)> SideWindows(BusDesign bus)
    {
        float z0 = -bus.Length / 2f + 0.5f, z1 = bus.Length / 2f - 1.6f;
        var list = new List<(float, float, float, float)>();
        if (bus.Decks > 1)
        {
            list.Add((Ground + 1.1f, Ground + 1.9f, z0, z1));
            list.Add((bus.Height - 1.2f, bus.Height - 0.35f, z0, bus.Length / 2f - 0.2f));
        }
        else
        {
            list.Add((bus.Height - 1.5f, bus.Height - 0.45f, z0, z1));
        }
        // The cab window beside the driver (and over the door on the other side).
        list.Add((Ground + 1.15f, bus.Decks > 1 ? Ground + 2.0f : bus.Height - 0.45f, bus.Length / 2f - 1.5f, bus.Length / 2f - 0.15f));
        return list;
    }

    public static BusCab Build(SceneObject root, BusDesign bus)
    {
        float halfW = bus.Width / 2f, halfL = bus.Length / 2f;
        SceneObject cab = root.AddChild("Kabin");
        Add(cab, "Dinding", InnerShell(bus), BusMaterials.Interior);

        var (wsBottom, wsTop) = Windscreen(bus);
        Vector3 eye = EyePoint(bus);

        // Dashboard across the front under the windscreen, and the instrument hood before the driver.
        Add(cab, "Dasbor", MeshBuilder.Box(new Vector3(bus.Width - 0.16f, 0.5f, 0.55f)), BusMaterials.Dashboard).Owner.LocalPosition =
            new Vector3(0f, wsBottom - 0.25f, halfL - 0.35f);
        // The instrument hood rises off the dashboard behind the wheel, its face turned up towards the driver's eye.
        SceneObject cluster = cab.AddChild("Instrumen");
        cluster.LocalPosition = ClusterAt(bus);
        cluster.LocalRotation = ClusterTilt;
        Add(cluster, "Panel", MeshBuilder.Box(new Vector3(0.66f, 0.3f, 0.06f)), BusMaterials.Dashboard);
        Add(cab, "Kap", MeshBuilder.Box(new Vector3(0.72f, 0.42f, 0.3f)), BusMaterials.Dashboard).Owner.LocalPosition =
            new Vector3(eye.X, eye.Y - 0.48f - 0.24f, eye.Z + 1.12f);
        SceneObject speed = Gauge(cluster, "Spidometer", new Vector3(0.16f, 0f, -0.035f), SpeedDial);
        SceneObject rpm = Gauge(cluster, "Takometer", new Vector3(-0.16f, 0f, -0.035f), RpmDial);
        // The diesel gauge, small, high between the two big dials where the wheel's rim does not hide it.
        SceneObject fuel = Gauge(cluster, "MeterSolar", new Vector3(0f, 0.09f, -0.035f), FuelDial, FuelDialRadius);
        Dress(cab, bus, eye, wsBottom);

        // The steering wheel between the eye and the gauges, nearly flat as in a bus, its top away from the driver.
        SceneObject column = cab.AddChild("KolomSetir");
        column.LocalPosition = new Vector3(eye.X, eye.Y - 0.5f, eye.Z + 0.7f);
        column.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 50f * GameMath.Deg2Rad);
        SceneObject wheel = column.AddChild("Setir");
        Add(wheel, "Lingkar", WheelMesh(0.23f), WheelGrip);
        // The horn pad with its badge, turning with the wheel.
        Add(wheel, "Klakson", s_hornPad, Plastic).Owner.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        Add(wheel, "Lambang", s_badge, Badge).Owner.LocalPosition = new Vector3(0f, 0f, -0.032f);
        wheel.GetChild(wheel.ChildCount - 1).LocalEulerAngles = new Vector3(90f, 0f, 0f);
        Add(column, "Tiang", MeshBuilder.Box(new Vector3(0.07f, 0.07f, 0.5f)), BusMaterials.Trim).Owner.LocalPosition = new Vector3(0f, 0f, 0.27f);

        // Windscreen pillars at both front corners.
        float pillarH = wsTop - wsBottom + 0.1f;
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            Add(cab, side < 0 ? "PilarKiri" : "PilarKanan", MeshBuilder.Box(new Vector3(0.14f, pillarH, 0.12f)), BusMaterials.Trim).Owner.LocalPosition =
                new Vector3(side * (halfW - 0.08f), (wsBottom + wsTop) / 2f, halfL - 0.08f);
        }

        // The driver's seat: cushion and back, its front edge just under the wheel.
        SceneObject seat = cab.AddChild("KursiSopir");
        seat.LocalPosition = new Vector3(eye.X, Ground + 0.55f, eye.Z - 0.05f);
        Add(seat, "Dudukan", MeshBuilder.Box(new Vector3(0.55f, 0.14f, 0.55f)), BusMaterials.Seat).Owner.LocalPosition = new Vector3(0f, 0f, 0.1f);
        Add(seat, "Sandaran", MeshBuilder.Box(new Vector3(0.55f, 0.75f, 0.12f)), BusMaterials.Seat).Owner.LocalPosition = new Vector3(0f, 0.42f, -0.22f);

        SceneObject eyeObject = cab.AddChild("PandanganSopir");
        eyeObject.LocalPosition = eye;
        // A little down, so the dashboard and the wheel are in the picture with the road.
        eyeObject.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 12f * GameMath.Deg2Rad);
        return new BusCab(cab, wheel, eyeObject, speed, rpm, fuel);
    }

    // What makes it a working cab: a carpet over the dashboard, as drivers dress them, a pod of switches and warning
    // lamps left of the instruments, and the gear selector.
    private static void Dress(SceneObject cab, BusDesign bus, Vector3 eye, float wsBottom)
    {
        float halfL = bus.Length / 2f;
        Add(cab, "Karpet", MeshBuilder.Box(new Vector3(bus.Width - 0.2f, 0.025f, 0.52f)), Carpet).Owner.LocalPosition =
            new Vector3(0f, wsBottom + 0.012f, halfL - 0.35f);
        // The switch pod stands on the dash left of the hood, leaning back towards the driver.
        SceneObject switches = cab.AddChild("Sakelar");
        switches.LocalPosition = new Vector3(eye.X - 0.58f, wsBottom + 0.16f, halfL - 0.5f);
        switches.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -20f * GameMath.Deg2Rad) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 30f * GameMath.Deg2Rad);
        Add(switches, "Panel", MeshBuilder.Box(new Vector3(0.42f, 0.16f, 0.06f)), Plastic);
        Add(switches, "Tombol", SwitchesMesh(), Lamps).Owner.LocalPosition = new Vector3(0f, 0f, -0.015f);
        // The gear selector on its pedestal beside the seat.
        SceneObject gear = cab.AddChild("Persneling");
        gear.LocalPosition = new Vector3(eye.X - 0.5f, Ground + 0.55f, eye.Z + 0.3f);
        Add(gear, "Kaki", MeshBuilder.Box(new Vector3(0.2f, 0.5f, 0.3f)), Plastic);
        Add(gear, "Tuas", MeshBuilder.Box(new Vector3(0.03f, 0.25f, 0.03f)), BusMaterials.Rim).Owner.LocalPosition = new Vector3(0f, 0.36f, 0f);
        Add(gear, "Kenop", MeshBuilder.Sphere(0.035f, 5, 8), Plastic).Owner.LocalPosition = new Vector3(0f, 0.5f, 0f);
    }

    // Six rocker switches in a row and four warning lamps over them, in their own colours.
    private static Mesh SwitchesMesh()
    {
        var b = new MeshBuilder();
        for (int i = 0; i < 6; i++)
        {
            b.Color = i % 3 == 2 ? new Vector4(0.7f, 0.15f, 0.1f, 1f) : new Vector4(0.2f, 0.2f, 0.22f, 1f);
            AddBox(b, new Vector3(-0.16f + i * 0.064f, -0.025f, 0f), new Vector3(0.03f, 0.05f, 0.018f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.25f));
        }
        ReadOnlySpan<Vector4> lamps = [new(0.2f, 0.8f, 0.3f, 1f), new(0.95f, 0.7f, 0.1f, 1f), new(0.9f, 0.15f, 0.1f, 1f), new(0.2f, 0.5f, 0.95f, 1f)];
        for (int i = 0; i < lamps.Length; i++)
        {
            b.Color = lamps[i];
            AddBox(b, new Vector3(-0.12f + i * 0.08f, 0.045f, 0f), new Vector3(0.022f, 0.022f, 0.01f), Quaternion.Identity);
        }
        return b.ToMesh("sakelar");
    }

    private static readonly Mesh s_hornPad = MeshBuilder.Cylinder(0.075f, 0.04f, 16);
    private static readonly Mesh s_badge = MeshBuilder.Cylinder(0.03f, 0.006f, 12);
    private static readonly Mesh s_bezel = BezelMesh(0.12f), s_smallBezel = BezelMesh(FuelDialRadius);

    // A bright ring round a dial, standing a little proud of its face.
    private static Mesh BezelMesh(float radius)
    {
        var b = new MeshBuilder();
        const int segments = 24;
        for (int i = 0; i < segments; i++)
        {
            float a = (i + 0.5f) / segments * MathF.Tau;
            AddBox(b, new Vector3(MathF.Sin(a) * (radius + 0.008f), MathF.Cos(a) * (radius + 0.008f), -0.006f),
                new Vector3(MathF.Tau * radius / segments * 1.2f, 0.014f, 0.014f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -a));
        }
        return b.ToMesh("bingkai");
    }

    // The cab's own materials; their faint glow after dusk comes from the cabin's lights.
    public static readonly Material Carpet = new("karpet-dasbor") { Color = new Vector4(0.45f, 0.07f, 0.09f, 1f) };
    public static readonly Material Plastic = new("plastik-kabin") { Color = new Vector4(0.2f, 0.2f, 0.21f, 1f) };
    public static readonly Material WheelGrip = new("setir") { Color = new Vector4(0.16f, 0.14f, 0.13f, 1f) };
    public static readonly Material Lamps = new("lampu-panel", Shader.Emissive) { Color = Vector4.One };
    public static readonly Material Badge = new("lambang-setir", Shader.Emissive) { Color = new Vector4(0.75f, 0.6f, 0.2f, 1f) };

    /// <summary>The inside's materials that the cabin's lights lift after dusk.</summary>
    public static Material[] InsideMaterials => [BusMaterials.Interior, BusMaterials.Dashboard, BusMaterials.Seat, Carpet, Plastic, WheelGrip];

    private static Renderer Add(SceneObject parent, string name, Mesh mesh, Material material)
    {
        SceneObject o = parent.AddChild(name);
        o.AddComponent<MeshFilter>().SharedMesh = mesh;
        Renderer r = o.AddComponent<Renderer>();
        r.SharedMaterial = material;
        return r;
    }

    // A round dial facing the driver (-Z of the cluster) with a needle that turns about the dial's axis.
    private static SceneObject Gauge(SceneObject cluster, string name, Vector3 at, Material face, float radius = 0.12f)
    {
        SceneObject g = cluster.AddChild(name);
        g.LocalPosition = at;
        Add(g, "Muka", DialFace(radius), face);
        Add(g, "Bingkai", radius < 0.1f ? s_smallBezel : s_bezel, BusMaterials.Rim);
        SceneObject pivot = g.AddChild("Jarum");
        pivot.LocalPosition = new Vector3(0f, 0f, -0.012f);
        float length = radius * 0.83f;
        Add(pivot, "Batang", MeshBuilder.Box(new Vector3(radius * 0.1f, length, 0.006f)), BusMaterials.Needle).Owner.LocalPosition = new Vector3(0f, length * 0.45f, 0f);
        return pivot;
    }

    private const float FuelDialRadius = 0.055f;

    private static Mesh DialFace(float radius)
    {
        var b = new MeshBuilder();
        const int segments = 28;
        var n = -Vector3.UnitZ;
        int centre = b.AddVertex(Vector3.Zero, n, new Vector2(0.5f, 0.5f));
        for (int i = 0; i <= segments; i++)
        {
            float a = i / (float)segments * MathF.Tau;
            float x = MathF.Sin(a), y = MathF.Cos(a);
            // Seen from the driver (looking along +Z) +X is on the right: the picture's u runs with it.
            b.AddVertex(new Vector3(x * radius, y * radius, 0f), n, new Vector2(0.5f + x * 0.5f, 0.5f - y * 0.5f));
        }
        for (int i = 0; i < segments; i++) b.AddTriangle(centre, centre + 1 + i, centre + 2 + i, n);
        return b.ToMesh("dial");
    }

    /// <summary>A wheel rim of box segments with three spokes and a hub, in its own XY plane.</summary>
    private static Mesh WheelMesh(float radius)
    {
        var b = new MeshBuilder();
        const int segments = 18;
        float seg = MathF.Tau * radius / segments * 1.15f;
        for (int i = 0; i < segments; i++)
        {
            float a = (i + 0.5f) / segments * MathF.Tau;
            var c = new Vector3(MathF.Sin(a) * radius, MathF.Cos(a) * radius, 0f);
            AddBox(b, c, new Vector3(seg, 0.045f, 0.045f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -a));
        }
        foreach (float deg in (ReadOnlySpan<float>)[90f, 210f, 330f])
        {
            float a = deg * GameMath.Deg2Rad;
            var c = new Vector3(MathF.Sin(a) * radius * 0.5f, MathF.Cos(a) * radius * 0.5f, 0f);
            AddBox(b, c, new Vector3(0.03f, radius, 0.02f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -a));
        }
        AddBox(b, Vector3.Zero, new Vector3(0.09f, 0.09f, 0.05f), Quaternion.Identity);
        return b.ToMesh("setir");
    }

    private static void AddBox(MeshBuilder b, Vector3 centre, Vector3 size, Quaternion rotation)
    {
        Vector3 h = size / 2f;
        ReadOnlySpan<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (Vector3 n in axes)
        {
            Vector3 u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
            Vector3 r = Vector3.Cross(u, n);
            Vector3 c = n * h, ru = r * h, uu = u * h;
            Vector3 wn = Vector3.Transform(n, rotation);
            int i0 = b.AddVertex(centre + Vector3.Transform(c - ru - uu, rotation), wn, new Vector2(0, 1));
            int i1 = b.AddVertex(centre + Vector3.Transform(c + ru - uu, rotation), wn, new Vector2(1, 1));
            int i2 = b.AddVertex(centre + Vector3.Transform(c + ru + uu, rotation), wn, new Vector2(1, 0));
            int i3 = b.AddVertex(centre + Vector3.Transform(c - ru + uu, rotation), wn, new Vector2(0, 0));
            b.AddQuad(i0, i1, i2, i3, wn);
        }
    }

    /// <summary>Walls, floor and ceiling facing inwards, with the windows left open.</summary>
    private static Mesh InnerShell(BusDesign bus)
    {
        var b = new MeshBuilder();
        const float inset = 0.04f;
        float x0 = -bus.Width / 2f + inset, x1 = bus.Width / 2f - inset;
        float y0 = Ground + 0.2f, y1 = bus.Height - 0.06f;
        float z0 = -bus.Length / 2f + inset, z1 = bus.Length / 2f - inset;
        // Floor and ceiling.
        Face(b, new(x0, y0, z0), new(x1, y0, z0), new(x1, y0, z1), new(x0, y0, z1), Vector3.UnitY);
        b.Color = new Vector4(1.25f, 1.25f, 1.25f, 1f);
        Face(b, new(x0, y1, z0), new(x1, y1, z0), new(x1, y1, z1), new(x0, y1, z1), -Vector3.UnitY);
        b.Color = Vector4.One;

        // Side walls: cut along the window edges, skipping the cells that are windows.
        var windows = SideWindows(bus);
        var ys = new SortedSet<float> { y0, y1 };
        var zs = new SortedSet<float> { z0, z1 };
        foreach (var (bot, top, wz0, wz1) in windows)
        {
            ys.Add(bot); ys.Add(top); zs.Add(MathF.Max(wz0, z0)); zs.Add(MathF.Min(wz1, z1));
        }
        float[] ya = [.. ys], za = [.. zs];
        for (int i = 0; i + 1 < ya.Length; i++)
        {
            for (int j = 0; j + 1 < za.Length; j++)
            {
                float ym = (ya[i] + ya[i + 1]) / 2f, zm = (za[j] + za[j + 1]) / 2f;
                bool isWindow = false;
                foreach (var (bot, top, wz0, wz1) in windows) isWindow |= ym > bot && ym < top && zm > wz0 && zm < wz1;
                if (isWindow) continue;
                Face(b, new(x0, ya[i], za[j]), new(x0, ya[i + 1], za[j]), new(x0, ya[i + 1], za[j + 1]), new(x0, ya[i], za[j + 1]), Vector3.UnitX);
                Face(b, new(x1, ya[i], za[j]), new(x1, ya[i + 1], za[j]), new(x1, ya[i + 1], za[j + 1]), new(x1, ya[i], za[j + 1]), -Vector3.UnitX);
            }
        }

        // Front wall around the windscreen, rear wall around the rear window.
        var (wsB, wsT) = Windscreen(bus);
        float wx = bus.Width / 2f - 0.12f;
        Frame(b, x0, x1, y0, y1, z1, -wx, wx, wsB, wsT, -Vector3.UnitZ);
        Frame(b, x0, x1, y0, y1, z0, -wx, wx, bus.Height - 1.3f, bus.Height - 0.5f, Vector3.UnitZ);
        return b.ToMesh("kabin-" + bus.Id);
    }

    // A wall at depth z with a rectangular hole.
    private static void Frame(MeshBuilder b, float x0, float x1, float y0, float y1, float z, float hx0, float hx1, float hy0, float hy1, Vector3 inward)
    {
        Face(b, new(x0, y0, z), new(x1, y0, z), new(x1, hy0, z), new(x0, hy0, z), inward);
        Face(b, new(x0, hy1, z), new(x1, hy1, z), new(x1, y1, z), new(x0, y1, z), inward);
        Face(b, new(x0, hy0, z), new(hx0, hy0, z), new(hx0, hy1, z), new(x0, hy1, z), inward);
        Face(b, new(hx1, hy0, z), new(x1, hy0, z), new(x1, hy1, z), new(hx1, hy1, z), inward);
    }

    private static void Face(MeshBuilder b, Vector3 a, Vector3 c, Vector3 d, Vector3 e, Vector3 n)
    {
        int i0 = b.AddVertex(a, n, Vector2.Zero), i1 = b.AddVertex(c, n, Vector2.UnitX), i2 = b.AddVertex(d, n, Vector2.One), i3 = b.AddVertex(e, n, Vector2.UnitY);
        b.AddQuad(i0, i1, i2, i3, n);
    }

    // ----- dial faces -----

    private static Material? _speedDial, _rpmDial, _fuelDial;

    private static Material SpeedDial => _speedDial ??= new Material("dial-kmh", Shader.Unlit) { MainTexture = PaintDial("KM/J", 12) };

    private static Material RpmDial => _rpmDial ??= new Material("dial-rpm", Shader.Unlit) { MainTexture = PaintDial("RPM", 6) };

    private static Material FuelDial => _fuelDial ??= new Material("dial-solar", Shader.Unlit) { MainTexture = PaintFuelDial() };

    /// <summary>The needles sweep from <see cref="NeedleRest"/> degrees left of the top to as far right.</summary>
    public const float NeedleRest = 120f;

    /// <summary>The diesel needle's sweep: from empty this many degrees left of the top to full as far right.</summary>
    public const float FuelNeedleRest = 55f;

    // E on the left, F on the right, a tick at each quarter and the last eighth red: read at a glance, small.
    private static Texture PaintFuelDial()
    {
        const int size = 64;
        var t = new Texture(size, size, null, "dial solar");
        float c = (size - 1) / 2f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = x - c, dy = c - y, r = MathF.Sqrt(dx * dx + dy * dy);
                float a = MathF.Atan2(dx, dy) * GameMath.Rad2Deg;
                bool onArc = MathF.Abs(a) <= FuelNeedleRest + 1f;
                float step = FuelNeedleRest / 2f;
                float fromStart = a + FuelNeedleRest;
                bool tick = onArc && r > 21f && r < 29f && MathF.Abs(fromStart - MathF.Round(fromStart / step) * step) < 3f;
                bool red = onArc && r > 25f && r < 30f && fromStart < FuelNeedleRest / 4f;
                if (r > 31f) t.SetPixel(x, y, 40, 40, 44);
                else if (r > 30f) t.SetPixel(x, y, 160, 160, 165);
                else if (red) t.SetPixel(x, y, 210, 45, 35);
                else if (tick) t.SetPixel(x, y, 240, 240, 240);
                else t.SetPixel(x, y, 14, 16, 20);
            }
        }
        var p = new Painter(t);
        // High inside the arc's ends: the hood's lip hides the dial's lower half from the seat.
        p.Text("E", 15, 22, 2, 0xF0F0F0);
        p.Text("F", 39, 22, 2, 0xF0F0F0);
        p.TextCentred("SOLAR", size / 2, 40, 40, 1, 0xF0C040);
        return t;
    }

    private static Texture PaintDial(string label, int majorTicks)
    {
        const int size = 128;
        var t = new Texture(size, size, null, "dial " + label);
        float c = (size - 1) / 2f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = x - c, dy = c - y, r = MathF.Sqrt(dx * dx + dy * dy);
                float a = MathF.Atan2(dx, dy) * GameMath.Rad2Deg; // 0 at the top, clockwise
                bool onArc = MathF.Abs(a) <= NeedleRest + 1f;
                float step = 2f * NeedleRest / majorTicks;
                float fromStart = a + NeedleRest;
                float toTick = MathF.Abs(fromStart - MathF.Round(fromStart / step) * step);
                bool tick = onArc && r > 46f && r < 58f && toTick < 2.2f;
                bool minor = onArc && r > 52f && r < 58f && MathF.Abs(fromStart - MathF.Round(fromStart / (step / 2f)) * (step / 2f)) < 1.2f;
                bool red = onArc && r > 55f && r < 60f && a > NeedleRest - step;
                if (r > 62f) t.SetPixel(x, y, 40, 40, 44);
                else if (r > 60f) t.SetPixel(x, y, 160, 160, 165);
                else if (tick || minor) t.SetPixel(x, y, 240, 240, 240);
                else if (red) t.SetPixel(x, y, 200, 40, 30);
                else t.SetPixel(x, y, 14, 16, 20);
            }
        }
        var p = new Painter(t);
        p.TextCentred(label, size / 2, 86, 60, 2, 0xF0C040);
        return t;
    }
}
