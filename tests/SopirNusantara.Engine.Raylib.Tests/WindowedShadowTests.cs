/*
 * Runs the bench program in a virtual screen, lets it save pictures of one scene with shadows on
 * and off, and compares ground brightness between them. The points to measure come from a headless
 * engine built on the same scene in this process, so the pixel lookup holds only while both sides
 * share camera and picture size. A temporary directory named after the process id carries the
 * pictures from child to test and is deleted whether or not the checks pass.
 */
using System.Diagnostics;
using System.Numerics;
using SopirNusantara.Bench;
using StbImageSharp;

namespace SopirNusantara.Engine.Raylib.Tests;

public class WindowedShadowTests
{
    [XvfbFact]
    public void The_roof_darkens_the_ground_under_the_sun_at_level_3_and_the_blob_the_ground_by_the_box_at_level_0()
    {
        // Where to look, from the same scene run headless at the window's size.
        GameEngine headless = ShadowShots.NewEngine();
        new HeadlessHost(headless).RunFrames(1);
        RenderSystem render = headless.GetSystem<RenderSystem>();
        Camera cam = render.MainCamera!;
        Vector3 sun = Vector3.Normalize(render.Environment.SunDirection);
        Vector3 roof = ShadowShots.RoofCenter;
        // Follows the sun's direction from the roof down to height zero. With a roof 4 up and a
        // sun of (0.6, 0.8, 0) the factor is 5, so the point lies 3 units towards -X and 4 - 5 *
        // 0.8 = 0 high.
        Vector3 underRoof = roof - sun * (roof.Y / sun.Y);
        Vector3 byBox = ShadowShots.BoxCenter with { Y = 0f, Z = ShadowShots.BoxCenter.Z - 0.8f };
        Vector3 open = new(-4f, 0f, 12f);

        string dir = Path.Combine(Path.GetTempPath(), $"sopir-shadow-test-{Environment.ProcessId}");
        Directory.CreateDirectory(dir);
        try
        {
            string bench = Path.Combine(AppContext.BaseDirectory, "SopirNusantara.Bench.dll");
            var psi = new ProcessStartInfo(XvfbFactAttribute.XvfbRun!) { RedirectStandardOutput = true, RedirectStandardError = true };
            // Each entry stays one argument, which keeps the screen size string whole for
            // xvfb-run; -a lets it pick a free display number.
            foreach (string a in (string[])["-a", "-s", "-screen 0 1280x720x24", "dotnet", bench, "render-shadows", "--out", dir]) psi.ArgumentList.Add(a);
            using Process p = Process.Start(psi)!;
            // Both pipes are drained while the child runs. Waiting first could leave the child
            // blocked on a full pipe until the timeout.
            Task<string> err = p.StandardError.ReadToEndAsync();
            Task<string> output = p.StandardOutput.ReadToEndAsync();
            Assert.True(p.WaitForExit(60_000), "the drawing child process did not finish");
            Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {output.Result} {err.Result}");

            float Luma(string file, Vector3 world)
            {
                ImageResult img = ImageResult.FromMemory(File.ReadAllBytes(Path.Combine(dir, file)), ColorComponents.RedGreenBlue);
                Vector3 s = cam.WorldToScreenPoint(world);
                // Rows lie one after another with three bytes per pixel: in a picture 1280 wide,
                // pixel (10, 2) starts at (2 * 1280 + 10) * 3 = 7710.
                int i = ((int)s.Y * img.Width + (int)s.X) * 3;
                return 0.3f * img.Data[i] + 0.59f * img.Data[i + 1] + 0.11f * img.Data[i + 2];
            }

            float shaded = Luma("shadow-3-on.png", underRoof), sunlit = Luma("shadow-3-off.png", underRoof);
            // Compared as a ratio, so the check does not depend on the ground's own colour: 100
            // without shadows must fall below 75 with them. The blob is only asked for a drop of 8
            // percent.
            Assert.True(shaded < 0.75f * sunlit, $"under the roof: {shaded:F0} with sun shadows, {sunlit:F0} without");
            float blob = Luma("shadow-0-on.png", byBox), bare = Luma("shadow-0-off.png", byBox);
            Assert.True(blob < 0.92f * bare, $"beside the box: {blob:F0} with its blob, {bare:F0} without");
            // Open ground stays as bright as it was: no surface shadows itself, the picture's edge is not seen.
            foreach (string level in (string[])["3", "0"])
            {
                float on = Luma($"shadow-{level}-on.png", open), off = Luma($"shadow-{level}-off.png", open);
                Assert.True(MathF.Abs(on - off) <= 4f, $"open ground at level {level}: {on:F0} with shadows, {off:F0} without");
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
