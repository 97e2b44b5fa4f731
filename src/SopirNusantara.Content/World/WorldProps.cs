using System.Numerics;
using SopirNusantara.Engine;

namespace SopirNusantara.Content.World;

/// <summary>
/// The world's kinds of things, each one mesh made once and shared by every copy, all drawn with the one vertex-
/// coloured material: houses with tiled roofs in a few tints, shop-houses, stalls, the mosque, trees, lamp posts,
/// bus shelters, flags. Draw calls grow with these kinds, not with how many stand in the world.
/// </summary>
public sealed class WorldProps
{
    /// <summary>
    /// Turns 0 to 255 channel values into an opaque colour of 0 to 1, so 51 becomes 0.2. Nothing is
    /// clamped: a value above 255 gives a channel above 1.
    /// </summary>
    private static Vector4 C(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);

    private static readonly Vector4[] s_walls = [C(245, 240, 228), C(190, 230, 205), C(250, 225, 190), C(245, 190, 170), C(230, 230, 240)];
    private static readonly Vector4[] s_roofs = [C(178, 84, 52), C(150, 66, 44), C(92, 92, 96)];
    private static readonly Vector4 Wood = C(120, 82, 50), Glass = C(60, 80, 96), Concrete = C(170, 170, 165);

    public WorldProps()
    {
        Lit = new Material("dunia") { Color = Vector4.One };
        Glow = new Material("jendela", Shader.Unlit) { Color = DayGlass };
        // Twelve houses and eight shop-houses, each from its own seed; their far copies are a few boxes.
        for (int i = 0; i < 12; i++)
        {
            var (near, far) = TownBuildings.House(s_walls[i % s_walls.Length], s_roofs[i % s_roofs.Length], i);
            Houses.Add(near);
            FarHouses.Add(far);
        }
        Vector4[] awnings = [C(220, 40, 40), C(240, 200, 30), C(30, 90, 200), C(30, 160, 80)];
        string[] names = ShopNames.Make(8);
        Signs = new Material("papan toko") { MainTexture = Scenery.PaintedTextures.ShopSigns(names) };
        for (int i = 0; i < names.Length; i++)
        {
            var (near, far) = TownBuildings.ShopHouse(s_walls[(i + 2) % s_walls.Length], s_roofs[i % 3], awnings[i % awnings.Length], i, i, names.Length);
            Shops.Add(near);
            FarShops.Add(far);
        }
        Stalls.Add(Stall(C(40, 110, 190)));
        Stalls.Add(Stall(C(40, 150, 80)));
        Mosque = BuildMosque();
        Palm = BuildPalm(plain: false);
        BroadTree = BuildBroadTree(plain: false);
        FarPalm = BuildPalm(plain: true);
        FarBroadTree = BuildBroadTree(plain: true);
        Lamp = BuildLamp();
        Shelter = BuildShelter();
        Flag = BuildFlag();
        SignPost = new PropBuilder().Cylinder(new Vector3(SignPostLegs[0], 0f, 0f), 0.08f, 3.2f, Concrete).Cylinder(new Vector3(SignPostLegs[1], 0f, 0f), 0.08f, 3.2f, Concrete).ToMesh("tiang papan");
        Bollard = new PropBuilder().Cylinder(Vector3.Zero, 0.25f, 0.8f, C(40, 40, 44)).ToMesh("bolder");
        Pier = new PropBuilder().Box(new Vector3(0f, -6f, 0f), new Vector3(1.6f, 12f, 1.6f), Concrete).ToMesh("tiang jembatan");
        CrossingPost = new PropBuilder().Box(new Vector3(0f, 1.2f, 0f), new Vector3(0.15f, 2.4f, 0.15f), C(240, 240, 240))
            .Box(new Vector3(0f, 2.2f, 0f), new Vector3(1.4f, 0.25f, 0.05f), C(200, 30, 30), 0f).Box(new Vector3(0f, 2.2f, 0f), new Vector3(0.25f, 1.4f, 0.05f), C(200, 30, 30)).ToMesh("tanda perlintasan");
    }

    /// <summary>The shared material of every prop: white, the meshes carry their colours.</summary>
    public Material Lit { get; }

    /// <summary>Windows and lamp heads: dark glass by day, lit from within at night (see <see cref="TownLights"/>).</summary>
    public Material Glow { get; }

    /// <summary>
    /// The colour Glow starts with.
    /// </summary>
    public static readonly Vector4 DayGlass = new(0.24f, 0.31f, 0.38f, 1f);
    public static readonly Vector4 NightGlow = new(1f, 0.86f, 0.52f, 1f);

    /// <summary>The shop signs' picture, a row per shop-house: the third part of a shop-house's mesh.</summary>
    public Material Signs { get; }

    public List<Mesh> Houses { get; } = [];
    public List<Mesh> Shops { get; } = [];

    /// <summary>The houses and shop-houses as drawn far off, in the same order.</summary>
    public List<Mesh> FarHouses { get; } = [];
    public List<Mesh> FarShops { get; } = [];

    /// <summary>Plot radii round a building's origin, which the towns keep free for it and its parts stay inside.</summary>
    public const float HousePlot = 5.5f, ShopPlot = 7.5f, StallPlot = 3f, MosquePlot = 13f;

    /// <summary>Beyond this a building is drawn as its far copy, m.</summary>
    public const float BuildingFarDistance = 70f;
    public List<Mesh> Stalls { get; } = [];
    public Mesh Mosque { get; }
    public Mesh Palm { get; }
    public Mesh BroadTree { get; }

    /// <summary>The trees as drawn far off: the same shapes with few sides.</summary>
    public Mesh FarPalm { get; }
    public Mesh FarBroadTree { get; }
    public Mesh Lamp { get; }
    public Mesh Shelter { get; }
    public Mesh Flag { get; }
    public Mesh SignPost { get; }

    /// <summary>Where the welcome sign's two legs stand, across its face (local x).</summary>
    public static readonly float[] SignPostLegs = [-2.2f, 2.2f];
    public Mesh Bollard { get; }
    public Mesh Pier { get; }
    public Mesh CrossingPost { get; }

    // Every building stands on a plinth reaching 1.5 m below its floor, so it never floats on a slope.
    private static Mesh Stall(Vector4 roof)
    {
        var b = new PropBuilder();
        // Two x values by two z values give the four corner posts.
        foreach (float x in (ReadOnlySpan<float>)[-1.4f, 1.4f])
            foreach (float z in (ReadOnlySpan<float>)[-1.2f, 1.2f]) b.Box(new Vector3(x, 1.1f, z), new Vector3(0.1f, 2.2f, 0.1f), Wood);
        b.Box(new Vector3(0f, 0.85f, -0.9f), new Vector3(3f, 0.9f, 0.7f), C(200, 170, 120));
        b.Box(new Vector3(0f, 2.3f, 0f), new Vector3(3.4f, 0.08f, 3f), roof);
        b.Box(new Vector3(1.9f, 0.45f, -1.6f), new Vector3(0.45f, 0.45f, 0.45f), C(220, 50, 50)); // a plastic chair
        return b.ToMesh("warung");
    }

    private static Mesh BuildMosque()
    {
        Vector4 white = C(248, 248, 244), green = C(40, 140, 90), gold = C(220, 180, 60);
        var b = new PropBuilder();
        b.Box(new Vector3(0f, 0.5f, 0f), new Vector3(17f, 2f, 17f), C(200, 200, 195));
        b.Box(new Vector3(0f, 4f, 0f), new Vector3(16f, 6f, 16f), white);
        b.Box(new Vector3(0f, 7.3f, 0f), new Vector3(12f, 0.6f, 12f), white);
        b.Cylinder(new Vector3(0f, 7.6f, 0f), 4.6f, 1.2f, white);
        // Centred on the drum's top at 8.8 with the drum's own radius of 4.6, so the lower half is
        // hidden inside and only a dome shows. Its crown reaches 13, and the gold spire starts at
        // 12.8 to leave no gap.
        b.Sphere(new Vector3(0f, 8.8f, 0f), new Vector3(4.6f, 4.2f, 4.6f), green);
        b.Cylinder(new Vector3(0f, 12.8f, 0f), 0.12f, 1.6f, gold);
        // At x 9.5 with a radius of 0.9 it begins at 8.6, just clear of the plinth's edge at 8.5.
        b.Cylinder(new Vector3(9.5f, 0f, -7f), 0.9f, 18f, white); // the minaret
        b.Sphere(new Vector3(9.5f, 18.3f, -7f), new Vector3(1.2f, 1.4f, 1.2f), green);
        b.Glass = true;
        for (int i = -2; i <= 2; i++) b.Box(new Vector3(i * 3f, 3.5f, -8.02f), new Vector3(1.4f, 3f, 0.05f), Vector4.One);
        b.Glass = false;
        return b.ToMesh("masjid");
    }

    private static Mesh BuildPalm(bool plain)
    {
        var b = new PropBuilder { Plain = plain };
        Vector4 trunk = C(140, 110, 80), leaf = C(60, 140, 50), old = C(120, 130, 50);
        // A trunk of a few drums, leaning more as it climbs.
        float lean = 0f;
        for (int i = 0; i < 5; i++)
        {
            b.Cylinder(new Vector3(lean, i * 1.8f, 0f), 0.26f - i * 0.03f, 1.85f, trunk);
            lean += 0.06f + i * 0.05f;
        }
        var top = new Vector3(lean, 9f, 0f);
        int fronds = plain ? 7 : 9;
        for (int k = 0; k < fronds; k++)
        {
            float a = k * MathF.Tau / fronds + (k % 2) * 0.2f;
            Matrix4x4 turn = Matrix4x4.CreateRotationY(MathF.PI / 2f - a);
            var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            // Near, each frond arches: a rising inner half, a drooping outer half; the lowest ones hang, browning.
            bool hanging = k % 3 == 2;
            Vector4 colour = hanging ? old : leaf;
            if (plain)
            {
                b.Add(s_frond, Matrix4x4.CreateScale(0.9f, 0.08f, 4f) * Matrix4x4.CreateRotationX(0.35f) * turn * Matrix4x4.CreateTranslation(top + dir * 1.9f + new Vector3(0f, -0.5f, 0f)), colour);
                continue;
            }
            float rise = hanging ? 0.25f : -0.25f, droop = hanging ? 1.0f : 0.6f;
            Vector3 inner = top + dir * 1.05f + new Vector3(0f, -MathF.Sin(rise) * 1.05f, 0f);
            b.Add(s_frond, Matrix4x4.CreateScale(0.8f, 0.07f, 2.2f) * Matrix4x4.CreateRotationX(rise) * turn * Matrix4x4.CreateTranslation(inner), colour);
            Vector3 tip = top + dir * 2.1f + new Vector3(0f, -MathF.Sin(rise) * 2.1f, 0f);
            b.Add(s_frond, Matrix4x4.CreateScale(0.7f, 0.06f, 2.2f) * Matrix4x4.CreateRotationX(droop) * turn * Matrix4x4.CreateTranslation(tip + dir * 0.95f + new Vector3(0f, -MathF.Sin(droop) * 1.0f, 0f)), colour);
        }
        b.Sphere(top + new Vector3(0f, -0.4f, 0f), new Vector3(0.45f, 0.4f, 0.45f), C(120, 100, 40));
        if (!plain)
        {
            // Coconuts under the crown, few-sided: they are small.
            b.Plain = true;
            foreach (float a in (ReadOnlySpan<float>)[0.3f, 2.4f, 4.4f])
                b.Sphere(top + new Vector3(MathF.Cos(a) * 0.4f, -0.75f, MathF.Sin(a) * 0.4f), new Vector3(0.2f), C(90, 110, 40));
            b.Plain = false;
        }
        return b.ToMesh(plain ? "pohon kelapa jauh" : "pohon kelapa");
    }

    /// <summary>
    /// A unit cube that each frond scales to its own shape. Being static, it is made once, before
    /// any constructor runs, and serves both palms.
    /// </summary>
    private static readonly Mesh s_frond = MeshBuilder.Box(Vector3.One);

    private static Mesh BuildBroadTree(bool plain)
    {
        var b = new PropBuilder { Plain = plain };
        // The trunk ends at 3.2, inside the main crown whose underside is at 2.4, so no gap shows
        // between them.
        b.Cylinder(Vector3.Zero, 0.35f, 3.2f, C(110, 80, 55));
        b.Sphere(new Vector3(0f, 5f, 0f), new Vector3(3.4f, 2.6f, 3.4f), C(50, 115, 45));
        b.Sphere(new Vector3(1.4f, 4.2f, 0.8f), new Vector3(2.2f, 1.8f, 2.2f), C(62, 128, 52));
        b.Sphere(new Vector3(-1.2f, 4.4f, -1f), new Vector3(2.3f, 1.9f, 2.3f), C(44, 104, 40));
        return b.ToMesh(plain ? "pohon rindang jauh" : "pohon rindang");
    }

    /// <summary>
    /// The arm and lamp head reach out along positive z, so a copy's rotation decides which side is
    /// lit. The head overlaps the arm slightly and so does not appear to float.
    /// </summary>
    private static Mesh BuildLamp()
    {
        var b = new PropBuilder();
        b.Cylinder(Vector3.Zero, 0.1f, 7f, C(90, 95, 100));
        b.Box(new Vector3(0f, 7f, 0.8f), new Vector3(0.12f, 0.12f, 1.7f), C(90, 95, 100));
        b.Glass = true;
        b.Box(new Vector3(0f, 6.85f, 1.55f), new Vector3(0.4f, 0.2f, 0.7f), Vector4.One);
        b.Glass = false;
        return b.ToMesh("lampu jalan");
    }

    private static Mesh BuildShelter()
    {
        var b = new PropBuilder();
        foreach (float x in (ReadOnlySpan<float>)[-2.2f, 2.2f]) b.Box(new Vector3(x, 1.3f, 0.6f), new Vector3(0.12f, 2.6f, 0.12f), C(80, 80, 86));
        // The back panel stands on the positive z side, leaving the shelter open towards negative
        // z.
        b.Box(new Vector3(0f, 1.3f, 0.9f), new Vector3(4.6f, 2.6f, 0.06f), C(150, 190, 210));
        b.Box(new Vector3(0f, 2.7f, 0.2f), new Vector3(5f, 0.12f, 2f), C(40, 120, 190));
        b.Box(new Vector3(0f, 0.5f, 0.6f), new Vector3(3.6f, 0.1f, 0.5f), Wood);
        b.Box(new Vector3(0f, 0.07f, 0.2f), new Vector3(5.2f, 0.14f, 2.4f), Concrete);
        return b.ToMesh("halte");
    }

    private static Mesh BuildFlag()
    {
        var b = new PropBuilder();
        b.Cylinder(Vector3.Zero, 0.04f, 5f, C(220, 220, 220));
        // Red above white: the two strips meet at 4.5 and fly from the pole towards positive x.
        b.Box(new Vector3(0.6f, 4.7f, 0f), new Vector3(1.2f, 0.4f, 0.02f), C(215, 25, 30));
        b.Box(new Vector3(0.6f, 4.3f, 0f), new Vector3(1.2f, 0.4f, 0.02f), C(250, 250, 250));
        return b.ToMesh("bendera");
    }
}
