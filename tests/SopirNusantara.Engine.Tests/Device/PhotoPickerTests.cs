/*
 * Drives the in-game photo browser through real frames: pictures are written to a temporary
 * folder, the browser is opened on it, and a thumbnail is clicked or files are dropped. The
 * callback count, the picker's state and the log then show whether a picture was handed over.
 * xUnit builds a new instance for each test, so each one has its own folder, which Dispose removes
 * with its contents.
 */
using SopirNusantara.TestKit;
using System.Diagnostics;
using SopirNusantara.Engine;
using SopirNusantara.Engine.Tests.UI;

namespace SopirNusantara.Engine.Tests.Device;

public sealed class PhotoPickerTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("sopir-gallery-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    private (UiWorld World, PhotoPicker Picker) OpenOn(string folder, Action onPicked)
    {
        var w = new UiWorld();
        PhotoPicker picker = w.Engine.GetSystem<PhotoPicker>();
        picker.Folder = folder;
        picker.Open(onPicked);
        // One frame is run after opening, so callers start with the browser already processed
        // once.
        w.Frames(1);
        return (w, picker);
    }

    [Fact]
    public void Clicking_a_thumbnail_calls_back_in_a_frame_with_the_picture_and_its_path()
    {
        File.WriteAllBytes(Path.Combine(_dir, "a-sawah.png"), TestPictures.Png(4, 2, (x, y) => (10, 20, 30, 255)));
        File.WriteAllBytes(Path.Combine(_dir, "b-pantai.png"), TestPictures.Png(6, 3, (x, y) => ((byte)x, 0, 0, 255)));
        File.WriteAllBytes(Path.Combine(_dir, "catatan.txt"), [1, 2, 3]);
        var calls = new List<(bool InFrame, Texture? Picture, string? Path)>();
        PhotoPicker picker = null!;
        // The callback captures these variables, not their values, so it sees the world and picker
        // assigned by the tuple below. They need a starting value because the lambda is created
        // before that assignment.
        UiWorld w = null!;
        (w, picker) = OpenOn(_dir, () => calls.Add((w.Engine.InFrame, picker.Picture, picker.FilePath)));

        Assert.Equal(["a-sawah.png", "b-pantai.png"], picker.Files.Select(Path.GetFileName));
        // The thumbnails come from a worker and are fitted in during the frames after.
        var clock = Stopwatch.StartNew();
        // Foto1 is the second entry counted from zero, so it must show b-pantai.png; catatan.txt
        // takes no slot.
        UiImage thumb = w.Engine.ActiveScene.RootList.Single(o => o.Name == "PemilihFoto").FindDeep("Foto1")!.Find("Gambar")!.GetComponent<UiImage>()!;
        // Each round gives the worker time and then runs a frame to fit in what it finished; the
        // ten-second limit stops a lost thumbnail from hanging the test.
        while (thumb.Sprite == null && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            Thread.Sleep(2);
            w.Frames(1);
        }
        Assert.Equal((6, 3), (thumb.Sprite!.Width, thumb.Sprite.Height));

        w.Script("0 click Foto1");
        w.Frames(1);
        var (inFrame, picture, path) = Assert.Single(calls);
        Assert.True(inFrame);
        Assert.Equal((6, 3), (picture!.Width, picture.Height));
        Assert.Equal(Path.Combine(_dir, "b-pantai.png"), path);
        w.Frames(1);
        Assert.False(picker.IsOpen);
        Assert.DoesNotContain(w.Engine.ActiveScene.RootList, o => o.Name == "PemilihFoto");
        // Further frames show that the callback is not repeated after closing.
        w.Frames(5);
        Assert.Single(calls);
    }

    [Fact]
    public void A_dropped_picture_is_taken_and_a_dropped_non_picture_is_refused()
    {
        // The capital extension checks that file types are matched without regard to case.
        string photo = Path.Combine(_dir, "foto.PNG");
        File.WriteAllBytes(photo, TestPictures.Png(2, 2, (x, y) => (0, 0, 255, 255)));
        string text = Path.Combine(_dir, "surat.txt");
        File.WriteAllText(text, "bukan gambar");
        int calls = 0;
        var (w, picker) = OpenOn(_dir, () => calls++);

        picker.Drop([text]);
        w.Frames(1);
        Assert.Equal(0, calls);
        Assert.True(picker.IsOpen);
        Assert.Equal(1, w.World.Log.Count(LogLevel.Warning, "PNG or JPEG"));

        // The unusable file comes first, so the picker has to go on to the second one.
        picker.Drop([text, photo]);
        w.Frames(1);
        Assert.Equal(1, calls);
        Assert.Equal(photo, picker.FilePath);
    }

    [Fact]
    public void A_broken_picture_is_not_handed_over_and_the_browser_stays_open()
    {
        // A hundred bytes keep the file listed under its .jpg name but are too few to decode, so
        // the failure comes only on the click.
        File.WriteAllBytes(Path.Combine(_dir, "rusak.jpg"), TestPictures.RedJpeg[..100]);
        int calls = 0;
        var (w, picker) = OpenOn(_dir, () => calls++);
        w.Script("0 click Foto0");
        w.Frames(2);
        Assert.Equal(0, calls);
        Assert.True(picker.IsOpen);
        Assert.Equal(1, w.World.Log.Count(LogLevel.Warning, "rusak.jpg"));
    }

    [Fact]
    public void Without_a_folder_to_browse_it_logs_an_error_and_never_calls_back()
    {
        int calls = 0;
        // Only the parent folder was created, so this path does not exist when the browser opens.
        var (w, picker) = OpenOn(Path.Combine(_dir, "tidak-ada"), () => calls++);
        w.Frames(3);
        Assert.False(picker.IsOpen);
        Assert.Equal(0, calls);
        Assert.Equal(1, w.World.Log.Count(LogLevel.Error, "no folder to browse"));
    }
}
