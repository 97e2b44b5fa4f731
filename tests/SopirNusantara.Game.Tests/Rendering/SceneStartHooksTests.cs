/*
 * Checks what scenes set up when they start: the sky's clock from the saved choice and the device
 * time, and a single shader warm-up. It also covers the menu steps that change those saved choices
 * and the key that swaps a renderer's shader. Each test builds its own world, and settings and
 * clock must be in place before the scene loads, since the sky is set at its start.
 */
using SopirNusantara.Engine;
using SopirNusantara.Game.Rendering;
using SopirNusantara.Game.Settings;
using SopirNusantara.TestKit;

namespace SopirNusantara.Game.Tests.Rendering;

public class SceneStartHooksTests
{
    [Theory]
    [InlineData("", 1, 2026, 358, 23, 30, 1f)] // the device's clock at the real pace
    [InlineData("Perangkat", 10, 2026, 358, 23, 30, 10f)]
    [InlineData("Pagi", 60, 2026, 358, 7, 0, 60f)]
    [InlineData("Malam", 7, 2026, 358, 21, 0, 1f)] // an unknown pace reads as the real one
    [InlineData("Senja", 1, 2026, 358, 23, 30, 1f)] // an unknown choice reads as the device's clock
    public void The_sky_starts_at_the_device_time_or_the_chosen_hour(string choice, int speed, int year, int day, int hour, int minute, float rate)
    {
        var store = new MemorySettingsStore();
        // The row with an empty choice writes no key at all, so it tests a store in which nothing
        // was ever chosen.
        if (choice.Length > 0) store.SetText(SkySettings.WaktuKey, choice);
        store.SetInt(SkySettings.KecepatanKey, speed);
        TimeOfDaySky sky = null!;
        var world = new TestWorld(settings: store);
        // Set before the scene below is loaded, which is why the scene is registered afterwards
        // instead of being handed to the world's constructor.
        world.Engine.Clock = new SetClock(new DateTime(2026, 12, 24, 23, 30, 12));
        world.Engine.Scenes.Register("Langit", scene =>
        {
            sky = scene.CreateObject("Langit").AddComponent<TimeOfDaySky>();
            scene.CreateObject("Jam").AddComponent<SkySystemTime>();
        });
        world.Engine.Scenes.Load("Langit");
        world.Frames(1);

        // A chosen hour replaces only the time: "Pagi" gives 7:00, but the date stays the
        // device's. 24 December is day 334 + 24 = 358 of 2026.
        Assert.Equal((year, day, hour, minute), (sky.Year, sky.DayOfYear, sky.Hour, sky.Minute));
        Assert.Equal(rate, sky.ClockRate);
        // Only the rows that follow the device's clock reach 23:30; one frame after loading, the
        // sky must already be dark.
        if (hour == 23) Assert.True(sky.Darkness > 0.9f, "late evening is dark at once");
    }

    [Fact]
    public void Without_a_sky_the_clock_does_nothing_and_says_nothing()
    {
        var world = new TestWorld(scene => scene.CreateObject("Jam").AddComponent<SkySystemTime>());
        world.Frames(2);
        Assert.DoesNotContain(world.Log.Lines, l => l.Level != LogLevel.Information);
    }

    [Fact]
    public void The_menu_choices_cycle_and_come_back_round()
    {
        var store = new MemorySettingsStore();
        // One more than there are choices, so the last caption shows the wrap back to the first.
        string[] seen = new string[SkySettings.Times.Length + 1];
        for (int i = 0; i < seen.Length; i++)
        {
            // Read before stepping on, so the first entry is the caption of an untouched store.
            seen[i] = SkySettings.TimeCaption(store);
            SkySettings.NextTime(store);
        }
        Assert.Equal(["Jam perangkat", "Pagi", "Siang", "Sore", "Malam", "Jam perangkat"], seen);
        SkySettings.NextSpeed(store);
        Assert.Equal(10, store.GetInt(SkySettings.KecepatanKey));
        SkySettings.NextSpeed(store);
        SkySettings.NextSpeed(store);
        // Three steps from the default pace lead back to it; the first of them gave 10.
        Assert.Equal("Laju 1×", SkySettings.SpeedCaption(store));
    }

    [Theory]
    [InlineData("satu", "dua", "lain")]
    public void Jump_switches_between_the_two_shaders_and_a_third_goes_to_the_first(string first, string second, string third)
    {
        var s1 = new Shader(first, ShaderKind.Lit);
        var s2 = new Shader(second, ShaderKind.Unlit);
        Renderer rend = null!;
        var world = new TestWorld(scene =>
        {
            SceneObject o = scene.CreateObject("Uji");
            o.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Box(System.Numerics.Vector3.One);
            rend = o.AddComponent<Renderer>();
            rend.SharedMaterial = new Material("uji", s1);
            Shadertest t = o.AddComponent<Shadertest>();
            t.shader1 = s1;
            t.shader2 = s2;
            // Neither renderer nor shader: presses do nothing.
            scene.CreateObject("Kosong").AddComponent<Shadertest>();
        });
        DrivingAxes.BindDefaults(world.Engine.Input);
        world.Frames(1);
        // Kept before the first press, to prove later that the swap went to the renderer's own
        // material and not to the one other renderers may share.
        Material shared = rend.SharedMaterial!;

        Press(world);
        Assert.Same(s2, rend.OwnMaterial.Shader);
        Assert.Same(s1, shared.Shader); // the shared material is untouched
        Press(world);
        Assert.Same(s1, rend.OwnMaterial.Shader);
        world.Frames(5); // holding nothing: no change
        Assert.Same(s1, rend.OwnMaterial.Shader);

        // The current shader is now neither of the two, and the press must still end on shader1.
        rend.OwnMaterial.Shader = new Shader(third, ShaderKind.Emissive);
        Press(world);
        Assert.Same(s1, rend.OwnMaterial.Shader);
        // The bare object received the same presses, so this also covers a component with nothing
        // to switch.
        Assert.Equal(0, world.Log.Count(LogLevel.Error, ""));
    }

    [Fact]
    public void ShaderWarm_warms_once_when_its_scene_starts()
    {
        var world = new TestWorld(scene => scene.CreateObject("Hangat").AddComponent<ShaderWarm>());
        RenderSystem render = world.Engine.GetSystem<RenderSystem>();
        world.Frames(10);
        // Ten frames and still one warm-up: it belongs to the start and is not repeated per frame.
        Assert.Equal(1, render.WarmUps);
    }

    /// <summary>
    /// One frame down and one frame up, so that the next call counts as a new press rather than a
    /// held key.
    /// </summary>
    private static void Press(TestWorld world)
    {
        world.Engine.Input.SetKey(Key.Space, true); // the key bound to the handbrake button
        world.Frames(1);
        world.Engine.Input.SetKey(Key.Space, false);
        world.Frames(1);
    }
}
