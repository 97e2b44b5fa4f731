using System.Numerics;
using SopirNusantara.Content.Drawing;
using SopirNusantara.Engine;

namespace SopirNusantara.Content.World;

/// <summary>
/// What stands along the roads and in the towns besides the houses: the petrol station (forecourt, canopy with its
/// lights, pump islands, shop and price totem) and its pumps, the market hall, the primary school, power poles and
/// the kilometre post. Each kind is one mesh shared by every copy, in the props' vertex colours, with lit panes as the
/// second part and boards as the third (drawn with <see cref="Boards"/>). Fronts face −z, towards the road; each
/// stays inside its plot, a circle of the given radius round its origin.
/// </summary>
public sealed class RoadsideProps
{
    private static Vector4 C(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);

    private static readonly Vector4 White = C(242, 242, 238), Red = C(200, 32, 36), Grey = C(150, 150, 146), Dark = C(44, 46, 50);
    private static readonly Vector4 Slab = C(168, 166, 160), Green = C(36, 130, 80), Wood = C(120, 82, 50);

    /// <summary>Plot radii round each building's origin.</summary>
    public const float StationPlot = 14f, MarketPlot = 11f, SchoolPlot = 12.5f;

    /// <summary>The rows of <see cref="Boards"/>, top to bottom.</summary>
    private static readonly string[] s_boardTexts = ["SPBU", "MINIMARKET", "PASAR", "SEKOLAH DASAR", "BENSIN SOLAR"];

    private const int BoardRowPixels = 32, DigitRowPixels = 32, NameRowPixels = 24;

    /// <summary>Where the pumps stand on the forecourt, in the station's frame: two islands of two, along x.</summary>
    public static readonly Vector3[] PumpSpots = [new(-2.2f, 0f, -0.2f), new(2.2f, 0f, -0.2f), new(-2.2f, 0f, 4.4f), new(2.2f, 0f, 4.4f)];

    /// <summary>The size of one pump, for its collider.</summary>
    public static readonly Vector3 PumpSize = new(0.7f, 1.9f, 0.5f);

    /// <summary>How high the forecourt's top stands over its lowest corner, m.</summary>
    public const float ForecourtTop = 0.12f;

    public RoadsideProps(IReadOnlyList<string> townNames)
    {
        _names = [.. townNames];
        Boards = new Material("papan pinggir jalan", Shader.Unlit) { MainTexture = PaintBoards(_names) };
        Station = BuildStation();
        Pump = BuildPump();
        Market = BuildMarket();
        School = BuildSchool();
        Pole = BuildPole();
        FarStation = new PropBuilder().Box(new Vector3(0f, ForecourtTop - 1.2f, 1.5f), new Vector3(24f, 2.4f, 17f), Slab)
            .Box(new Vector3(0f, 5.6f, 2.1f), new Vector3(13f, 1f, 9f), White).Box(new Vector3(0f, ForecourtTop + 1.8f, 8f), new Vector3(10f, 3.6f, 4.4f), C(236, 236, 230))
            .Box(new Vector3(-10.5f, ForecourtTop + 3.5f, -6.5f), new Vector3(2.4f, 7f, 0.3f), Red).ToMesh("spbu jauh");
        FarMarket = new PropBuilder().Box(new Vector3(0f, -1f, 0f), new Vector3(18.4f, 2.3f, 12.4f), C(150, 146, 140))
            .Roof(new Vector3(0f, 4.2f, 0f), 19.4f, 13f, 1.8f, 19f, C(44, 118, 160)).ToMesh("pasar jauh");
        FarSchool = new PropBuilder().Box(new Vector3(0f, 1.2f, 3f), new Vector3(20.4f, 3.8f, 7.4f), C(246, 244, 236))
            .Roof(new Vector3(0f, 3.8f, 2.5f), 21f, 10.4f, 2.2f, 12f, C(170, 80, 50)).ToMesh("sekolah jauh");
    }

    /// <summary>The station, market and school as drawn far off and in the sun's picture.</summary>
    public Mesh FarStation { get; }
    public Mesh FarMarket { get; }
    public Mesh FarSchool { get; }

    private readonly string[] _names;

    /// <summary>The boards' picture: the building names, then a row of digits, then a row per town name for the posts.</summary>
    public Material Boards { get; }

    public Mesh Station { get; }
    public Mesh Pump { get; }
    public Mesh Market { get; }
    public Mesh School { get; }
    public Mesh Pole { get; }

    /// <summary>How high the wires hang on a pole: the two crossarm ends and the telephone line lower down.</summary>
    public static readonly Vector3[] WireFixings = [new(-0.75f, 8.55f, 0f), new(0.75f, 8.55f, 0f), new(0f, 6.9f, 0.14f)];

    private const int BoardsWidth = 256;

    private static int BoardsHeight(int towns) => BoardRowPixels * s_boardTexts.Length + DigitRowPixels + NameRowPixels * towns;

    private static Texture PaintBoards(string[] names)
    {
        var t = new Texture(BoardsWidth, BoardsHeight(names.Length), null, "papan pinggir jalan");
        var p = new Painter(t);
        uint[] boards = [0xC81E24, 0x1E5AC8, 0x1E8A50, 0xF4F4F0, 0x202428];
        uint[] inks = [0xFFFFFF, 0xFFFFFF, 0xFFF0A0, 0xC81E24, 0xF0C040];
        for (int i = 0; i < s_boardTexts.Length; i++)
        {
            int y = i * BoardRowPixels;
            p.Rect(0, y, BoardsWidth, BoardRowPixels, 0xF4F4F0);
            p.Rect(2, y + 2, BoardsWidth - 4, BoardRowPixels - 4, boards[i]);
            p.TextCentred(s_boardTexts[i], BoardsWidth / 2, y + 9, BoardsWidth - 12, 2, inks[i]);
        }
        // The posts' numbers: ten cells of black digits on white.
        int dy = s_boardTexts.Length * BoardRowPixels;
        p.Rect(0, dy, BoardsWidth, DigitRowPixels, 0xF4F4F0);
        for (int d = 0; d < 10; d++) p.TextCentred(((char)('0' + d)).ToString(), d * 24 + 12, dy + 6, 22, 3, 0x101010);
        for (int i = 0; i < names.Length; i++)
        {
            int y = dy + DigitRowPixels + i * NameRowPixels;
            p.Rect(0, y, BoardsWidth, NameRowPixels, 0xF4F4F0);
            p.TextCentred(names[i].ToUpperInvariant(), BoardsWidth / 2, y + 6, BoardsWidth - 8, 2, 0x101010);
        }
        return t;
    }

    private (Vector2 Min, Vector2 Max) BoardRow(int row)
    {
        float h = BoardsHeight(_names.Length);
        return (new Vector2(0f, row * BoardRowPixels / h), new Vector2(1f, (row + 1) * BoardRowPixels / h));
    }

    private (Vector2 Min, Vector2 Max) Digit(int d)
    {
        float h = BoardsHeight(_names.Length), y = s_boardTexts.Length * BoardRowPixels;
        return (new Vector2(d * 24f / BoardsWidth, y / h), new Vector2((d + 1) * 24f / BoardsWidth, (y + DigitRowPixels) / h));
    }

    private (Vector2 Min, Vector2 Max) NameRow(int town)
    {
        float h = BoardsHeight(_names.Length), y = s_boardTexts.Length * BoardRowPixels + DigitRowPixels + town * NameRowPixels;
        return (new Vector2(0f, y / h), new Vector2(1f, (y + NameRowPixels) / h));
    }

    // The petrol station: a concrete forecourt on a plinth, a canopy on four columns over two pump islands (the pumps
    // themselves are objects of their own), the shop behind with its glass front, and the price totem at the road.
    private Mesh BuildStation()
    {
        var b = new PropBuilder();
        b.Box(new Vector3(0f, ForecourtTop - 1.2f, 1.5f), new Vector3(24f, 2.4f, 17f), Slab);
        // Painted kerbs round the islands.
        foreach (float z in (ReadOnlySpan<float>)[-0.2f, 4.4f]) b.Box(new Vector3(0f, ForecourtTop + 0.1f, z), new Vector3(7.4f, 0.2f, 1.1f), C(230, 200, 40));
        // Canopy: four columns, a deep roof with a red-and-white fascia, lights in its underside.
        foreach (float x in (ReadOnlySpan<float>)[-4.6f, 4.6f])
            foreach (float z in (ReadOnlySpan<float>)[-0.2f, 4.4f]) b.Box(new Vector3(x, ForecourtTop + 2.75f, z), new Vector3(0.4f, 5.3f, 0.4f), White);
        b.Box(new Vector3(0f, 5.75f, 2.1f), new Vector3(13f, 0.7f, 9f), White);
        b.Box(new Vector3(0f, 5.55f, 2.1f), new Vector3(13.1f, 0.3f, 9.1f), Red);
        b.Glass = true;
        foreach (float x in (ReadOnlySpan<float>)[-4f, 0f, 4f])
            foreach (float z in (ReadOnlySpan<float>)[-0.2f, 4.4f]) b.Box(new Vector3(x, 5.39f, z), new Vector3(1.6f, 0.03f, 0.8f), Vector4.One);
        b.Glass = false;
        // The shop: block, flat roof, glass front with a door, its sign above.
        b.Box(new Vector3(0f, ForecourtTop + 1.7f, 8f), new Vector3(10f, 3.4f, 4.4f), C(236, 236, 230));
        b.Box(new Vector3(0f, ForecourtTop + 3.5f, 8f), new Vector3(10.4f, 0.25f, 4.8f), Grey);
        b.Box(new Vector3(0f, ForecourtTop + 0.25f, 5.75f), new Vector3(10f, 0.5f, 0.1f), Red);
        b.Glass = true;
        b.Box(new Vector3(-1.2f, ForecourtTop + 1.65f, 5.78f), new Vector3(6.4f, 2.1f, 0.04f), Vector4.One);
        b.Glass = false;
        b.Box(new Vector3(3.3f, ForecourtTop + 1.1f, 5.77f), new Vector3(1.2f, 2.2f, 0.04f), C(60, 70, 80));
        // The totem by the road: pole, board with the station's name, the price board under it.
        b.Box(new Vector3(-10.5f, ForecourtTop + 3f, -6.5f), new Vector3(0.3f, 6f, 0.3f), Grey);
        b.Box(new Vector3(-10.5f, ForecourtTop + 5.2f, -6.5f), new Vector3(2.4f, 2.8f, 0.3f), Red);
        var (sMin, sMax) = BoardRow(0);
        b.SignQuad(new Vector3(-10.5f, ForecourtTop + 5.85f, -6.66f), 2.2f, 1.1f, sMin, sMax);
        var (pMin, pMax) = BoardRow(4);
        b.SignQuad(new Vector3(-10.5f, ForecourtTop + 4.65f, -6.66f), 2.2f, 1.0f, pMin, pMax);
        // The fascia's name over the road side and the shop's sign.
        b.SignQuad(new Vector3(0f, 5.75f, -2.42f), 4f, 0.6f, sMin, sMax);
        var (mMin, mMax) = BoardRow(1);
        b.SignQuad(new Vector3(0f, ForecourtTop + 3.05f, 5.74f), 5f, 0.6f, mMin, mMax);
        return b.ToMesh("spbu");
    }

    private static Mesh BuildPump()
    {
        var b = new PropBuilder();
        b.Box(new Vector3(0f, 0.95f, 0f), new Vector3(PumpSize.X, 1.9f, PumpSize.Z), White);
        b.Box(new Vector3(0f, 1.75f, 0f), new Vector3(PumpSize.X + 0.04f, 0.3f, PumpSize.Z + 0.04f), Red);
        b.Box(new Vector3(0f, 0.2f, 0f), new Vector3(PumpSize.X + 0.04f, 0.4f, PumpSize.Z + 0.04f), Dark);
        // Nozzles in their holsters on both faces, with the hose looping down.
        foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
        {
            b.Box(new Vector3(0.22f, 1.0f, s * (PumpSize.Z / 2f + 0.05f)), new Vector3(0.1f, 0.28f, 0.08f), Dark);
            b.Box(new Vector3(0.22f, 0.7f, s * (PumpSize.Z / 2f + 0.04f)), new Vector3(0.05f, 0.5f, 0.05f), Dark);
        }
        b.Glass = true;
        foreach (float s in (ReadOnlySpan<float>)[-1f, 1f]) b.Box(new Vector3(-0.05f, 1.35f, s * (PumpSize.Z / 2f + 0.01f)), new Vector3(0.44f, 0.3f, 0.02f), Vector4.One);
        b.Glass = false;
        return b.ToMesh("pompa bensin");
    }

    // The market: a long open hall under a corrugated roof on columns, rows of stalls with goods, the name on a board.
    private Mesh BuildMarket()
    {
        var b = new PropBuilder();
        Vector4 roof = C(44, 118, 160), roofDark = C(34, 92, 126);
        b.Box(new Vector3(0f, -1f, 0f), new Vector3(18.4f, 2.3f, 12.4f), C(150, 146, 140));
        foreach (float x in (ReadOnlySpan<float>)[-8.5f, -4.25f, 0f, 4.25f, 8.5f])
            foreach (float z in (ReadOnlySpan<float>)[-5.5f, 5.5f]) b.Box(new Vector3(x, 2.2f, z), new Vector3(0.3f, 4.2f, 0.3f), White);
        // A pitched roof in two slopes, its ridge along x, with a raised vent over the ridge.
        foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
            b.Add(s_box, Matrix4x4.CreateScale(19.4f, 0.1f, 7.2f) * Matrix4x4.CreateRotationX(s * 0.28f) * Matrix4x4.CreateTranslation(0f, 4.75f, s * 3.3f), s < 0 ? roof : roofDark);
        b.Box(new Vector3(0f, 5.95f, 0f), new Vector3(19.4f, 0.5f, 1.6f), roofDark);
        // Stalls: tables in two rows with heaps of produce in bright colours.
        Vector4[] goods = [C(220, 60, 40), C(240, 170, 30), C(90, 170, 60), C(250, 220, 120), C(150, 70, 140), C(230, 120, 50)];
        int k = 0;
        foreach (float z in (ReadOnlySpan<float>)[-2.6f, 2.6f])
        {
            for (int i = 0; i < 5; i++)
            {
                float x = -7f + i * 3.5f;
                b.Box(new Vector3(x, 0.8f, z), new Vector3(2.6f, 0.1f, 1.4f), Wood);
                foreach (float lx in (ReadOnlySpan<float>)[-1.1f, 1.1f])
                    foreach (float lz in (ReadOnlySpan<float>)[-0.55f, 0.55f]) b.Box(new Vector3(x + lx, 0.4f, z + lz), new Vector3(0.08f, 0.8f, 0.08f), Wood);
                b.Plain = true;
                for (int g = 0; g < 3; g++) b.Sphere(new Vector3(x - 0.8f + g * 0.8f, 0.95f, z), new Vector3(0.35f, 0.18f, 0.45f), goods[k++ % goods.Length]);
                b.Plain = false;
            }
        }
        // The name board on two posts at the front.
        foreach (float x in (ReadOnlySpan<float>)[-2.2f, 2.2f]) b.Box(new Vector3(x, 2.3f, -6.6f), new Vector3(0.15f, 4.6f, 0.15f), Grey);
        b.Box(new Vector3(0f, 4.2f, -6.55f), new Vector3(4.8f, 1.1f, 0.1f), Green);
        var (min, max) = BoardRow(2);
        b.SignQuad(new Vector3(0f, 4.2f, -6.62f), 4.5f, 0.9f, min, max);
        b.Glass = true;
        // Lamps under the roof, lit at night.
        foreach (float x in (ReadOnlySpan<float>)[-6f, 0f, 6f]) b.Box(new Vector3(x, 4.1f, 0f), new Vector3(0.5f, 0.2f, 0.5f), Vector4.One);
        b.Glass = false;
        return b.ToMesh("pasar");
    }

    // The primary school: a long single-storey block with a veranda on columns, classroom doors and windows, a tiled
    // roof, a fenced yard with the flag pole in front, and the name board at the gate.
    private Mesh BuildSchool()
    {
        var b = new PropBuilder();
        Vector4 wall = C(246, 244, 236), roof = C(170, 80, 50), band = C(214, 60, 50);
        const float floor = 0.5f, w = 20f, d = 7f, h = 3.2f, z0 = 2.5f;
        b.Box(new Vector3(0f, floor - 1.1f, z0), new Vector3(w + 0.4f, 2.2f, d + 3.4f), C(150, 140, 130));
        b.Box(new Vector3(0f, floor + h / 2f, z0 + 1f), new Vector3(w, h, d - 2f), wall);
        b.Box(new Vector3(0f, floor + 0.45f, z0 - 1.52f), new Vector3(w, 0.9f, 0.06f), band);
        // Veranda columns along the front and the roof over it all.
        for (int i = 0; i <= 6; i++) b.Box(new Vector3(-w / 2f + 0.3f + i * (w - 0.6f) / 6f, floor + h / 2f, z0 - 3.2f), new Vector3(0.25f, h, 0.25f), wall);
        b.Box(new Vector3(0f, floor + h + 0.06f, z0), new Vector3(w + 1f, 0.14f, d + 3.4f), wall);
        b.Roof(new Vector3(0f, floor + h + 0.12f, z0), w + 1f, d + 3.4f, 2.2f, w * 0.6f, roof);
        // Three classrooms: a door and two windows each.
        for (int c = 0; c < 3; c++)
        {
            float cx = -w / 3f + c * w / 3f;
            b.Box(new Vector3(cx - 2.2f, floor + 1.05f, z0 - 1.54f), new Vector3(1f, 2.1f, 0.05f), C(100, 70, 45));
            b.Glass = true;
            foreach (float wx in (ReadOnlySpan<float>)[-0.3f, 1.9f]) b.Box(new Vector3(cx + wx, floor + 1.75f, z0 - 1.55f), new Vector3(1.6f, 1.2f, 0.04f), Vector4.One);
            b.Glass = false;
        }
        // The yard's low fence with its gate gap, the flag pole with the red-and-white flag.
        foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
        {
            b.Box(new Vector3(s * 6.5f, 0.5f, -8.8f), new Vector3(9f, 1f, 0.15f), wall);
            b.Box(new Vector3(s * (w / 2f + 0.6f), 0.5f, -3.2f), new Vector3(0.15f, 1f, 11.2f), wall);
        }
        b.Cylinder(new Vector3(0f, 0f, -6f), 0.06f, 7f, C(220, 220, 220));
        b.Box(new Vector3(0.55f, 6.6f, -6f), new Vector3(1.1f, 0.36f, 0.02f), C(215, 25, 30));
        b.Box(new Vector3(0.55f, 6.25f, -6f), new Vector3(1.1f, 0.36f, 0.02f), C(250, 250, 250));
        b.Box(new Vector3(-5.5f, 1.4f, -8.95f), new Vector3(3.6f, 0.9f, 0.1f), Green);
        foreach (float x in (ReadOnlySpan<float>)[-7.1f, -3.9f]) b.Box(new Vector3(x, 0.9f, -8.95f), new Vector3(0.12f, 1.8f, 0.12f), Grey);
        var (min, max) = BoardRow(3);
        b.SignQuad(new Vector3(-5.5f, 1.4f, -9.01f), 3.4f, 0.7f, min, max);
        return b.ToMesh("sekolah");
    }

    // A concrete power pole with a crossarm across the road's direction (local x), insulators and the telephone line's
    // bracket lower down.
    private static Mesh BuildPole()
    {
        var b = new PropBuilder();
        b.Cylinder(Vector3.Zero, 0.13f, 9f, C(160, 160, 156));
        b.Box(new Vector3(0f, 8.4f, 0f), new Vector3(1.8f, 0.12f, 0.12f), Dark);
        foreach (Vector3 f in WireFixings) b.Box(f - new Vector3(0f, 0.08f, 0f), new Vector3(0.08f, 0.16f, 0.08f), f.Y > 8f ? C(120, 90, 70) : Dark);
        return b.ToMesh("tiang listrik");
    }

    /// <summary>
    /// A kilometre post: a white concrete block with a red cap, the name of the town ahead (its index in the names
    /// given) and the kilometres to it on the face, and a reflector that lights in head lamps.
    /// </summary>
    public Mesh KilometrePost(int town, int kilometres)
    {
        var b = new PropBuilder();
        b.Box(new Vector3(0f, 0.45f, 0f), new Vector3(0.42f, 0.9f, 0.16f), White);
        b.Box(new Vector3(0f, 1.0f, 0f), new Vector3(0.42f, 0.2f, 0.16f), Red);
        b.Glass = true;
        b.Box(new Vector3(0f, 0.12f, -0.085f), new Vector3(0.2f, 0.06f, 0.01f), Vector4.One);
        b.Glass = false;
        var (nMin, nMax) = NameRow(Math.Clamp(town, 0, _names.Length - 1));
        b.SignQuad(new Vector3(0f, 0.72f, -0.085f), 0.4f, 0.1f, nMin, nMax);
        string digits = Math.Clamp(kilometres, 0, 999).ToString(System.Globalization.CultureInfo.InvariantCulture);
        float dw = 0.11f;
        for (int i = 0; i < digits.Length; i++)
        {
            var (dMin, dMax) = Digit(digits[i] - '0');
            // Seen from the front (−z) the post's right is at −x: the first digit sits furthest towards +x.
            float x = (digits.Length - 1) / 2f * dw - i * dw;
            b.SignQuad(new Vector3(x, 0.48f, -0.085f), dw, 0.16f, dMin, dMax);
        }
        return b.ToMesh("patok km");
    }

    private static readonly Mesh s_box = MeshBuilder.Box(Vector3.One);
}
