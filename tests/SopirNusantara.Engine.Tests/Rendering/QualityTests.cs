/*
 * Checks quality levels, the choice of lamps under a level's cap, and shader warm-up. The lamp
 * tests put lights at known depths, let LampProbe write down the Z of those that reach the backend
 * and compare the list at two levels. The level is read when a frame runs, so SetLevel comes
 * before Frame, and the list is emptied between measurements.
 */
using System.Numerics;
using SopirNusantara.Engine;

namespace SopirNusantara.Engine.Tests.Rendering;

public class QualityTests
{
    [Theory]
    [InlineData(0, true, 0)]
    [InlineData(3, true, 3)]
    [InlineData(4, false, 2)]
    [InlineData(-1, false, 2)]
    public void Selecting_a_level_by_index_keeps_the_level_on_bad_input(int index, bool accepted, int expected)
    {
        var s = new RenderScene();
        Assert.Equal(accepted, s.Render.Quality.SetLevel(index));
        // The refused rows expect 2, the level a new scene starts on, and a refusal also logs one
        // warning.
        Assert.Equal(expected, s.Render.Quality.LevelIndex);
        Assert.Equal(accepted ? 0 : 1, s.Log.Count(LogLevel.Warning, "Quality level"));
    }

    [Fact]
    public void Levels_are_ordered_from_fast_to_fine()
    {
        var q = new RenderScene().Render.Quality;
        Assert.Equal(4, q.Levels.Count);
        for (int i = 1; i < q.Levels.Count; i++)
        {
            // Draw distance must grow strictly from level to level, while two neighbouring levels
            // may share a lamp cap.
            Assert.True(q.Levels[i].DrawDistance > q.Levels[i - 1].DrawDistance);
            Assert.True(q.Levels[i].MaxLamps >= q.Levels[i - 1].MaxLamps);
        }
        Assert.Equal(1, q.IndexOf("sedang"));
    }

    [Fact]
    public void Lamps_nearest_the_camera_are_kept_up_to_the_levels_cap()
    {
        var s = new RenderScene();
        s.AddCamera(Vector3.Zero);
        for (int i = 0; i < 12; i++)
        {
            SceneObject o = s.Engine.CreateObject("Lamp" + i);
            // Depths run 5, 8, 11 and so on to 38, so a lamp's Z tells which one it is.
            o.Position = new Vector3(0, 2, 5 + i * 3);
            o.AddComponent<Light>().Range = 8f;
        }
        var seen = new List<float>();
        s.Render.Backend = new LampProbe(seen);
        s.Render.Quality.SetLevel(0);
        s.Frame();
        Assert.Equal([5f, 8f], seen);
        seen.Clear();
        s.Render.Quality.SetLevel(3);
        s.Frame();
        Assert.Equal(8, seen.Count);
        // Eight lamps are kept here, nearest first, and the eighth stands at 5 + 7 × 3 = 26.
        Assert.Equal(26f, seen[^1]);
    }

    [Fact]
    public void Important_lamps_go_first_whatever_their_distance_then_the_nearest_fill_the_cap()
    {
        var s = new RenderScene();
        s.AddCamera(Vector3.Zero);
        for (int i = 0; i < 6; i++)
        {
            SceneObject o = s.Engine.CreateObject("Lamp" + i);
            o.Position = new Vector3(0, 2, 5 + i * 3);
            Light l = o.AddComponent<Light>();
            l.Range = 40f;
            // The two farthest stand for the bus's head lamps.
            l.Important = i >= 4;
        }
        var seen = new List<float>();
        s.Render.Backend = new LampProbe(seen);
        s.Render.Quality.SetLevel(0);
        s.Frame();
        // Sorted first, so the test fixes which lamps are kept and not the order they arrive in.
        Assert.Equal([17f, 20f], seen.Order());
        seen.Clear();
        s.Render.Quality.SetLevel(1);
        s.Frame();
        Assert.Equal([5f, 8f, 17f, 20f], seen.Order());
    }

    /// <summary>
    /// Adds to the caller's list and never empties it, so the caller clears it before the next
    /// measured frame.
    /// </summary>
    private sealed class LampProbe(List<float> seen) : IRenderBackend
    {
        public int WarmUpShaders() => 0;
        public void BeginFrame(RenderSystem system) { }
        public void EndFrame(RenderSystem system) { }

        public void DrawCamera(CameraFrame frame)
        {
            foreach (LampData l in frame.Lamps) seen.Add(l.Position.Z);
        }
    }

    [Fact]
    public void Shader_warm_up_binds_through_the_backend()
    {
        var s = new RenderScene();
        Assert.Equal(3, s.Render.WarmUpShaders());
        var rec = new RecordingBackend();
        s.Render.Backend = rec;
        s.Render.WarmUpShaders();
        Assert.Equal(1, rec.WarmUps);
        // The system counts both calls, but the backend just the one made after it was set.
        Assert.Equal(2, s.Render.WarmUps);
    }
}
