using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.Cameras;
using SopirNusantara.TestKit;

namespace SopirNusantara.Game.Tests.Cameras;

public class LookAndMirrorTests
{
    private static float Yaw(SceneObject o) => o.LocalEulerAngles.Y;

    // Signed angle difference folded into -180..180, so 359.9999 reads as 0.
    private static float Off(float a, float b) => MathF.Abs(((a - b) % 360f + 540f) % 360f - 180f);

    [Theory]
    // A script of calls and frames ("R" KeKanan, "r" NoKanan, "L" KeKiri, "l" NoKiri, a number: that many frames),
    // the yaw after each number (degrees, 0..360), and the yaw at the end.
    [InlineData("R 9 12", "50 50", 50f)]
    [InlineData("R 12 r 4 8", "50 25 0", 0f)]
    [InlineData("L 9 3 l 12", "310 310 0", 0f)]
    // Back while the turn out still runs: the two cancel while both run, then the way back finishes.
    [InlineData("R 3 r 5 12", "20 20 0", 0f)]
    // Two turns out together go twice as far.
    [InlineData("R R 12", "100", 100f)]
    // The way back looks only at the yaw: back from the right on an object turned left turns it further left.
    [InlineData("L 12 r 12", "310 260", 260f)]
    [InlineData("R 12 l 12", "50 100", 100f)]
    // Already facing forward: nothing to turn back.
    [InlineData("r 3 l 3", "0 0", 0f)]
    public void Look_around_turns_step_five_degrees_a_frame_and_come_back(string script, string yaws, float end)
    {
        CamRotate look = null!;
        Caller call = null!;
        var w = new TestWorld(s =>
        {
            look = s.CreateObject("Pandangan").AddComponent<CamRotate>();
            call = s.CreateObject("Tombol").AddComponent<Caller>();
        });
        w.Frames(1);
        var seen = new List<string>();
        foreach (string step in script.Split(' '))
        {
            switch (step)
            {
                case "R": call.Next.Add(look.KeKanan); break;
                case "r": call.Next.Add(look.NoKanan); break;
                case "L": call.Next.Add(look.KeKiri); break;
                case "l": call.Next.Add(look.NoKiri); break;
                default:
                    // The calls go in the frame before the counted ones, as a button's would.
                    if (call.Next.Count > 0) w.Frames(1);
                    w.Frames(int.Parse(step));
                    float y = Yaw(look.Owner);
                    seen.Add((Off(y, 0f) < 0.01f ? 0f : MathF.Round(y)).ToString(System.Globalization.CultureInfo.InvariantCulture));
                    break;
            }
        }
        Assert.Equal(yaws, string.Join(' ', seen));
        Assert.True(Off(Yaw(look.Owner), end) < 0.01f, $"yaw {Yaw(look.Owner)}");
    }

    [Fact]
    public void A_turn_out_goes_one_step_per_frame_and_stops_when_its_object_is_switched_off()
    {
        CamRotate look = null!;
        Caller call = null!;
        var w = new TestWorld(s =>
        {
            look = s.CreateObject("Pandangan").AddComponent<CamRotate>();
            call = s.CreateObject("Tombol").AddComponent<Caller>();
        });
        w.Frames(1);
        call.Next.Add(look.KeKanan);
        w.Frames(1);
        var trace = new List<float> { MathF.Round(Yaw(look.Owner)) };
        for (int i = 0; i < 3; i++)
        {
            w.Frames(1);
            trace.Add(MathF.Round(Yaw(look.Owner)));
        }
        Assert.Equal([5f, 10f, 15f, 20f], trace);
        look.Owner.SetActive(false);
        w.Frames(10);
        look.Owner.SetActive(true);
        w.Frames(10);
        Assert.Equal(20f, MathF.Round(Yaw(look.Owner)));
    }

    /// <summary>Makes the calls handed to it in its next frame step, as a control's event would in a frame.</summary>
    private sealed class Caller : Component
    {
        public readonly List<Action> Next = [];

        protected override void OnFrame()
        {
            foreach (Action a in Next) a();
            Next.Clear();
        }
    }

    /// <summary>Records what the renderer hands the drawing for each camera.</summary>
    private sealed class Recorder : IRenderBackend
    {
        public readonly Dictionary<string, (bool Invert, Matrix4x4 ViewProjection)> Frames = [];
        public int WarmUpShaders() => 0;
        public void BeginFrame(RenderSystem system) { }
        public void DrawCamera(CameraFrame frame) => Frames[frame.Camera.Owner.Name] = (frame.InvertCulling, frame.ViewProjection);
        public void EndFrame(RenderSystem system) { }
    }

    private static Vector2 OnScreen(Matrix4x4 vp, Vector3 p)
    {
        Vector4 c = Vector4.Transform(new Vector4(p, 1f), vp);
        return new Vector2(c.X / c.W, c.Y / c.W);
    }

    private static float Winding(Matrix4x4 vp, Vector3 a, Vector3 b, Vector3 c)
    {
        Vector2 p = OnScreen(vp, a), q = OnScreen(vp, b), r = OnScreen(vp, c);
        return (q.X - p.X) * (r.Y - p.Y) - (q.Y - p.Y) * (r.X - p.X);
    }

    [Fact]
    public void The_mirror_shows_the_left_right_mirror_image_with_front_faces_and_leaves_other_cameras_alone()
    {
        var rec = new Recorder();
        var w = new TestWorld(s =>
        {
            // Both look back along -Z from the same place; the mirror draws first, the ordinary one after it.
            foreach ((string name, float depth) in new[] { ("Spion", 0f), ("Biasa", 1f) })
            {
                SceneObject o = s.CreateObject(name);
                o.Position = new Vector3(3f, 2f, 0f);
                o.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
                Camera c = o.AddComponent<Camera>();
                c.Depth = depth;
                if (name == "Spion") o.AddComponent<CamInvert>();
            }
        });
        w.Engine.GetSystem<RenderSystem>().Backend = rec;
        w.Frames(3);

        var (mirrorInvert, mirror) = rec.Frames["Spion"];
        var (plainInvert, plain) = rec.Frames["Biasa"];
        // A car behind, to the driver's left (−X of a bus facing +Z): right in the plain picture, left in the mirror.
        var car = new Vector3(1f, 1f, -20f);
        Vector2 m = OnScreen(mirror, car), p = OnScreen(plain, car);
        Assert.True(p.X > 0.05f, $"plain x {p.X}");
        Assert.Equal(-p.X, m.X, 4);
        Assert.Equal(p.Y, m.Y, 4);
        // A triangle facing the camera: the mirror reverses its winding on screen, and the culling is inverted
        // for the mirror alone, so the face that was front is still the one drawn.
        Vector3 a = new(3f, 1f, -10f), b = new(2f, 1f, -10f), c2 = new(2.5f, 2f, -10f);
        Assert.True(Math.Sign(Winding(mirror, a, b, c2)) == -Math.Sign(Winding(plain, a, b, c2)));
        Assert.True(mirrorInvert);
        Assert.False(plainInvert);
        Assert.False(w.Engine.GetSystem<RenderSystem>().InvertCulling);
    }
}
