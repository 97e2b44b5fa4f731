/*
 * Checks how a bus's own picture is cut to the 2:1 shape of the livery, first as arithmetic on
 * LiveryCrop alone, then through the menu's editor. The long test runs as one story on one
 * settings store: crop, restart with a second MenuWorld, move by keys, remove, change buses. Each
 * stage relies on what the one before left in the store, so their order matters.
 */
using SopirNusantara.Content.Buses;
using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;
using SopirNusantara.TestKit;

namespace SopirNusantara.Content.Tests.Menu;

public sealed class LiveryEditorTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case has its own folder and Dispose
    /// removes only that one.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("sopir-livery-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// For "1,1,4" on 400 x 400 the largest 2:1 area is 400 x 200, and zoom 4 makes it 100 x 50.
    /// Centred on the far corner it would start at 350, 375, so it is pushed back to 300, 350 to
    /// stay inside.
    /// </summary>
    [Theory]
    [InlineData("0.5,0.5,1", 400, 100, 100, 0, 200, 100)] // wide picture: the middle 2:1
    [InlineData("0.5,0.5,1", 100, 400, 0, 175, 100, 50)] // tall picture: full width
    [InlineData("0,0,2", 400, 400, 0, 0, 200, 100)] // zoomed into the corner, kept inside
    [InlineData("1,1,4", 400, 400, 300, 350, 100, 50)]
    [InlineData("nonsense", 400, 200, 0, 0, 400, 200)] // unreadable: the whole picture
    [InlineData("0.5,0.5,9", 400, 200, 0, 0, 400, 200)] // zoom out of range: the whole picture
    public void The_cut_out_is_two_to_one_inside_the_picture(string stored, int w, int h, int x, int y, int cw, int ch)
    {
        Assert.Equal((x, y, cw, ch), LiveryCrop.Parse(stored).Region(w, h));
    }

    [Fact]
    public void Cropping_shows_on_the_bus_is_stored_beside_the_path_and_removing_brings_the_livery_back()
    {
        // Left half red, right half blue.
        string png = Path.Combine(_dir, "dua.png");
        File.WriteAllBytes(png, TestPictures.Png(64, 32, (x, _) => x < 32 ? ((byte)220, (byte)20, (byte)30, (byte)255) : ((byte)20, (byte)40, (byte)220, (byte)255)));
        var store = new MemorySettingsStore();
        store.SetInt(SettingKeys.CarID, 1);
        store.SetText(SettingKeys.Gambar(1), png);
        var w = new MenuWorld(store);
        BusMaterials bus = w.Engine.GetSystem<BusFleet>().MaterialsOf(1);
        Texture whole = bus.Body.MainTexture!;
        Assert.Equal((64, 32), (whole.Width, whole.Height));

        w.Click("AturGambar");
        // Zoom comes before the moves: at zoom 1 the cut-out of this 2:1 picture fills it and has
        // no room to shift.
        for (int i = 0; i < 4; i++) w.Click("Perbesar");
        for (int i = 0; i < 6; i++) w.Click("GeserKanan");
        w.Host.RunFrames(1);
        Texture cut = bus.Body.MainTexture!;
        Assert.NotSame(whole, cut);
        Assert.Same(cut, bus.Glass.MainTexture);
        Assert.True(cut.Width < 64);
        // The first byte is the first pixel's red value, 20 in the blue half and 220 in the red
        // one, so the cut's left edge has passed the middle.
        Assert.Equal(20, cut.Pixels[0]); // all blue: the right-hand side, zoomed in
        Assert.Equal(png, store.GetText(SettingKeys.Gambar(1)));
        LiveryCrop crop = LiveryCrop.Parse(store.GetText(LiveryCrop.Key(1)));
        Assert.True(crop.Zoom > 2f && crop.CentreX > 0.7f);

        // A restart of the menu cuts the same again.
        var again = new MenuWorld(store);
        // Pixels are compared rather than the texture object, since the second world makes its own
        // textures from the stored path and crop.
        Assert.Equal(cut.Pixels, again.Engine.GetSystem<BusFleet>().MaterialsOf(1).Body.MainTexture!.Pixels);

        // The editor must be open here, because in the garage the same arrow keys change the bus.
        again.Click("AturGambar");
        // The arrow keys move the cut-out as the arrow buttons do.
        foreach ((Key key, float dx, float dy) in new[] { (Key.Left, -1f, 0f), (Key.Down, 0f, 1f) })
        {
            LiveryCrop before = LiveryCrop.Parse(store.GetText(LiveryCrop.Key(1)));
            again.Engine.Input.SetKey(key, true);
            again.Host.RunFrames(1);
            again.Engine.Input.SetKey(key, false);
            again.Host.RunFrames(1);
            LiveryCrop after = LiveryCrop.Parse(store.GetText(LiveryCrop.Key(1)));
            // Only the direction is compared, so the step size is free to change; the axis that
            // was not pressed must give sign 0, that is, not move at all.
            Assert.Equal((MathF.Sign(dx), MathF.Sign(dy)), (MathF.Sign(after.CentreX - before.CentreX), MathF.Sign(after.CentreY - before.CentreY)));
        }
        again.Click("HapusGambar");
        again.Host.RunFrames(1);
        Texture livery = again.Engine.GetSystem<BusFleet>().MaterialsOf(1).Body.MainTexture!;
        Assert.EndsWith("-livery", livery.Name);
        // The path outlives the removal, so the bus changes below must not dress the bus from it
        // again.
        Assert.Equal(png, store.GetText(SettingKeys.Gambar(1)));
        // Changing buses and back does not bring it back.
        again.Click("NextCar");
        again.Click("PrevCar");
        again.Host.RunFrames(1);
        Assert.EndsWith("-livery", again.Engine.GetSystem<BusFleet>().MaterialsOf(1).Body.MainTexture!.Name);
    }
}
