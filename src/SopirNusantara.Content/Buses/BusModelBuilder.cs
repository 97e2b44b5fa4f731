using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.Driving;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Content.Buses;

/// <summary>
/// Builds a bus model in code from its catalogue entry: body wearing the livery, windows in the glass material, wheels,
/// lamps and indicators with their blinker, a strobe bar, the passenger door and a luggage hatch on the left
/// (traffic keeps left), wipers, mirrors, destination board and a right-hand-drive cab. The root's origin is on the
/// ground between the axles; +Z is the front, +X the right side (the driver's side).
/// </summary>
public static class BusModelBuilder
{
    private const float Ground = 0.35f; // body floor above the road

    public static BusModel Build(BusDesign bus, BusMaterials materials)
    {
        var root = new SceneObject("Bus " + bus.DisplayName) { Tag = Tags.Player };
        float len = bus.Length, wid = bus.Width, hgt = bus.Height;
        float bodyBottom = Ground, bodyTop = hgt;
        float halfL = len / 2f, halfW = wid / 2f;

        var (body, glass) = bus.ModModel is { } mod ? AddModParts(root, mod, materials)
            : (AddPart(root, "Badan", BodyMesh(bus), materials.Body), AddPart(root, "Kaca", GlassMesh(bus), materials.Glass));
        // The destination board faces outwards only: from the driver's seat it is not there.
        AddPart(root, "Papan", FrontQuad(wid * 0.7f, 0.28f), materials.Board).Owner.LocalPosition =
            bus.BoardAt ?? new Vector3(0f, bodyTop - 0.25f, halfL + 0.02f);
        AddPart(root, "BemperDepan", Box(new Vector3(wid + 0.04f, 0.3f, 0.12f)), BusMaterials.Trim).Owner.LocalPosition =
            new Vector3(0f, bodyBottom + 0.15f, halfL + 0.04f);
        AddPart(root, "BemperBelakang", Box(new Vector3(wid + 0.04f, 0.3f, 0.12f)), BusMaterials.Trim).Owner.LocalPosition =
            new Vector3(0f, bodyBottom + 0.15f, -halfL - 0.04f);

        // Lamps: white heads, red tails, amber indicators at both ends and on the sides; the lamp buttons swap their materials.
        Renderer front = AddPart(root, "LampuDepan", LampPair(wid - 0.5f, new Vector3(0.35f, 0.18f, 0.06f)), BusMaterials.LampMati);
        front.Owner.LocalPosition = HeadLampCentre(bus);
        Renderer rear = AddPart(root, "LampuBelakang", LampPair(wid - 0.4f, new Vector3(0.22f, 0.35f, 0.06f)), BusMaterials.LampMati);
        rear.Owner.LocalPosition = TailLampCentre(bus);
        Renderer left = AddPart(root, "RetingKiri", IndicatorMesh(bus, -1f, 0f), BusMaterials.LampMati);
        Renderer right = AddPart(root, "RetingKanan", IndicatorMesh(bus, 1f, 0f), BusMaterials.LampMati);

        // The blinker: dark covers over every indicator lens, flipped by the flasher while an indicator runs, so only
        // a lens that is switched on is seen to blink. Hidden until an indicator is switched on.
        SceneObject reting = root.AddChild("Reting");
        SceneObject covers = AddPart(reting, "Kedip", CoverMesh(bus), BusMaterials.LampMati).Owner;
        reting.AddComponent<LampuReting>().flashing_Label = covers;
        reting.SetActive(false);

        // The strobe bar on the roof above the windscreen, its red and blue lamps flashing in turn; hidden at start.
        SceneObject strobe = root.AddChild("LampuStrobo");
        strobe.LocalPosition = new Vector3(0f, hgt + 0.06f, halfL - 0.5f);
        AddPart(strobe, "Dasar", Box(new Vector3(1.3f, 0.08f, 0.22f)), BusMaterials.StrobeBase);
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            SceneObject lamp = strobe.AddChild(side < 0 ? "StroboKiri" : "StroboKanan");
            lamp.LocalPosition = new Vector3(side * 0.38f, 0.09f, 0f);
            SceneObject lit = AddPart(lamp, "Nyala", Box(new Vector3(0.5f, 0.12f, 0.2f)), side < 0 ? BusMaterials.StrobeRed : BusMaterials.StrobeBlue).Owner;
            AddPart(lamp, "Kap", Box(new Vector3(0.49f, 0.11f, 0.19f)), BusMaterials.Trim);
            LampuStrobo flasher = lamp.AddComponent<LampuStrobo>();
            flasher.flashing_Label = lit;
            flasher.interval = StrobeInterval;
            // One starts lit and one dark, so they alternate.
            lit.SetActive(side < 0);
        }
        strobe.SetActive(false);

        // The passenger door: a hinge at the front of the left side (Indonesia keeps left); its leaf hangs off it towards the rear.
        SceneObject door = root.AddChild("Pintu");
        door.LocalPosition = bus.DoorHinge ?? new Vector3(-halfW - 0.02f, 0f, halfL - 0.3f);
        float doorH = MathF.Min(2.3f, hgt - 0.5f);
        AddPart(door, "DaunPintu", GlassBox(new Vector3(0.05f, doorH, 1.0f)), materials.Glass).Owner.LocalPosition =
            new Vector3(0f, bodyBottom + doorH / 2f, -0.5f);

        // The luggage hatch low on the left side between the axles, hinged along its top edge. The mount turns the
        // hinge so that its own y axis runs along the bus: the swing then opens it outwards and upwards.
        float hatchLength = MathF.Min(2.2f, bus.Wheelbase - bus.WheelRadius * 2f - 0.6f);
        SceneObject mount = root.AddChild("BagasiEngsel");
        mount.LocalPosition = bus.HatchHinge ?? new Vector3(-halfW - 0.02f, bodyBottom + 0.75f, -bus.Wheelbase * 0.1f);
        mount.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        SceneObject hatch = mount.AddChild("Bagasi");
        OpenDoor hinge = hatch.AddComponent<OpenDoor>();
        // On the built buses the lid is a panel of the body's own paint; a mod's picture has no plain rows to borrow.
        Mesh lid = bus.ModModel is null ? PaintedBox(new Vector3(0.04f, hatchLength, 0.62f)) : Box(new Vector3(0.04f, hatchLength, 0.62f));
        AddPart(hatch, "Tutup", lid, bus.ModModel is null ? materials.Body : BusMaterials.Hatch).Owner.LocalPosition = new Vector3(0f, 0f, 0.33f);
        AddPart(root, "RuangBagasi", Box(new Vector3(0.008f, 0.6f, hatchLength - 0.05f)), BusMaterials.Dashboard).Owner.LocalPosition =
            new Vector3(-halfW - 0.006f, bodyBottom + 0.42f, mount.LocalPosition.Z);

        // Mirror housings on arms at both front corners, where the driver sees them through the glass.
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            SceneObject m = root.AddChild(side < 0 ? "SpionKiri" : "SpionKanan");
            Vector3 at = bus.MirrorAt ?? new Vector3(halfW + 0.22f, hgt - 1.05f, halfL + 0.12f);
            m.LocalPosition = at with { X = side * MathF.Abs(at.X) };
            AddPart(m, "Rumah", Box(new Vector3(0.16f, 0.38f, 0.1f)), BusMaterials.Trim);
            AddPart(m, "Kaca", Box(new Vector3(0.13f, 0.33f, 0.02f)), BusMaterials.Mirror).Owner.LocalPosition = new Vector3(0f, 0f, -0.05f);
            AddPart(m, "Lengan", Box(new Vector3(0.26f, 0.04f, 0.04f)), BusMaterials.Trim).Owner.LocalPosition = new Vector3(-side * 0.14f, 0.15f, -0.08f);
        }

        BusCab cab = BusCabBuilder.Build(root, bus);

        // Wipers pivot at the bottom of the windscreen and rest along it, pointing to the right.
        float wiperY = BusCabBuilder.Windscreen(bus).Bottom + 0.06f;
        SceneObject wiperL = AddWiper(root, "WiperKiri", new Vector3(-wid * 0.36f, wiperY, halfL + 0.05f), wid * 0.4f);
        SceneObject wiperR = AddWiper(root, "WiperKanan", new Vector3(wid * 0.08f, wiperY, halfL + 0.05f), wid * 0.4f);

        // Wheels: one front axle, one or two rear axles for the long buses.
        var wheels = new List<SceneObject>();
        float frontZ = bus.Wheelbase / 2f, rearZ = -bus.Wheelbase / 2f;
        var axles = new List<float> { frontZ, rearZ };
        if ((bus.RearAxles ?? (bus.Length >= 13f ? 2 : 1)) == 2) axles.Add(rearZ - bus.WheelRadius * 2.3f);
        Mesh tyre = TyreMesh(bus.WheelRadius);
        Mesh rim = Disc(bus.WheelRadius * 0.62f, 0.37f), hub = MeshBuilder.Cylinder(bus.WheelRadius * 0.24f, 0.42f, 8);
        foreach (float z in axles)
        {
            foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                SceneObject w = root.AddChild(side < 0 ? "RodaKiri" : "RodaKanan");
                w.LocalPosition = new Vector3(side * (bus.Track is { } track ? track / 2f : halfW - 0.25f), bus.WheelRadius, z);
                AddPart(w, "Ban", tyre, BusMaterials.Tyre);
                // The rim stands just proud of the tyre's sidewall, the hub proud of the rim.
                AddPart(w, "Velg", rim, BusMaterials.Rim).Owner.LocalEulerAngles = new Vector3(0f, 0f, 90f);
                AddPart(w, "Tromol", hub, BusMaterials.Trim).Owner.LocalEulerAngles = new Vector3(0f, 0f, 90f);
                wheels.Add(w);
            }
        }

        return new BusModel
        {
            Root = root, Design = bus, Materials = materials, Body = body, Glass = glass,
            LampuDepan = front, LampuBelakang = rear, LampuRetingKiri = left, LampuRetingKanan = right,
            Reting = reting, LampuStrobo = strobe, Hatch = hinge, Cab = cab,
            Pintu = door, SteeringWheel = cab.SteeringWheel, DriverView = cab.DriverView, WiperKiri = wiperL, WiperKanan = wiperR, Wheels = wheels,
        };
    }

    /// <summary>Seconds between two flips of each strobe lamp.</summary>
    public const float StrobeInterval = 0.12f;

    public static Vector3 HeadLampCentre(BusDesign bus) => bus.HeadLamps ?? new(0f, Ground + 0.55f, bus.Length / 2f + 0.02f);

    public static Vector3 TailLampCentre(BusDesign bus) => bus.TailLamps ?? new(0f, Ground + 0.7f, -bus.Length / 2f - 0.02f);

    // Each side's indicator lenses with the way each faces: front corner, rear corner, a repeater on the side behind
    // the front wheel, and the tell-tale on the instrument hood in front of the driver.
    private static (Vector3 Centre, Vector3 Size, Vector3 Outward)[] IndicatorLenses(BusDesign bus, float side)
    {
        float halfW = bus.Width / 2f, halfL = bus.Length / 2f;
        Vector3 eye = BusCabBuilder.EyePoint(bus);
        // A mod may place the right-hand lenses; the left ones mirror them.
        Vector3 front = bus.FrontIndicator is { } f ? new(side * MathF.Abs(f.X), f.Y, f.Z) : new(side * (halfW - 0.15f), Ground + 0.8f, halfL + 0.02f);
        Vector3 rear = bus.RearIndicator is { } b ? new(side * MathF.Abs(b.X), b.Y, b.Z) : new(side * (halfW - 0.15f), Ground + 1.15f, -halfL - 0.02f);
        return
        [
            (front, new Vector3(0.18f, 0.12f, 0.06f), Vector3.UnitZ),
            (rear, new Vector3(0.18f, 0.12f, 0.06f), -Vector3.UnitZ),
            (new Vector3(side * (halfW + 0.01f), Ground + 0.8f, bus.Wheelbase / 2f - bus.WheelRadius - 0.5f), new Vector3(0.04f, 0.08f, 0.22f), new Vector3(side, 0f, 0f)),
            (BusCabBuilder.TellTale(bus, side), new Vector3(0.035f, 0.022f, 0.02f), Vector3.Normalize(eye - BusCabBuilder.TellTale(bus, side))),
        ];
    }

    private static Mesh IndicatorMesh(BusDesign bus, float side, float grow)
    {
        var b = new MeshBuilder();
        foreach (var (c, size, outward) in IndicatorLenses(bus, side)) AddBox(b, c + outward * (grow * 0.5f), size + new Vector3(grow));
        return b.ToMesh(side < 0 ? "reting-kiri" : "reting-kanan");
    }

    private static Mesh CoverMesh(BusDesign bus)
    {
        var b = new MeshBuilder();
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            foreach (var (c, size, outward) in IndicatorLenses(bus, side)) AddBox(b, c + outward * 0.012f, size + new Vector3(0.012f));
        }
        return b.ToMesh("reting-tutup");
    }

    // A single quad facing +Z whose picture reads the right way round from the front.
    private static Mesh FrontQuad(float width, float height)
    {
        var b = new MeshBuilder();
        float w = width / 2f, h = height / 2f;
        Quad(b, new(w, h, 0f), new(-w, h, 0f), new(-w, -h, 0f), new(w, -h, 0f), Vector3.UnitZ, Vector2.Zero, Vector2.One);
        return b.ToMesh("papan");
    }

    // A mod's model in place of the built body and windows; its body and glass pieces wear the bus's shared materials.
    private static (Renderer Body, Renderer Glass) AddModParts(SceneObject root, Mods.ModModel mod, BusMaterials materials)
    {
        Renderer? body = null, glass = null, first = null;
        SceneObject holder = root.AddChild("Model");
        foreach (Mods.ModModelPart part in mod.Parts)
        {
            Material m = part.Role switch { Mods.ModPartRole.Body => materials.Body, Mods.ModPartRole.Glass => materials.Glass, _ => part.Material };
            Renderer r = AddPart(holder, part.Name, part.Mesh, m);
            first ??= r;
            if (part.Role == Mods.ModPartRole.Body) body ??= r;
            if (part.Role == Mods.ModPartRole.Glass) glass ??= r;
        }
        body ??= first!;
        return (body, glass ?? body);
    }

    private static Renderer AddPart(SceneObject parent, string name, Mesh mesh, Material material)
    {
        SceneObject o = parent.AddChild(name);
        o.AddComponent<MeshFilter>().SharedMesh = mesh;
        Renderer r = o.AddComponent<Renderer>();
        r.SharedMaterial = material;
        return r;
    }

    private static SceneObject AddWiper(SceneObject root, string name, Vector3 pivot, float length)
    {
        SceneObject w = root.AddChild(name);
        w.LocalPosition = pivot;
        AddPart(w, "Lengan", Box(new Vector3(length, 0.035f, 0.03f)), BusMaterials.Trim).Owner.LocalPosition = new Vector3(length / 2f, 0.02f, 0f);
        AddPart(w, "Karet", Box(new Vector3(length * 0.8f, 0.05f, 0.02f)), BusMaterials.Tyre).Owner.LocalPosition = new Vector3(length * 0.55f, 0.0f, 0.02f);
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

    // Where the livery's plain top rows are read: the roof, the ends, the band between the windows.
    private static readonly Vector2 PlainUv = new(0.15f, 0.06f);

    // How far the roof edges are rounded and the front and rear corners bevelled, m.
    private const float RoofRadius = 0.3f;
    private const float Bevel = 0.12f;

    /// <summary>
    /// The body: one cross-section (walls, roof rounded into them) run along the bus, narrowing at both ends into
    /// bevelled corners. The livery's picture covers each side between the lowest window and the skirt, so a
    /// painted or picked picture never runs across the glass; everything else takes its plain top rows.
    /// </summary>
    private static Mesh BodyMesh(BusDesign bus)
    {
        var b = new MeshBuilder();
        float halfW = bus.Width / 2f, y0 = Ground, y1 = bus.Height, z0 = -bus.Length / 2f, z1 = bus.Length / 2f;
        float panelTop = y1;
        // The passenger band's lower edge: the cab's own window goes lower, over the picture's front end.
        var windows = BusCabBuilder.SideWindows(bus);
        for (int i = 0; i + 1 < windows.Count; i++) panelTop = MathF.Min(panelTop, windows[i].Bottom);
        Vector2 plain = PlainUv;

        // The section from the left skirt over the roof to the right skirt, each point with its normal.
        var section = new List<(Vector2 P, Vector2 N)>
        {
            (new(-halfW, y0), new(-1f, 0f)), (new(-halfW, panelTop), new(-1f, 0f)), (new(-halfW, y1 - RoofRadius), new(-1f, 0f)),
        };
        const int arc = 3;
        for (int i = 1; i <= arc; i++)
        {
            float a = MathF.PI - i / (float)arc * MathF.PI / 2f;
            var n = new Vector2(MathF.Cos(a), MathF.Sin(a));
            section.Add((new Vector2(-halfW + RoofRadius, y1 - RoofRadius) + n * RoofRadius, n));
        }
        for (int i = section.Count - 1; i >= 0; i--) section.Add((section[i].P with { X = -section[i].P.X }, section[i].N with { X = -section[i].N.X }));

        // Stations along the bus: narrowed at the very ends, full between the bevels.
        Vector2 Inset(Vector2 p) => new(p.X * (halfW - Bevel) / halfW, y0 + (p.Y - y0) * (y1 - Bevel - y0) / (y1 - y0));
        (float Z, bool Narrow, float Lean)[] stations = [(z0, true, -1f), (z0 + Bevel, false, 0f), (z1 - Bevel, false, 0f), (z1, true, 1f)];
        for (int s = 0; s + 1 < stations.Length; s++)
        {
            var (za, narrowA, leanA) = stations[s];
            var (zb, narrowB, leanB) = stations[s + 1];
            for (int i = 0; i + 1 < section.Count; i++)
            {
                var (p0, n0) = section[i];
                var (p1, n1) = section[i + 1];
                if (p0 == p1) continue;
                // The picture lies on the long run of each wall below the windows.
                bool panel = !narrowA && !narrowB && p0.X == p1.X && MathF.Max(p0.Y, p1.Y) <= panelTop + 1e-4f;
                Vector2 Uv(Vector2 p, float z) => !panel ? plain
                    : new Vector2(p.X < 0f ? (z1 - z) / bus.Length : (z - z0) / bus.Length, (panelTop - p.Y) / (panelTop - y0));
                Vector3 V(Vector2 p, bool narrow) { Vector2 q = narrow ? Inset(p) : p; return new Vector3(q.X, q.Y, 0f); }
                Vector3 N(Vector2 n, float lean) => Vector3.Normalize(new Vector3(n.X, n.Y, lean));
                int a0 = b.AddVertex(V(p0, narrowA) with { Z = za }, N(n0, leanA), Uv(p0, za));
                int a1 = b.AddVertex(V(p1, narrowA) with { Z = za }, N(n1, leanA), Uv(p1, za));
                int b1 = b.AddVertex(V(p1, narrowB) with { Z = zb }, N(n1, leanB), Uv(p1, zb));
                int b0 = b.AddVertex(V(p0, narrowB) with { Z = zb }, N(n0, leanB), Uv(p0, zb));
                var mid = (n0 + n1) / 2f;
                b.AddQuad(a0, a1, b1, b0, new Vector3(mid.X, mid.Y, (leanA + leanB) / 2f));
            }
        }
        // The two end faces fill the narrowed section; the floor closes the bottom.
        foreach (float end in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var n = new Vector3(0f, 0f, end);
            int centre = b.AddVertex(new Vector3(0f, (y0 + y1) / 2f, end > 0 ? z1 : z0), n, plain);
            int first = b.VertexCount;
            foreach (var (p, _) in section) { Vector2 q = Inset(p); b.AddVertex(new Vector3(q.X, q.Y, end > 0 ? z1 : z0), n, plain); }
            for (int i = 0; i + 1 < section.Count; i++) b.AddTriangle(centre, first + i, first + i + 1, n);
            b.AddTriangle(centre, first + section.Count - 1, first, n);
        }
        Quad(b, new(-halfW, y0, z1 - Bevel), new(halfW, y0, z1 - Bevel), new(halfW, y0, z0 + Bevel), new(-halfW, y0, z0 + Bevel), -Vector3.UnitY, plain, plain);

        // Air-conditioning pods on the roof over the passengers, in the body's colour with rounded shoulders.
        float podLength = MathF.Min(3.2f, bus.Length * 0.3f), podWidth = bus.Width * 0.55f;
        for (int i = 0; i < (bus.Length >= 10f ? 2 : 1); i++)
        {
            float zc = bus.Length >= 10f ? (i == 0 ? -bus.Length * 0.22f : bus.Length * 0.12f) : -bus.Length * 0.1f;
            AddPod(b, new Vector3(0f, y1, zc), new Vector3(podWidth, 0.24f, podLength), plain);
        }
        return b.ToMesh("badan-" + bus.Id);
    }

    // A low box on the roof whose long top edges are cut at 45°.
    private static void AddPod(MeshBuilder b, Vector3 baseCentre, Vector3 size, Vector2 uv)
    {
        float hw = size.X / 2f, h = size.Y, c = size.Y * 0.5f, za = baseCentre.Z - size.Z / 2f, zb = baseCentre.Z + size.Z / 2f;
        Vector2[] outline = [new(-hw, 0f), new(-hw, h - c), new(-hw + c, h), new(hw - c, h), new(hw, h - c), new(hw, 0f)];
        for (int i = 0; i + 1 < outline.Length; i++)
        {
            Vector2 p0 = outline[i], p1 = outline[i + 1];
            Vector2 d = p1 - p0;
            var n = Vector3.Normalize(new Vector3(d.Y, -d.X, 0f));
            Quad(b, baseCentre + new Vector3(p0.X, p0.Y, zb), baseCentre + new Vector3(p1.X, p1.Y, zb), baseCentre + new Vector3(p1.X, p1.Y, za),
                baseCentre + new Vector3(p0.X, p0.Y, za), n, uv, uv);
        }
        foreach (float end in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var n = new Vector3(0f, 0f, end);
            float z = end > 0 ? zb : za;
            int first = b.VertexCount;
            foreach (Vector2 p in outline) b.AddVertex(baseCentre + new Vector3(p.X, p.Y, z), n, uv);
            for (int i = 1; i + 1 < outline.Length; i++) b.AddTriangle(first, first + i, first + i + 1, n);
        }
    }

    /// <summary>
    /// Window panes just outside the body: a band along each side (two for a double-decker), the cab's windows and the
    /// windscreen. The band shows the painted inside (pillars, seats, passengers); the driver's window shows the driver.
    /// </summary>
    private static Mesh GlassMesh(BusDesign bus)
    {
        var b = new MeshBuilder();
        float out_ = 0.015f;
        float x0 = -bus.Width / 2f - out_, x1 = bus.Width / 2f + out_;
        var windows = BusCabBuilder.SideWindows(bus);
        for (int i = 0; i < windows.Count; i++)
        {
            var (bot, top, z0, z1) = windows[i];
            bool cab = i == windows.Count - 1;
            // Both sides read from the front of the bus at u = 0, so the band's pillars stand at the same places.
            Vector2 leftMin = cab ? Livery.GlassPlainMin : Vector2.Zero, leftMax = cab ? Livery.GlassPlainMax : Livery.GlassBandMax;
            Vector2 rightMin = cab ? Livery.GlassDriverMin : Vector2.Zero, rightMax = cab ? Livery.GlassDriverMax : Livery.GlassBandMax;
            Quad(b, new(x0, top, z1), new(x0, top, z0), new(x0, bot, z0), new(x0, bot, z1), -Vector3.UnitX, leftMin, leftMax);
            Quad(b, new(x1, top, z0), new(x1, top, z1), new(x1, bot, z1), new(x1, bot, z0), Vector3.UnitX, rightMin, rightMax);
            if (!cab) FlipU(b, 4, rightMin, rightMax);
        }
        float zf = bus.Length / 2f + out_;
        float wx = bus.Width / 2f - 0.2f;
        var (wsBottom, wsTop) = BusCabBuilder.Windscreen(bus);
        Quad(b, new(-wx, wsTop, zf), new(wx, wsTop, zf), new(wx, wsBottom, zf), new(-wx, wsBottom, zf), Vector3.UnitZ, Livery.GlassPlainMin, Livery.GlassPlainMax);
        float zr = -bus.Length / 2f - out_;
        Quad(b, new(wx, bus.Height - 0.5f, zr), new(-wx, bus.Height - 0.5f, zr), new(-wx, bus.Height - 1.3f, zr), new(wx, bus.Height - 1.3f, zr),
            -Vector3.UnitZ, Livery.GlassPlainMin, Livery.GlassPlainMax);
        return b.ToMesh("kaca-" + bus.Id);
    }

    // Mirrors the picture across the last quad: its corners were given in the order top-left, top-right, bottom-right, bottom-left.
    private static void FlipU(MeshBuilder b, int corners, Vector2 min, Vector2 max)
    {
        int first = b.VertexCount - corners;
        b.SetUv(first, new Vector2(max.X, min.Y));
        b.SetUv(first + 1, min);
        b.SetUv(first + 2, new Vector2(min.X, max.Y));
        b.SetUv(first + 3, max);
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

    // A box in the body's plain paint.
    private static Mesh PaintedBox(Vector3 size)
    {
        var b = new MeshBuilder();
        AddBox(b, Vector3.Zero, size, PlainUv, PlainUv);
        return b.ToMesh("panel-badan");
    }

    // A box of glass that takes only the plain tinted part of the glass picture.
    private static Mesh GlassBox(Vector3 size)
    {
        var b = new MeshBuilder();
        AddBox(b, Vector3.Zero, size, Livery.GlassPlainMin, Livery.GlassPlainMax);
        return b.ToMesh("kaca-pintu");
    }

    private static void AddBox(MeshBuilder b, Vector3 centre, Vector3 size) => AddBox(b, centre, size, Vector2.Zero, Vector2.One);

    private static void AddBox(MeshBuilder b, Vector3 centre, Vector3 size, Vector2 uvMin, Vector2 uvMax)
    {
        Vector3 h = size / 2f;
        Vector3 c = centre;
        Quad(b, c + new Vector3(-h.X, h.Y, h.Z), c + new Vector3(h.X, h.Y, h.Z), c + new Vector3(h.X, -h.Y, h.Z), c + new Vector3(-h.X, -h.Y, h.Z), Vector3.UnitZ, uvMin, uvMax);
        Quad(b, c + new Vector3(h.X, h.Y, -h.Z), c + new Vector3(-h.X, h.Y, -h.Z), c + new Vector3(-h.X, -h.Y, -h.Z), c + new Vector3(h.X, -h.Y, -h.Z), -Vector3.UnitZ, uvMin, uvMax);
        Quad(b, c + new Vector3(-h.X, h.Y, -h.Z), c + new Vector3(h.X, h.Y, -h.Z), c + new Vector3(h.X, h.Y, h.Z), c + new Vector3(-h.X, h.Y, h.Z), Vector3.UnitY, uvMin, uvMax);
        Quad(b, c + new Vector3(-h.X, h.Y, -h.Z), c + new Vector3(-h.X, h.Y, h.Z), c + new Vector3(-h.X, -h.Y, h.Z), c + new Vector3(-h.X, -h.Y, -h.Z), -Vector3.UnitX, uvMin, uvMax);
        Quad(b, c + new Vector3(h.X, h.Y, h.Z), c + new Vector3(h.X, h.Y, -h.Z), c + new Vector3(h.X, -h.Y, -h.Z), c + new Vector3(h.X, -h.Y, h.Z), Vector3.UnitX, uvMin, uvMax);
    }
}
