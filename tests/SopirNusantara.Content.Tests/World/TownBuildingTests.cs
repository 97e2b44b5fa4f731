/*
 * Checks the town's building meshes against their plots and each other, and the colour of the
 * windows by the hour. The mesh tests read one shared WorldProps and only look at it. The window
 * test builds a small world of its own, with just a sky and the town lights, which share a
 * material the test can read back.
 */
using System.Numerics;
using SopirNusantara.Content.World;
using SopirNusantara.Engine;
using SopirNusantara.Game.World;

namespace SopirNusantara.Content.Tests.World;

public class TownBuildingTests
{
    private static readonly WorldProps s_props = new();

    public static TheoryData<string> Kinds() => ["rumah", "ruko", "warung", "masjid"];

    /// <summary>
    /// Near and far versions are held to the same plot. The last arm serves "masjid", but would
    /// also take a misspelt kind.
    /// </summary>
    private static (IReadOnlyList<Mesh> Meshes, float Plot) Kind(string kind) => kind switch
    {
        "rumah" => ([.. s_props.Houses, .. s_props.FarHouses], WorldProps.HousePlot),
        "ruko" => ([.. s_props.Shops, .. s_props.FarShops], WorldProps.ShopPlot),
        "warung" => (s_props.Stalls, WorldProps.StallPlot),
        _ => ([s_props.Mosque], WorldProps.MosquePlot),
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_building_stays_inside_its_plot_and_has_windows_that_can_light(string kind)
    {
        var (meshes, plot) = Kind(kind);
        Assert.NotEmpty(meshes);
        foreach (Mesh m in meshes)
        {
            // Height is ignored: a corner at x 3, z 4 reaches 5 m, so the plot is a radius and the
            // building fits whichever way it is turned.
            float reach = 0f;
            foreach (Vector3 p in m.Positions) reach = MathF.Max(reach, new Vector2(p.X, p.Z).Length());
            Assert.True(reach <= plot, $"{m.Name} reaches {reach:0.00} m from its origin, its plot is {plot} m");
            if (kind != "warung") Assert.True(m.SubMeshCount >= 2, $"{m.Name} has no windows");
        }
    }

    [Fact]
    public void No_two_houses_or_shop_houses_are_alike_and_each_shop_shows_its_own_sign()
    {
        foreach (List<Mesh> set in (List<Mesh>[])[s_props.Houses, s_props.Shops])
        {
            // Starting j after i compares each pair once and no mesh with itself; one differing
            // coordinate is enough to pass.
            for (int i = 0; i < set.Count; i++)
                for (int j = i + 1; j < set.Count; j++)
                    Assert.False(set[i].Positions.AsSpan().SequenceEqual(set[j].Positions), $"{set[i].Name} {i} and {j} are the same");
        }
        // The sign is the shop's third part; its rows of the signs picture differ from shop to shop.
        var rows = new HashSet<float>();
        foreach (Mesh shop in s_props.Shops)
        {
            Assert.Equal(3, shop.SubMeshCount);
            var (start, _) = shop.GetSubMesh(2);
            // One corner's V stands for the whole sign, and Add returns false when an earlier shop
            // had the same value.
            Assert.True(rows.Add(shop.TexCoords[shop.Indices[start]].Y), $"two shops share a sign row");
        }
        // The picture's height must grow with the shops, 32 pixels for each.
        Assert.Equal(s_props.Shops.Count * 32, s_props.Signs.MainTexture!.Height);
    }

    [Theory]
    [InlineData(12, 0, false)]
    [InlineData(9, 30, false)]
    [InlineData(21, 0, true)]
    [InlineData(2, 0, true)]
    public void Town_windows_glow_after_dusk_and_are_dark_glass_by_day(int hour, int minute, bool lit)
    {
        var glow = new Material("jendela", Shader.Unlit) { Color = WorldProps.DayGlass };
        TimeOfDaySky sky = null!;
        var world = new TestKit.TestWorld(scene =>
        {
            sky = scene.CreateObject("Langit").AddComponent<TimeOfDaySky>();
            sky.ClockRate = 0f;
            scene.CreateObject("Lampu Kota").AddComponent<TownLights>().Glow = glow;
        });
        sky.SetTime(2026, 100, hour, minute, 0);
        world.Frames(2);
        Vector4 want = lit ? WorldProps.NightGlow : WorldProps.DayGlass;
        // The distance spans all four channels together, leaving a little room for a blended
        // colour.
        Assert.True(Vector4.Distance(want, glow.Color) < 0.1f, $"{hour:00}:{minute:00}: the windows are {glow.Color}, not {want}");
    }
}
