/*
 * Turns one vehicle design into a scene-object template. Build is the entry: a branch for the
 * design's kind fills a HullBuilder with simple solids, the hull becomes one painted mesh, and the
 * physics, wheels and control components are then hung on the same root. The shape helpers only
 * add to the hull they are handed, except Trailer, which makes a hull and child object of its own.
 * Paint, rim, tyre meshes and the bus-window picture are static, so a change to one of them
 * reaches all templates that use it.
 */
using System.Numerics;
using SopirNusantara.Content.Buses;
using SopirNusantara.Engine;
using SopirNusantara.Game.Traffic;

namespace SopirNusantara.Content.Traffic;

/// <summary>
/// Makes a traffic vehicle's template in code: a body of flat-shaded hulls in vertex colours (one mesh, one shared
/// material), drawn wheels that follow the physical ones, a rigid body with one collider, four road wheels (two for a
/// motorcycle, whose body never tips), the drive model for cars, its forward probe, and for the truck its trailer.
/// The origin is on the ground halfway along; +Z is the front, +X the right.
/// </summary>
public static class TrafficVehicleBuilder
{
    /// <summary>
    /// One instance serves the body, trailer, tyres and rims of all vehicles, so a vehicle's own
    /// colours have to be in its mesh vertices; a colour set here would apply to the whole traffic
    /// at once.
    /// </summary>
    public static readonly Material Paint = new("lalu-lintas") { Color = Vector4.One };
    private static readonly Vector4 Glass = new(0.16f, 0.22f, 0.28f, 1f);
    private static readonly Vector4 Dark = new(0.1f, 0.1f, 0.11f, 1f);
    private static readonly Vector4 HeadLamp = new(0.96f, 0.94f, 0.82f, 1f);
    private static readonly Vector4 TailLamp = new(0.78f, 0.06f, 0.05f, 1f);
    private static readonly Vector4 Skin = new(0.62f, 0.45f, 0.32f, 1f);
    /// <summary>
    /// Holds near and far tyres in one table: near meshes under a positive key, far ones under the
    /// same key negated. With concurrent builds GetOrAdd may run a factory twice, but keeps and
    /// returns a single mesh per key.
    /// </summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<float, Mesh> s_tyres = new();
    /// <summary>
    /// A unit-like rim, 1 m across and 0.26 m wide, that DrawnWheel scales to each wheel, so one
    /// mesh fits all sizes.
    /// </summary>
    private static readonly Mesh s_rim = MeshBuilder.Cylinder(0.5f, 0.26f, 10, new Vector4(0.72f, 0.73f, 0.75f, 1f), "velg-lalu-lintas");

    /// <summary>A vehicle's template; a small bus's windows drawn with the given material (a new one if none).</summary>
    public static SceneObject Build(TrafficVehicleDesign d, Material? busWindows = null)
    {
        // The root stays at the ground-level origin, and the parts below are placed in its
        // coordinates.
        var root = new SceneObject(d.Name);
        // These are the full sizes, hence the l / 2f and w / 2f below. The shape helpers use the
        // same letters for half the length and half the width, so an expression can't be moved
        // between them unchanged.
        float l = d.Length, w = d.Width, h = d.Height;
        var hull = new HullBuilder();
        SceneObject? trailer = null;
        // There is no default branch: a kind without a case would pass silently and get wheels and
        // a collider but an empty body. Each new kind needs its line here.
        switch (d.Kind)
        {
            case TrafficVehicleKind.Hatchback: Car(hull, d, 0.15f, 1.1f, 0.3f, 1.9f, 0.95f); break;
            case TrafficVehicleKind.Sedan: Car(hull, d, 1.0f, 1.3f, 1.4f, 2.0f, 0.95f); break;
            case TrafficVehicleKind.Taxi:
                // The same figures as the sedan's, so a change to the sedan's shape has to be
                // repeated here. The roof sign stands on top of the design height, 0.17 m above
                // the collider.
                Car(hull, d, 1.0f, 1.3f, 1.4f, 2.0f, 0.95f);
                hull.Block(new Vector3(-0.28f, h, -0.35f), new Vector3(0.28f, h + 0.17f, -0.1f), d.Accent);
                break;
            case TrafficVehicleKind.PeopleCarrier: Car(hull, d, 0.2f, 1.0f, 0.3f, 1.6f, 1.0f); break;
            case TrafficVehicleKind.Angkot: Angkot(hull, d); break;
            case TrafficVehicleKind.Pickup: Pickup(hull, d); break;
            case TrafficVehicleKind.BoxTruck:
                Cab(hull, d, l / 2f - 1.9f, l / 2f, 2.7f, d.Paint);
                // The load box stops 2.05 m behind the front while the cab reaches back 1.9 m,
                // which leaves a 0.15 m gap between them.
                hull.Block(new Vector3(-w / 2f, 0.9f, -l / 2f), new Vector3(w / 2f, h, l / 2f - 2.05f), d.Accent);
                // The stripe is 1 cm proud of the box on each side; flush with it, the two faces
                // would lie in one plane and flicker.
                hull.Block(new Vector3(-w / 2f - 0.01f, 2.2f, -l / 2f + 0.3f), new Vector3(w / 2f + 0.01f, 2.45f, l / 2f - 2.3f), d.Paint);
                break;
            case TrafficVehicleKind.Tanker:
                Cab(hull, d, l / 2f - 2.0f, l / 2f, 2.7f, d.Accent);
                hull.Tank(1.95f, 1.08f, -l / 2f + 0.15f, l / 2f - 2.25f, d.Paint);
                hull.Block(new Vector3(-1.1f, 1.75f, -l / 2f + 0.4f), new Vector3(1.1f, 2.05f, l / 2f - 2.5f), d.Accent);
                break;
            case TrafficVehicleKind.Tipper:
                Cab(hull, d, l / 2f - 2.0f, l / 2f, 2.8f, d.Paint);
                hull.Block(new Vector3(-w / 2f, 0.9f, -l / 2f), new Vector3(w / 2f, 1.1f, l / 2f - 2.15f), HullBuilder.Shade(d.Paint, 0.7f));
                // The two side walls, each 0.1 m thick and measured inwards from the vehicle's
                // edge: s below zero gives the left wall, otherwise the right.
                foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
                    hull.Block(new Vector3(s < 0 ? -w / 2f : w / 2f - 0.1f, 1.1f, -l / 2f), new Vector3(s < 0 ? -w / 2f + 0.1f : w / 2f, h - 0.3f, l / 2f - 2.15f), d.Paint);
                hull.Block(new Vector3(-w / 2f, 1.1f, l / 2f - 2.3f), new Vector3(w / 2f, h, l / 2f - 2.15f), d.Paint);
                hull.Block(new Vector3(-w / 2f, 1.1f, -l / 2f), new Vector3(w / 2f, h - 0.3f, -l / 2f + 0.1f), d.Paint);
                // The load starts at the inner faces of the four walls and narrows upwards. It
                // ends at h - 0.15, which is 0.15 m above the side and tail boards (h - 0.3) but
                // below the headboard (h).
                hull.Tapered(1.1f, h - 0.15f, -w / 2f + 0.1f, w / 2f - 0.1f, -l / 2f + 0.1f, l / 2f - 2.3f, -w / 2f + 0.5f, w / 2f - 0.5f, -l / 2f + 0.9f, l / 2f - 3.2f, d.Accent);
                break;
            case TrafficVehicleKind.SmallBus: SmallBus(hull, d); break;
            case TrafficVehicleKind.Motorcycle: Motorcycle(hull, d); break;
            case TrafficVehicleKind.TruckWithTrailer:
                Cab(hull, d, l / 2f - 2.2f, l / 2f, 3.0f, d.Paint);
                // Its top at 1.15 m reaches into the trailer's deck, which starts at 1.0 m, so no
                // daylight shows between them. The hitch point set further down lies within this
                // block.
                hull.Block(new Vector3(-0.6f, 0.8f, l / 2f - 5.4f), new Vector3(0.6f, 1.15f, l / 2f - 2.2f), Dark); // the fifth wheel
                trailer = Trailer(root, d);
                break;
        }
        // This comes after the switch because the mesh is taken from the finished hull; a solid
        // added to the hull later would not be in it.
        AddPart(root, "Badan", hull.ToMesh("badan-" + d.Label), Paint);
        if (d.Kind == TrafficVehicleKind.SmallBus)
        {
            // Near, the window band shows the seats and the people in them, lit inside at night.
            Renderer band = AddPart(root, "Kaca", WindowBand(d), busWindows ?? NewBusWindows());
            // Past this distance the band is not drawn and the dark glass block already in the
            // hull shows instead, which is why SmallBus keeps that block.
            band.DrawDistance = WindowDetailDistance;
            band.CastShadows = false;
        }

        RigidBody rb = root.AddComponent<RigidBody>();
        rb.Mass = d.Mass;
        // A quarter of the height, but at most 0.55 m: a car 1.45 m high gets 0.36 m, and anything
        // taller than 2.2 m gets the cap. The low centre keeps tall trucks from rolling over in
        // bends.
        rb.CenterOfMass = new Vector3(0f, d.IsTwoWheeler ? 0.5f : MathF.Min(0.55f, h * 0.25f), 0f);
        rb.AngularDamping = 0.02f;
        rb.FreezeRotation = d.IsTwoWheeler;
        SceneObject shell = root.AddChild("Rangka");
        // The collider starts above the ground so that the wheels, not the box, carry the vehicle.
        // With a 0.3 m wheel and a height of 1.45 m it runs from 0.27 m up, is 1.18 m high and has
        // its centre at 0.86 m.
        float bottom = d.IsTwoWheeler ? 0.3f : d.WheelRadius * 0.9f;
        shell.LocalPosition = new Vector3(0f, (bottom + h) / 2f, 0f);
        // A single box over the full design length, so for a truck with a trailer it covers the
        // trailer as well. A two-wheeler gets a fixed width of 0.6 m whatever its design says.
        shell.AddComponent<BlockCollider>().Size = new Vector3(d.IsTwoWheeler ? 0.6f : w, h - bottom, l);

        AddWheels(root, d);
        if (!d.IsTwoWheeler)
        {
            // Both torques grow with the mass, so a loaded truck and a small car have the same
            // torque per kilogram. Two-wheelers get no drive model here.
            CarDriveModel drive = root.AddComponent<CarDriveModel>();
            drive.FullTorque = 2.2f * d.Mass;
            drive.BrakeTorque = 2.5f * d.Mass;
            drive.TopSpeed = 22f;
        }
        TrafficCarSense sense = root.AddComponent<TrafficCarSense>();
        // Half sizes, taken from the same design as the body; changing the design's length or
        // width keeps body and probe in step.
        sense.HalfLength = l / 2f;
        sense.HalfWidth = w / 2f;
        // The hitch point is in the root's coordinates, 4.8 m behind the front and 1.1 m up. The
        // trailer's mesh is drawn in that same frame, so moving the trailer's shape means checking
        // this point too.
        if (trailer != null) root.AddComponent(new TrailerHitch { Trailer = trailer, HitchPoint = new Vector3(0f, 1.1f, l / 2f - 4.8f) });
        return root;
    }

    // A car's body: a waist-high block, a glass cabin tapering to its roof, bumpers and lamps.
    private static void Car(HullBuilder hull, TrafficVehicleDesign d, float rearInset, float frontInset, float roofRear, float roofFront, float waist)
    {
        // From here on l and w are half sizes. The insets are measured inwards from the ends: a
        // sedan 4.4 m long has its cabin from -1.2 to 0.9 at the waist and its roof from -0.8 to
        // 0.2, so the windscreen leans over 0.7 m and the rear window over 0.4 m. Rear and front
        // insets together must stay below the length.
        float l = d.Length / 2f, w = d.Width / 2f, h = d.Height, bottom = d.WheelRadius * 0.9f;
        hull.Tapered(bottom, waist, -w, w, -l, l, -w + 0.02f, w - 0.02f, -l + 0.05f, l - 0.1f, d.Paint);
        hull.Tapered(waist, h - 0.07f, -w + 0.06f, w - 0.06f, -l + rearInset, l - frontInset, -w + 0.2f, w - 0.2f, -l + roofRear, l - roofFront, Glass);
        hull.Block(new Vector3(-w + 0.2f, h - 0.07f, -l + roofRear + 0.02f), new Vector3(w - 0.2f, h, l - roofFront - 0.02f), d.Paint);
        Ends(hull, d, bottom, waist);
    }

    private static void Ends(HullBuilder hull, TrafficVehicleDesign d, float bottom, float lampY)
    {
        float l = d.Length / 2f, w = d.Width / 2f;
        // The bumpers stand 6 cm beyond the design length and 2 cm beyond each side, so the drawn
        // car is slightly larger than its collider.
        hull.Block(new Vector3(-w - 0.02f, bottom, l - 0.05f), new Vector3(w + 0.02f, bottom + 0.2f, l + 0.06f), Dark);
        hull.Block(new Vector3(-w - 0.02f, bottom, -l - 0.06f), new Vector3(w + 0.02f, bottom + 0.2f, -l + 0.05f), Dark);
        foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
        {
            // The lamps are set in from the edges and hang just below lampY, so callers pass the
            // height of the body's upper edge or a little less.
            float x = s * (w - 0.28f);
            hull.Block(new Vector3(x - 0.18f, lampY - 0.2f, l - 0.02f), new Vector3(x + 0.18f, lampY - 0.06f, l + 0.03f), HeadLamp);
            hull.Block(new Vector3(x - 0.14f, lampY - 0.22f, -l - 0.03f), new Vector3(x + 0.14f, lampY - 0.06f, -l + 0.02f), TailLamp);
        }
    }

    // A truck's cab from z0 to z1: a painted box with its windscreen and side windows, on a dark chassis.
    private static void Cab(HullBuilder hull, TrafficVehicleDesign d, float z0, float z1, float top, Vector4 colour)
    {
        float l = d.Length / 2f, w = d.Width / 2f;
        // Only the painted cab lies between z0 and z1. The chassis, like the tail lamps below,
        // reaches back to the design's rear end, under whatever load the caller adds.
        hull.Block(new Vector3(-w * 0.8f, 0.5f, -l + 0.2f), new Vector3(w * 0.8f, 0.9f, z1 - 0.3f), Dark);
        hull.Block(new Vector3(-w, 0.6f, z0), new Vector3(w, top, z1), colour);
        hull.Block(new Vector3(-w + 0.12f, top - 1.05f, z1 - 0.02f), new Vector3(w - 0.12f, top - 0.2f, z1 + 0.02f), Glass);
        // One block through the whole cab makes both side windows: it sticks out 2 cm on each
        // side, and the part inside is hidden by the cab.
        hull.Block(new Vector3(-w - 0.02f, top - 1.0f, z0 + 0.25f), new Vector3(w + 0.02f, top - 0.25f, z1 - 0.35f), Glass);
        hull.Block(new Vector3(-w, 0.5f, z1 - 0.05f), new Vector3(w, 0.75f, z1 + 0.08f), Dark);
        foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
        {
            float x = s * (w - 0.3f);
            hull.Block(new Vector3(x - 0.2f, 0.85f, z1 - 0.02f), new Vector3(x + 0.2f, 1.05f, z1 + 0.03f), HeadLamp);
            hull.Block(new Vector3(x - 0.15f, 0.7f, -l - 0.03f), new Vector3(x + 0.15f, 0.95f, -l + 0.02f), TailLamp);
        }
    }

    private static void Angkot(HullBuilder hull, TrafficVehicleDesign d)
    {
        float l = d.Length / 2f, w = d.Width / 2f, h = d.Height, bottom = d.WheelRadius * 0.9f;
        hull.Block(new Vector3(-w, bottom, -l), new Vector3(w, 1.05f, l), d.Paint);
        hull.Tapered(1.05f, h - 0.08f, -w + 0.03f, w - 0.03f, -l + 0.05f, l - 0.45f, -w + 0.1f, w - 0.1f, -l + 0.1f, l - 1.1f, Glass);
        hull.Block(new Vector3(-w + 0.1f, h - 0.08f, -l + 0.1f), new Vector3(w - 0.1f, h, l - 1.12f), d.Paint);
        // The route colours: a band along both sides, and the open doorway on the left.
        hull.Block(new Vector3(-w - 0.015f, 0.72f, -l + 0.1f), new Vector3(w + 0.015f, 0.9f, l - 0.1f), d.Accent);
        // The doorway stands 2 cm out and the colour band 1.5 cm, so the doorway covers the band
        // where they cross. It is added on the -X side alone.
        hull.Block(new Vector3(-w - 0.02f, bottom + 0.15f, -0.4f), new Vector3(-w + 0.05f, h - 0.15f, 0.5f), Dark);
        Ends(hull, d, bottom, 0.95f);
    }

    private static void Pickup(HullBuilder hull, TrafficVehicleDesign d)
    {
        float l = d.Length / 2f, w = d.Width / 2f, h = d.Height, bottom = d.WheelRadius * 0.9f;
        hull.Block(new Vector3(-w, bottom, -l), new Vector3(w, 0.98f, l), d.Paint);
        // The back of the cab, a fixed 2.4 m behind the front, so extra length goes into the load
        // bed. The cargo below takes 0.3 m off each end of the bed, so its length is the design
        // length less 3.0 m, which must stay positive.
        float cab0 = l - 2.4f;
        hull.Tapered(0.98f, h - 0.07f, -w + 0.04f, w - 0.04f, cab0, l - 0.9f, -w + 0.15f, w - 0.15f, cab0 + 0.1f, l - 1.5f, Glass);
        hull.Block(new Vector3(-w + 0.15f, h - 0.07f, cab0 + 0.12f), new Vector3(w - 0.15f, h, l - 1.52f), d.Paint);
        foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
            hull.Block(new Vector3(s < 0 ? -w : w - 0.07f, 0.98f, -l), new Vector3(s < 0 ? -w + 0.07f : w, 1.38f, cab0), d.Paint);
        hull.Block(new Vector3(-w, 0.98f, -l), new Vector3(w, 1.38f, -l + 0.07f), d.Paint);
        // Sacks of rice or crates in the back.
        hull.Block(new Vector3(-w + 0.2f, 0.98f, -l + 0.3f), new Vector3(w - 0.3f, 1.5f, cab0 - 0.3f), d.Accent);
        Ends(hull, d, bottom, 0.92f);
    }

    private static void SmallBus(HullBuilder hull, TrafficVehicleDesign d)
    {
        float l = d.Length / 2f, w = d.Width / 2f, h = d.Height;
        hull.Block(new Vector3(-w, 0.4f, -l), new Vector3(w, 1.25f, l), d.Paint);
        // The glass is 1 cm inside the body and the pillars further down are 2 cm outside it;
        // WindowBand fits its picture between the two.
        hull.Block(new Vector3(-w + 0.01f, 1.25f, -l + 0.05f), new Vector3(w - 0.01f, 2.45f, l - 0.02f), Glass);
        // The roof rounds off into the sides and carries the air-conditioning pod.
        hull.Block(new Vector3(-w, 2.45f, -l), new Vector3(w, h - 0.14f, l), d.Paint);
        hull.Tapered(h - 0.14f, h, -w, w, -l, l, -w + 0.16f, w - 0.16f, -l + 0.1f, l - 0.1f, d.Paint);
        hull.Tapered(h, h + 0.22f, -w * 0.55f, w * 0.55f, -l * 0.6f, -l * 0.05f, -w * 0.45f, w * 0.45f, -l * 0.56f, -l * 0.09f, HullBuilder.Shade(d.Paint, 0.9f));
        hull.Block(new Vector3(-w - 0.015f, 0.8f, -l + 0.2f), new Vector3(w + 0.015f, 0.98f, l - 0.2f), d.Accent);
        hull.Block(new Vector3(-w - 0.015f, 2.5f, -l + 0.3f), new Vector3(w + 0.015f, 2.62f, l - 0.3f), d.Accent);
        // These pillar positions are in metres and do not follow the design's length, unlike the
        // roof pod, which is sized in fractions of it.
        foreach (float z in (ReadOnlySpan<float>)[-2.4f, 0f, 2.4f])
            hull.Block(new Vector3(-w - 0.02f, 1.25f, z - 0.06f), new Vector3(w + 0.02f, 2.45f, z + 0.06f), d.Paint);
        Ends(hull, d, 0.4f, 1.0f);
    }

    /// <summary>The small buses' window band: seats and passengers behind the glass (see <see cref="CabinLights"/>).</summary>
    public static Material NewBusWindows() => new("kaca-bus-lalu-lintas") { MainTexture = s_busWindows };

    /// <summary>
    /// Painted once, when the class is initialised, and shared by the materials NewBusWindows
    /// makes; each call gives a separate material, so one can be changed without the others.
    /// </summary>
    private static readonly Texture s_busWindows = PaintBusWindows();

    /// <summary>Beyond this the small bus shows its plain dark glass.</summary>
    public const float WindowDetailDistance = 70f;

    // Both sides of the passenger band, just outside the hull's glass and under its pillars; the driver's window plain.
    private static Mesh WindowBand(TrafficVehicleDesign d)
    {
        // The band lies 1.2 cm outside the body: 2.2 cm in front of the hull's glass and 0.8 cm
        // behind the faces of the pillars. The front 1.0 m is left out for the driver's window.
        float l = d.Length / 2f, x = d.Width / 2f + 0.012f, z0 = -l + 0.25f, z1 = l - 1.0f, y0 = 1.3f, y1 = 2.42f;
        var b = new MeshBuilder();
        foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var n = new Vector3(s, 0f, 0f);
            // u runs from the rear to the front on both sides, so the seats face forwards on either.
            int i0 = b.AddVertex(new Vector3(s * x, y0, z0), n, new Vector2(0f, 1f));
            // v is 1 at the bottom edge and 0 at the top, to match the picture, whose rows count
            // downwards from the top.
            int i1 = b.AddVertex(new Vector3(s * x, y0, z1), n, new Vector2(1f, 1f));
            int i2 = b.AddVertex(new Vector3(s * x, y1, z1), n, new Vector2(1f, 0f));
            int i3 = b.AddVertex(new Vector3(s * x, y1, z0), n, new Vector2(0f, 0f));
            b.AddQuad(i0, i1, i2, i3, n);
        }
        return b.ToMesh("kaca-" + d.Label);
    }

    private static Texture PaintBusWindows()
    {
        const int w = 256, h = 64;
        var t = new Texture(w, h, null, "kaca bus lalu lintas");
        var p = new Drawing.Painter(t);
        p.Gradient(0, 0, w, h, 0x3A4A58, 0x1C242C);
        // A fixed seed gives the same passengers in each run. The draws are taken in sequence, and
        // an occupied seat takes two more than an empty one, so an added draw changes all the
        // seats after it.
        var random = new GameRandom(41);
        uint[] skins = [0x8A5A3C, 0x6E4630, 0xA06C48];
        uint[] shirts = [0x3050A0, 0xE0E0E0, 0xB03030, 0x40804A, 0xD0A030];
        const int seats = 7;
        for (int i = 0; i < seats; i++)
        {
            // The middle of the seat's share of the width: seat 0 is at column 18 and seat 6 at
            // 237.
            int sx = (int)((i + 0.5f) * w / seats);
            if (random.Value < 0.6f)
            {
                // Shirt, head and hair are painted in this order because the hair overlaps the top
                // two rows of the head. The seat after them is painted whether or not someone sits
                // there.
                p.Rect(sx - 10, 36, 18, 28, shirts[random.Range(0, shirts.Length)]);
                p.Rect(sx - 6, 20, 11, 13, skins[random.Range(0, skins.Length)]);
                p.Rect(sx - 7, 17, 13, 5, 0x1A1410);
            }
            p.Rect(sx + 8, 30, 10, 34, 0x6A2A22);
            p.Rect(sx + 8, 30, 10, 3, 0x8A4A40);
        }
        // Curtains tied at the pillars, the pillars themselves drawn by the body.
        foreach (int x in (ReadOnlySpan<int>)[0, w / 3, 2 * w / 3, w - 1])
        {
            // At the two ends one curtain of the pair falls outside the picture: x = 0 gives
            // columns from -8, and x = 255 gives columns from 257.
            p.Rect(x - 8, 2, 6, 20, 0x2A7A5A, 200);
            p.Rect(x + 2, 2, 6, 20, 0x2A7A5A, 200);
        }
        return t;
    }

    private static void Motorcycle(HullBuilder hull, TrafficVehicleDesign d)
    {
        // The machine and rider have fixed measures. Of the design's sizes only the height counts,
        // as the top of the helmet, and it must be above 1.47 m; length and wheelbase affect the
        // collider and wheels but not this shape.
        hull.Block(new Vector3(-0.12f, 0.35f, -0.6f), new Vector3(0.12f, 0.62f, 0.55f), Dark);
        hull.Tapered(0.62f, 0.88f, -0.16f, 0.16f, 0.05f, 0.55f, -0.12f, 0.12f, 0.1f, 0.45f, d.Paint);
        hull.Block(new Vector3(-0.15f, 0.62f, -0.7f), new Vector3(0.15f, 0.8f, 0.05f), d.Paint);
        hull.Block(new Vector3(-0.14f, 0.8f, -0.55f), new Vector3(0.14f, 0.88f, 0.0f), Dark); // seat
        hull.Block(new Vector3(-0.35f, 1.0f, 0.5f), new Vector3(0.35f, 1.04f, 0.55f), Dark); // handlebar
        hull.Block(new Vector3(-0.04f, 0.55f, 0.5f), new Vector3(0.04f, 1.0f, 0.56f), Dark);
        hull.Block(new Vector3(-0.1f, 0.75f, 0.6f), new Vector3(0.1f, 0.9f, 0.66f), HeadLamp);
        hull.Block(new Vector3(-0.08f, 0.7f, -0.74f), new Vector3(0.08f, 0.8f, -0.69f), TailLamp);
        // The rider: legs astride, jacket, arms to the bars, helmet.
        hull.Block(new Vector3(-0.24f, 0.5f, -0.3f), new Vector3(0.24f, 0.9f, 0.1f), new Vector4(0.2f, 0.22f, 0.3f, 1f));
        hull.Tapered(0.9f, 1.42f, -0.21f, 0.21f, -0.35f, -0.05f, -0.18f, 0.18f, -0.3f, -0.05f, d.Accent);
        hull.Tapered(1.15f, 1.35f, -0.26f, 0.26f, -0.1f, 0.5f, -0.26f, 0.26f, -0.15f, 0.35f, d.Accent);
        hull.Block(new Vector3(-0.06f, 1.42f, -0.25f), new Vector3(0.06f, 1.47f, -0.13f), Skin);
        hull.Tapered(1.47f, d.Height, -0.14f, 0.14f, -0.34f, -0.04f, -0.1f, 0.1f, -0.3f, -0.08f, d.Paint);
    }

    private static SceneObject Trailer(SceneObject root, TrafficVehicleDesign d)
    {
        float l = d.Length / 2f, w = d.Width / 2f, h = d.Height;
        var hull = new HullBuilder();
        // The trailer's front is 0.25 m behind the cab, whose back is 2.2 m from the front of the
        // vehicle.
        float front = l - 2.45f;
        hull.Block(new Vector3(-w, 1.0f, -l), new Vector3(w, 1.3f, front), HullBuilder.Shade(d.Accent, 0.6f));
        hull.Block(new Vector3(-w, 1.3f, -l + 0.1f), new Vector3(w, h, front - 0.1f), d.Accent);
        // The ribs stand at fixed places along the combination. The foremost ends at 3.55 m, so
        // the design must be at least 12.2 m long for it to stay on the load box.
        foreach (float z in (ReadOnlySpan<float>)[-4f, -1.5f, 1f, 3.5f])
            hull.Block(new Vector3(-w - 0.02f, 1.3f, z - 0.05f), new Vector3(w + 0.02f, h, z + 0.05f), HullBuilder.Shade(d.Accent, 0.8f));
        hull.Block(new Vector3(-w * 0.7f, 0.5f, -l + 0.3f), new Vector3(w * 0.7f, 1.0f, -l + 3.5f), Dark);
        foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
            hull.Block(new Vector3(s * (w - 0.3f) - 0.15f, 0.9f, -l - 0.03f), new Vector3(s * (w - 0.3f) + 0.15f, 1.15f, -l + 0.02f), TailLamp);
        SceneObject trailer = root.AddChild("Gandengan");
        AddPart(trailer, "Bak", hull.ToMesh("gandengan-" + d.Label), Paint);
        return trailer;
    }

    private static void AddWheels(SceneObject root, TrafficVehicleDesign d)
    {
        // Suspension travel is half the wheel radius but at least 0.18 m, a floor that applies to
        // wheels under 0.36 m; two-wheelers have a fixed 0.15 m.
        float r = d.WheelRadius, travel = d.IsTwoWheeler ? 0.15f : MathF.Max(0.18f, r * 0.5f);
        int count = d.IsTwoWheeler ? 2 : 4;
        float perWheel = d.Mass * 9.81f / count;
        // Stiff enough for the wheel's share of the weight to press the spring through half its
        // travel, leaving the rest for bumps. With 1200 kg on four wheels and 0.18 m of travel,
        // 2943 N over 0.09 m gives 32700 N/m.
        float spring = perWheel / (travel * 0.5f);
        // The standard damper formula, 2 × ratio × √(stiffness × mass), with a damping ratio of
        // 0.45: the body settles after a bump with a little bounce. For the 1200 kg car it comes
        // to about 2820 N·s/m.
        float damper = 2f * 0.45f * MathF.Sqrt(spring * d.Mass / count);
        // Brings the wheels in under the body: with a width of 1.7 m and a radius of 0.3 m the
        // wheel centres are 0.57 m out, and the 0.22 m tyre ends at 0.68 m, inside the side at
        // 0.85 m.
        float halfTrack = d.IsTwoWheeler ? 0f : d.Width / 2f - 0.22f - r * 0.2f;
        float front = d.Wheelbase / 2f, rear = -d.Wheelbase / 2f;
        // Front wheels first: the drive model steers and drives the first two.
        var places = new List<(string Name, float X, float Z)>();
        if (d.IsTwoWheeler) places.AddRange([("RodaDepan", 0f, front), ("RodaBelakang", 0f, rear)]);
        else places.AddRange([("RodaKiriDepan", -halfTrack, front), ("RodaKananDepan", halfTrack, front), ("RodaKiriBelakang", -halfTrack, rear), ("RodaKananBelakang", halfTrack, rear)]);
        // The two arrays run in parallel: entry i of each is the same wheel, and WheelVisuals
        // receives both, so they must be filled together.
        var physical = new RoadWheel[places.Count];
        var models = new SceneObject[places.Count];
        for (int i = 0; i < places.Count; i++)
        {
            (string name, float x, float z) = places[i];
            SceneObject mount = root.AddChild(name + "Fisik");
            // The mount is one full travel above the drawn wheel's centre, which is at height r.
            mount.LocalPosition = new Vector3(x, r + travel, z);
            RoadWheel wheel = mount.AddComponent<RoadWheel>();
            wheel.Radius = r;
            wheel.SuspensionDistance = travel;
            wheel.Spring = spring;
            wheel.Damper = damper;
            // An eightieth of the vehicle's mass, but at least 8 kg: 1200 kg gives 15 kg, and
            // vehicles under 640 kg get the minimum.
            wheel.WheelMass = MathF.Max(8f, d.Mass / 80f);
            physical[i] = wheel;
            models[i] = DrawnWheel(root, name, new Vector3(x, r, z), r, d.IsTwoWheeler ? 0.12f : 0.22f);
        }
        // The long vehicles' other axles are drawn only.
        if (d.Kind is TrafficVehicleKind.Tanker or TrafficVehicleKind.TruckWithTrailer)
        {
            // Axles 2.2 radii apart leave a gap of a fifth of a radius between the tyres: 0.1 m
            // for a wheel of 0.5 m radius. These wheels go into neither array, so WheelVisuals
            // does not move them.
            float z = d.Kind == TrafficVehicleKind.Tanker ? rear + r * 2.2f : d.Length / 2f - 4.3f;
            foreach (float s in (ReadOnlySpan<float>)[-1f, 1f]) DrawnWheel(root, "RodaTambahan", new Vector3(s * halfTrack, r, z), r, 0.22f);
            if (d.Kind == TrafficVehicleKind.TruckWithTrailer)
                foreach (float s in (ReadOnlySpan<float>)[-1f, 1f]) DrawnWheel(root, "RodaGandengan", new Vector3(s * halfTrack, r, rear + r * 2.2f), r, 0.22f);
        }
        WheelVisuals visuals = root.AddComponent<WheelVisuals>();
        visuals.Wheels = physical;
        visuals.Models = models;
    }

    /// <summary>Wheels farther than this (metres, as a 60° view sees them) are drawn plainer.</summary>
    public const float WheelDetailDistance = 35f;

    private static SceneObject DrawnWheel(SceneObject root, string name, Vector3 at, float radius, float width)
    {
        SceneObject pivot = root.AddChild(name);
        pivot.LocalPosition = at;
        // The key holds both sizes in one number: radius 0.3 and width 0.22 give 30.22. The widths
        // in use are below 1, so they stay in the fraction when the radius is in whole
        // centimetres.
        Mesh tyre = s_tyres.GetOrAdd(radius * 100f + width, _ => MeshBuilder.Cylinder(radius, width, 14, new Vector4(0.08f, 0.08f, 0.09f, 1f), "ban-lalu-lintas"));
        Mesh farTyre = s_tyres.GetOrAdd(-(radius * 100f + width), _ => MeshBuilder.Cylinder(radius, width, 6, new Vector4(0.08f, 0.08f, 0.09f, 1f), "ban-lalu-lintas jauh"));
        Renderer t = AddPart(pivot, "Ban", tyre, Paint);
        // The cylinder's axis is its Y axis; the quarter turn lays it along X, the axle. The turn
        // is on the part and not on the pivot, which leaves the pivot's own rotation free.
        t.Owner.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        // The wheels are most of a car's vertices: a few pixels across, six sides look as round as fourteen, and
        // the rim goes.
        t.FarMesh = farTyre;
        t.FarDistance = WheelDetailDistance;
        Renderer rim = AddPart(pivot, "Velg", s_rim, Paint);
        // The same distance at which the tyre changes to its far mesh, so rim and detail go
        // together.
        rim.DrawDistance = WheelDetailDistance;
        // Under the body's shadow anyway: the sun's picture has no use for them.
        t.CastShadows = rim.CastShadows = false;
        rim.Owner.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        // Scaling comes before the turn, so Y is still the width here. The rim's radius becomes
        // 0.6 of the tyre's, and its width 0.26 × 4.2, or 1.09 times the tyre's, so it shows
        // slightly on both faces.
        rim.Owner.LocalScale = new Vector3(radius * 1.2f, width * 4.2f, radius * 1.2f);
        return pivot;
    }

    /// <summary>
    /// Hands back the renderer so that callers can set distances and shadows, and reach the new
    /// object through its Owner to turn or scale it. The mesh is assigned as shared, not made anew
    /// for the part.
    /// </summary>
    private static Renderer AddPart(SceneObject parent, string name, Mesh mesh, Material material)
    {
        SceneObject o = parent.AddChild(name);
        o.AddComponent<MeshFilter>().SharedMesh = mesh;
        Renderer r = o.AddComponent<Renderer>();
        r.SharedMaterial = material;
        return r;
    }
}
