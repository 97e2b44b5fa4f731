/*
 * Checks what a bus looks like: its destination board, the placing of the livery and the shape of
 * the roof. The board test derives a drive's materials from the garage's and compares pixels and
 * shared instances. The livery test builds each catalogue bus and reads the body mesh vertex by
 * vertex, using texture coordinates to tell plain paint from picture.
 */
using System.Numerics;
using SopirNusantara.Content.Buses;
using SopirNusantara.Content.Scenes;
using SopirNusantara.Engine;

namespace SopirNusantara.Content.Tests.Buses;

public class BusLookTests
{
    /// <summary>
    /// Yields catalogue indexes, so a bus added to the catalogue is tested without a change here.
    /// </summary>
    public static TheoryData<int> Buses()
    {
        var d = new TheoryData<int>();
        for (int i = 0; i < BusCatalogue.All.Count; i++) d.Add(i);
        return d;
    }

    [Theory]
    [InlineData("Karang Asri", "KARANG ASRI")]
    [InlineData("Pelabuhan Timur", "PELABUHAN TIMUR")]
    public void The_drives_board_names_its_town_while_the_garages_board_and_the_paint_stay_as_they_are(string town, string shown)
    {
        Assert.Equal(shown, Livery.BoardText(town));
        BusDesign design = BusCatalogue.All[0];
        BusMaterials garage = BusMaterials.For(design);
        // Must give the drive its own board: if it repainted the garage's, the checks on the
        // garage's pixels below would fail.
        BusMaterials drive = garage.ForDestination(town);
        SceneObject bus = GamePlayScene.DrivableBus(design, drive);
        Renderer board = Find(bus, "Papan").GetComponent<Renderer>()!;

        // The expected board is painted afresh from the capitalised name, so this compares picture
        // content, not texture instances.
        Assert.Equal(Livery.PaintBoard("x", shown).Pixels, board.SharedMaterial!.MainTexture!.Pixels);
        Assert.Equal(Livery.PaintBoard(design).Pixels, garage.Board.MainTexture!.Pixels);
        Assert.NotEqual(garage.Board.MainTexture.Pixels, board.SharedMaterial.MainTexture.Pixels);
        // A picture picked in the garage goes onto the same body and glass the drive's bus wears.
        Assert.Same(garage.Body, drive.Body);
        Assert.Same(garage.Glass, drive.Glass);
    }

    [Theory]
    [MemberData(nameof(Buses))]
    public void The_livery_lies_between_the_windows_and_the_skirt_and_the_roof_is_rounded(int i)
    {
        BusDesign design = BusCatalogue.All[i];
        BusModel model = DrivableBusBuilder.Build(design, BusMaterials.For(design)).Model;
        Mesh body = model.Body.Owner.GetComponent<MeshFilter>()!.SharedMesh!;
        var windows = BusCabBuilder.SideWindows(design);
        float panelTop = windows[0].Bottom;
        // Takes the first vertex's coordinate as the mark of plain paint. Both loops rest on this,
        // so the body mesh has to begin with a vertex outside the picture.
        Vector2 plain = body.TexCoords[0];
        float roofEdgeMin = float.MaxValue;
        for (int v = 0; v < body.VertexCount; v++)
        {
            Vector3 p = body.Positions[v];
            // Above the window band's lower edge, only the plain top rows: a picture never runs across the glass.
            if (p.Y > panelTop + 1e-3f) Assert.True(body.TexCoords[v] == plain, $"vertex at {p} shows the picture");
            // Measures how far each vertex at full height lies from the bus's side and keeps the
            // least: with a width of 2.5 and x = 1.1 that is 0.15.
            if (MathF.Abs(p.Y - design.Height) < 1e-3f) roofEdgeMin = MathF.Min(roofEdgeMin, design.Width / 2f - MathF.Abs(p.X));
        }
        // The picture covers the whole panel, top to bottom.
        float vMin = 1f, vMax = 0f;
        // The range starts inverted, at 1 and 0, so a body without a single picture vertex fails
        // the two checks after the loop.
        for (int v = 0; v < body.VertexCount; v++)
        {
            if (body.TexCoords[v] == plain) continue;
            vMin = MathF.Min(vMin, body.TexCoords[v].Y);
            vMax = MathF.Max(vMax, body.TexCoords[v].Y);
        }
        Assert.Equal(0f, vMin, 3);
        Assert.Equal(1f, vMax, 3);
        // The flat of the roof stops short of the sides: its edges are rounded off.
        Assert.True(roofEdgeMin > 0.1f, $"the roof reaches {roofEdgeMin:0.00} m from the side");
    }

    /// <summary>
    /// Searches the direct children only and returns the first match; a missing name throws, so the
    /// test stops with that name in the message.
    /// </summary>
    private static SceneObject Find(SceneObject root, string name)
    {
        foreach (SceneObject c in root.Children)
        {
            if (c.Name == name) return c;
        }
        throw new InvalidOperationException(name + " not found");
    }
}
