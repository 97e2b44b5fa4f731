using System.Numerics;
using SopirNusantara.Engine;

namespace SopirNusantara.Content.World;

/// <summary>
/// Houses and shop-houses put together from parts: walls on a plinth, framed windows with sills and sometimes
/// shutters, a door with its step, a porch or an awning, a tiled roof with its overhang, eaves board and ridge, and
/// now and then a fence with a gate, a water tank on legs or a satellite dish. Each variant is seeded, so the towns
/// look the same every run, and each stays inside its plot (a circle of the given radius round its origin). The front
/// faces −z, towards the road.
/// </summary>
internal static class TownBuildings
{
    private static Vector4 C(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);

    private static readonly Vector4 Plinth = C(150, 140, 130), Trim = C(245, 245, 240), Iron = C(40, 42, 46);
    private static readonly Vector4[] s_woods = [C(120, 82, 50), C(90, 60, 40), C(150, 110, 70), C(60, 90, 120)];
    private static readonly Vector4[] s_shutters = [C(40, 110, 80), C(50, 90, 150), C(130, 80, 50)];
    private static readonly Vector4[] s_tanks = [C(40, 90, 170), C(230, 130, 40), C(220, 220, 215)];

    public const float Floor = 0.6f;

    /// <summary>A house of the given wall and roof colours; the seed picks its size, openings and extras.</summary>
    public static (Mesh Near, Mesh Far) House(Vector4 wall, Vector4 roof, int seed)
    {
        var random = new GameRandom(seed * 7919 + 13);
        float w = random.Range(5.2f, 6.0f), d = random.Range(5.4f, 6.0f), h = random.Range(2.8f, 3.2f);
        Vector4 wood = s_woods[random.Range(0, s_woods.Length)];
        var b = new PropBuilder();
        float top = Floor + h, front = -d / 2f;
        b.Box(new Vector3(0f, Floor - 1.05f, 0f), new Vector3(w + 0.3f, 2.1f, d + 0.3f), Plinth);
        b.Box(new Vector3(0f, Floor + h / 2f, 0f), new Vector3(w, h, d), wall);
        // The door off centre, a step before it; windows either side, one on each gable side.
        float doorX = random.Range(-0.6f, 0.6f);
        b.Box(new Vector3(doorX, Floor + 1.05f, front - 0.02f), new Vector3(1.15f, 2.25f, 0.04f), Trim);
        b.Box(new Vector3(doorX, Floor + 1.0f, front - 0.05f), new Vector3(0.95f, 2.05f, 0.04f), wood);
        b.Box(new Vector3(doorX, Floor - 0.15f, front - 0.5f), new Vector3(1.6f, 0.3f, 0.7f), Plinth);
        bool shutters = random.Value < 0.5f;
        Vector4 shutter = s_shutters[random.Range(0, s_shutters.Length)];
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            float x = doorX + side * random.Range(1.5f, 1.8f);
            x = Math.Clamp(x, -w / 2f + 0.8f, w / 2f - 0.8f);
            Window(b, random, new Vector3(x, Floor + 1.55f, front), 1.0f, 1.0f, -Vector3.UnitZ, shutters ? shutter : (Vector4?)null);
            Window(b, random, new Vector3(side * (w / 2f), Floor + 1.55f, random.Range(-0.8f, 0.8f)), 0.9f, 0.9f, new Vector3(side, 0f, 0f), null);
        }
        // A porch roof on two posts over the door, on some.
        if (random.Value < 0.5f)
        {
            float pw = MathF.Min(w - 0.4f, 3.2f);
            foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
                b.Box(new Vector3(doorX * 0.5f + s * pw / 2f, Floor + 1.15f, front - 1.3f), new Vector3(0.12f, 2.3f, 0.12f), Trim);
            Slope(b, new Vector3(doorX * 0.5f, Floor + 2.4f, front - 0.7f), new Vector3(pw + 0.3f, 0.06f, 1.5f), 0.2f, roof);
        }
        // The roof: overhang on every side, a board under its eaves, a ridge of darker tiles.
        float ow = w + 0.9f, od = d + 0.9f, rh = random.Range(1.6f, 2.2f), ridge = random.Value < 0.5f ? 0f : od * random.Range(0.3f, 0.5f);
        b.Box(new Vector3(0f, top - 0.08f, 0f), new Vector3(ow - 0.05f, 0.16f, od - 0.05f), Trim);
        b.Roof(new Vector3(0f, top, 0f), ow, od, rh, ridge, roof);
        Vector4 dark = roof * new Vector4(0.7f, 0.7f, 0.7f, 1f);
        if (ridge > 0f) b.Box(new Vector3(0f, top + rh + 0.03f, 0f), new Vector3(0.16f, 0.1f, ridge + 0.1f), dark);
        else b.Box(new Vector3(0f, top + rh, 0f), new Vector3(0.22f, 0.22f, 0.22f), dark);
        // A low fence with a gate along the front, on some.
        if (random.Value < 0.45f)
        {
            float fz = front - 1.45f, fx = MathF.Min(2.7f, w / 2f);
            Vector4 fence = random.Value < 0.5f ? Trim : wall;
            foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
            {
                float inner = doorX + s * 0.8f, outer = s * fx;
                float len = MathF.Abs(outer - inner);
                if (len > 0.2f) b.Box(new Vector3((inner + outer) / 2f, 0.45f, fz), new Vector3(len, 0.9f, 0.14f), fence);
            }
            b.Box(new Vector3(doorX, 0.5f, fz), new Vector3(1.5f, 0.8f, 0.05f), Iron);
        }
        // A water tank on legs behind, or a dish on the roof.
        float extra = random.Value;
        if (extra < 0.3f)
        {
            // Behind the house on a stand taller than the eaves, so the tap has its fall.
            var at = new Vector3(w / 2f - 0.7f, 0f, d / 2f + 0.85f);
            foreach (var (dx, dz) in (ReadOnlySpan<(float, float)>)[(-0.35f, -0.35f), (0.35f, -0.35f), (0.35f, 0.35f), (-0.35f, 0.35f)])
                b.Box(at + new Vector3(dx, (top + 0.8f) / 2f, dz), new Vector3(0.08f, top + 0.8f, 0.08f), Iron);
            b.Box(at + new Vector3(0f, top + 0.82f, 0f), new Vector3(0.9f, 0.06f, 0.9f), Iron);
            b.Cylinder(at + new Vector3(0f, top + 0.85f, 0f), 0.42f, 1.0f, s_tanks[random.Range(0, s_tanks.Length)]);
        }
        else if (extra < 0.55f)
        {
            var at = new Vector3(-w / 2f + 0.9f, top + 0.6f, -d / 4f);
            b.Box(at + new Vector3(0f, -0.3f, 0f), new Vector3(0.05f, 0.6f, 0.05f), Iron);
            b.Add(s_box, Matrix4x4.CreateScale(0.75f, 0.75f, 0.06f) * Matrix4x4.CreateRotationX(-0.5f) * Matrix4x4.CreateTranslation(at + new Vector3(0f, 0.2f, 0f)), Trim);
        }
        return (b.ToMesh("rumah"), FarHouse(wall, roof, w, d, h, ow, od, rh, ridge));
    }

    // The same house as a few boxes, for far away.
    private static Mesh FarHouse(Vector4 wall, Vector4 roof, float w, float d, float h, float ow, float od, float rh, float ridge)
    {
        var b = new PropBuilder();
        b.Box(new Vector3(0f, Floor - 1.05f, 0f), new Vector3(w + 0.3f, 2.1f, d + 0.3f), Plinth);
        b.Box(new Vector3(0f, Floor + h / 2f, 0f), new Vector3(w, h, d), wall);
        b.Glass = true;
        b.Box(new Vector3(0f, Floor + 1.55f, -d / 2f - 0.03f), new Vector3(w * 0.7f, 0.9f, 0.04f), Vector4.One);
        b.Glass = false;
        b.Roof(new Vector3(0f, Floor + h, 0f), ow, od, rh, ridge, roof);
        return b.ToMesh("rumah jauh");
    }

    /// <summary>
    /// A two-storey shop-house: on the ground floor a shop open behind glass or closed by a rolling shutter, an
    /// awning over the walk and the shop's sign (a row of the signs picture); above, windows behind a balcony.
    /// </summary>
    public static (Mesh Near, Mesh Far) ShopHouse(Vector4 wall, Vector4 roof, Vector4 awning, int seed, int signRow, int signRows)
    {
        var random = new GameRandom(seed * 104729 + 7);
        const float w = 7f, d = 10f, h = 6f;
        float front = -d / 2f, top = Floor + h;
        var b = new PropBuilder();
        b.Box(new Vector3(0f, Floor - 1.05f, 0f), new Vector3(w + 0.2f, 2.1f, d + 0.2f), Plinth);
        b.Box(new Vector3(0f, Floor + h / 2f, 0f), new Vector3(w, h, d), wall);
        // The front pillars and the floor slab between the storeys.
        foreach (float x in (ReadOnlySpan<float>)[-w / 2f + 0.2f, w / 2f - 0.2f])
            b.Box(new Vector3(x, Floor + h / 2f, front - 0.12f), new Vector3(0.4f, h, 0.24f), Trim);
        b.Box(new Vector3(0f, Floor + 3.0f, front - 0.15f), new Vector3(w, 0.3f, 0.3f), Trim);
        if (random.Value < 0.35f)
        {
            // Closed: a rolling shutter, its slats as thin bands.
            b.Box(new Vector3(0f, Floor + 1.35f, front - 0.03f), new Vector3(w - 0.8f, 2.7f, 0.04f), C(150, 152, 156));
            for (int i = 0; i < 6; i++) b.Box(new Vector3(0f, Floor + 0.25f + i * 0.45f, front - 0.06f), new Vector3(w - 0.8f, 0.05f, 0.03f), C(110, 112, 118));
        }
        else
        {
            b.Glass = true;
            b.Box(new Vector3(0f, Floor + 1.3f, front - 0.02f), new Vector3(w - 0.8f, 2.5f, 0.04f), Vector4.One);
            b.Glass = false;
            // Goods on shelves behind the glass.
            for (int i = 0; i < 3; i++) b.Box(new Vector3(0f, Floor + 0.5f + i * 0.7f, front + 0.4f), new Vector3(w - 1.2f, 0.35f, 0.5f), C(200 - i * 40, 120 + i * 30, 60 + i * 50));
        }
        // The awning over the walk, sloping out from under the sign.
        Slope(b, new Vector3(0f, Floor + 2.75f, front - 0.7f), new Vector3(w, 0.06f, 1.4f), 0.3f, awning);
        // Upper floor: windows and a balcony with its railing.
        int windows = random.Value < 0.5f ? 2 : 3;
        float windowWidth = random.Range(0.9f, 1.3f), parapet = random.Range(0.5f, 0.9f);
        for (int i = 0; i < windows; i++)
        {
            float x = (i - (windows - 1) / 2f) * (w - 1.6f) / windows;
            Window(b, random, new Vector3(x, Floor + 4.5f, front), windowWidth, 1.3f, -Vector3.UnitZ, null);
        }
        if (random.Value < 0.6f)
        {
            b.Box(new Vector3(0f, Floor + 3.55f, front - 0.45f), new Vector3(w - 0.6f, 0.12f, 0.9f), Trim);
            b.Box(new Vector3(0f, Floor + 4.1f, front - 0.88f), new Vector3(w - 0.6f, 0.05f, 0.05f), Iron);
            for (int i = 0; i <= 12; i++) b.Box(new Vector3(-w / 2f + 0.3f + i * (w - 0.6f) / 12f, Floor + 3.85f, front - 0.88f), new Vector3(0.04f, 0.5f, 0.04f), Iron);
        }
        // The parapet hides a low roof; a water tank stands on it.
        b.Box(new Vector3(0f, top + parapet / 2f, front + 0.1f), new Vector3(w, parapet, 0.2f), wall);
        b.Roof(new Vector3(0f, top, 0.3f), w + 0.2f, d - 0.4f, 1.4f, d * 0.5f, roof);
        if (random.Value < 0.5f) b.Cylinder(new Vector3(w / 2f - 1f, top + 0.2f, d / 2f - 1.2f), 0.5f, 1.1f, s_tanks[random.Range(0, s_tanks.Length)]);
        // The sign board across the front above the awning: the picture's row of this shop.
        b.Box(new Vector3(0f, Floor + 3.45f, front - 0.08f), new Vector3(w - 0.4f, 0.7f, 0.1f), Iron);
        b.SignQuad(new Vector3(0f, Floor + 3.45f, front - 0.14f), w - 0.6f, 0.62f, new Vector2(0f, signRow / (float)signRows), new Vector2(1f, (signRow + 1) / (float)signRows));
        return (b.ToMesh("ruko"), FarShop(wall, roof, awning));
    }

    private static Mesh FarShop(Vector4 wall, Vector4 roof, Vector4 awning)
    {
        const float w = 7f, d = 10f, h = 6f;
        var b = new PropBuilder();
        b.Box(new Vector3(0f, Floor - 1.05f, 0f), new Vector3(w + 0.2f, 2.1f, d + 0.2f), Plinth);
        b.Box(new Vector3(0f, Floor + h / 2f, 0f), new Vector3(w, h, d), wall);
        b.Box(new Vector3(0f, Floor + 2.75f, -d / 2f - 0.7f), new Vector3(w, 0.1f, 1.4f), awning);
        b.Glass = true;
        b.Box(new Vector3(0f, Floor + 1.3f, -d / 2f - 0.02f), new Vector3(w - 0.8f, 2.5f, 0.04f), Vector4.One);
        b.Box(new Vector3(0f, Floor + 4.5f, -d / 2f - 0.02f), new Vector3(w - 1.6f, 1.2f, 0.04f), Vector4.One);
        b.Glass = false;
        b.Roof(new Vector3(0f, Floor + h, 0.3f), w + 0.2f, d - 0.4f, 1.4f, d * 0.5f, roof);
        return b.ToMesh("ruko jauh");
    }

    // A window in a wall whose outward normal is given: a white frame, the pane (lit at night or not), a sill, shutters if any.
    private static void Window(PropBuilder b, GameRandom random, Vector3 at, float width, float height, Vector3 outward, Vector4? shutters)
    {
        bool alongX = MathF.Abs(outward.Z) > 0.5f;
        Vector3 Size(float across, float up, float depth) => alongX ? new Vector3(across, up, depth) : new Vector3(depth, up, across);
        Vector3 Out(float by) => at + outward * by;
        Vector3 Across(float by) => alongX ? new Vector3(by, 0f, 0f) : new Vector3(0f, 0f, by);
        b.Box(Out(0.02f), Size(width + 0.16f, height + 0.16f, 0.04f), Trim);
        b.Box(Out(0.08f) + new Vector3(0f, -height / 2f - 0.1f, 0f), Size(width + 0.3f, 0.08f, 0.16f), Trim);
        b.Glass = true;
        // Not every room is lit at night: the pane's own shade scales the shared glow.
        float lit = random.Value < 0.65f ? 1f : 0.3f;
        b.Box(Out(0.05f), Size(width, height, 0.03f), new Vector4(lit, lit * 0.95f, lit * 0.9f, 1f));
        b.Glass = false;
        // A cross bar divides the pane.
        b.Box(Out(0.07f), Size(0.05f, height, 0.02f), Trim);
        if (shutters is { } s)
        {
            foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
                b.Box(Out(0.06f) + Across(side * (width / 2f + 0.3f)), Size(0.42f, height + 0.1f, 0.04f), s);
        }
    }

    // A thin slab sloping down towards −z (an awning, a porch roof) by drop over its depth.
    private static void Slope(PropBuilder b, Vector3 centre, Vector3 size, float drop, Vector4 colour) =>
        b.Add(s_box, Matrix4x4.CreateScale(size) * Matrix4x4.CreateRotationX(-MathF.Atan2(drop, size.Z)) * Matrix4x4.CreateTranslation(centre), colour);

    private static readonly Mesh s_box = MeshBuilder.Box(Vector3.One);
}
