/*
 * Renders the test scene in a child process under a virtual display and checks the colours in the
 * saved picture. The same scene is first run headless in this process, and its camera projects the
 * two box positions to screen points. Those points choose the pixels to sample, so both runs must
 * use the same 1280 by 720 size.
 */
using System.Diagnostics;
using System.Numerics;
using SopirNusantara.Bench;
using StbImageSharp;

namespace SopirNusantara.Engine.Raylib.Tests;

public class WindowedRenderTests
{
    // Level 0 draws the 3D picture smaller and stretches it over the screen; level 2 smooths a full-size one.
    [XvfbTheory]
    [InlineData(0)]
    [InlineData(2)]
    public void The_test_scene_draws_a_red_box_on_the_right_and_a_blue_one_on_the_left(int quality)
    {
        // Where the boxes must land, from the same scene run headless at the window's size.
        GameEngine headless = RenderBench.NewEngine(RenderBench.TestScene);
        new HeadlessHost(headless).RunFrames(1);
        Camera cam = headless.GetSystem<RenderSystem>().MainCamera!;
        Vector3 red = cam.WorldToScreenPoint(new Vector3(2.5f, 0.4f, 7.5f));
        Vector3 blue = cam.WorldToScreenPoint(new Vector3(-2.5f, 0.4f, 7.5f));

        string png = Path.Combine(Path.GetTempPath(), $"sopir-render-test-{Environment.ProcessId}-{quality}.png");
        // Clears any leftover picture, so that finding the file later proves the child wrote it;
        // deleting a missing file does nothing.
        File.Delete(png);
        string bench = Path.Combine(AppContext.BaseDirectory, "SopirNusantara.Bench.dll");
        var psi = new ProcessStartInfo(XvfbFactAttribute.XvfbRun!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (string a in (string[])["-a", "-s", "-screen 0 1280x720x24", "dotnet", bench, "render-shot", "--scene", "test", "--frames", "5", "--quality", quality.ToString(System.Globalization.CultureInfo.InvariantCulture), "--out", png])
            psi.ArgumentList.Add(a);
        using Process p = Process.Start(psi)!;
        // Both streams are read while the child runs, because a full pipe would block it until the
        // wait timed out.
        Task<string> err = p.StandardError.ReadToEndAsync();
        Task<string> output = p.StandardOutput.ReadToEndAsync();
        Assert.True(p.WaitForExit(60_000), "the drawing child process did not finish");
        Assert.True(p.ExitCode == 0 && File.Exists(png), $"exit {p.ExitCode}: {output.Result} {err.Result}");

        ImageResult img = ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlue);
        File.Delete(png);
        Assert.Equal((1280, 720), (img.Width, img.Height));
        (byte R, byte G, byte B) At(float x, float y)
        {
            // Three bytes a pixel, row after row: (640, 40) starts at (40 * 1280 + 640) * 3 =
            // 155520.
            int i = ((int)y * img.Width + (int)x) * 3;
            return (img.Data[i], img.Data[i + 1], img.Data[i + 2]);
        }

        var colours = new HashSet<int>();
        // Samples every 997th pixel, about 925 in all; the step does not divide the width, so the
        // samples wander across the columns. A blank picture would give a single colour.
        for (int i = 0; i < img.Data.Length; i += 3 * 997) colours.Add(img.Data[i] << 16 | img.Data[i + 1] << 8 | img.Data[i + 2]);
        Assert.True(colours.Count > 10, $"the picture has only {colours.Count} colours");

        // The boxes sit at X 2.5 and -2.5 and must fall on either side of the middle column.
        Assert.True(red.X > 640f && blue.X < 640f);
        var r = At(red.X, red.Y);
        Assert.True(r.R > 60 && r.G < 30 && r.B < 30, $"expected red at {red.X:F0},{red.Y:F0}, found {r}");
        var b = At(blue.X, blue.Y);
        Assert.True(b.B > 60 && b.R < 30 && b.G < 30, $"expected blue at {blue.X:F0},{blue.Y:F0}, found {b}");
        var sky = At(640, 40);
        Assert.True(sky.B > sky.R, $"expected sky above, found {sky}");
    }
}
