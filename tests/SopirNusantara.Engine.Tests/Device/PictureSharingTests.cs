/*
 * Follows one picture path through DeviceServices.ReadPicture as its file is read twice,
 * rewritten, found missing and then created. Object identity shows when a decoded texture is
 * reused, and the widths show which content came back.
 */
using SopirNusantara.Engine;
using SopirNusantara.TestKit;

namespace SopirNusantara.Engine.Tests.Device;

/// <summary>A player's picture is decoded once per path and shared until its file changes.</summary>
public sealed class PictureSharingTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gambar").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void The_same_file_gives_the_same_picture_a_rewritten_one_a_new_picture_and_a_missing_one_the_placeholder_each_time()
    {
        var world = new TestWorld();
        DeviceServices device = world.Engine.GetSystem<DeviceServices>();
        string png = Path.Combine(_dir, "bus.png");
        File.WriteAllBytes(png, TestPictures.Png(16, 8, (_, _) => (220, 20, 30, 255)));

        Texture first = device.ReadPicture("file://" + png);
        Assert.Same(first, device.ReadPicture("file://" + png));

        File.WriteAllBytes(png, TestPictures.Png(32, 8, (_, _) => (20, 220, 30, 255)));
        // Moving the write time on by five seconds makes the change visible even where both writes
        // fall within one tick of the file system's clock.
        File.SetLastWriteTimeUtc(png, File.GetLastWriteTimeUtc(png).AddSeconds(5));
        Texture rewritten = device.ReadPicture("file://" + png);
        Assert.NotSame(first, rewritten);
        Assert.Equal(32, rewritten.Width);

        string gone = Path.Combine(_dir, "hilang.png");
        Texture a = device.ReadPicture("file://" + gone);
        // The failed read must not be remembered: the same path gives the 64-wide placeholder
        // first and the real 16-wide picture once the file exists.
        File.WriteAllBytes(gone, TestPictures.Png(16, 16, (_, _) => (0, 0, 255, 255)));
        Texture b = device.ReadPicture("file://" + gone);
        Assert.Equal(64, a.Width);
        Assert.Equal(16, b.Width);
        Assert.Equal(1, world.Log.Count(LogLevel.Warning, "hilang.png"));
    }
}
