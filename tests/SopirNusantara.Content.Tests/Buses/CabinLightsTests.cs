/*
 * Checks that a bus's cabin lights change its glass and seat materials at night and restore them
 * by day. The test hands the component materials with known values, sets the sky to a series of
 * hours and compares the materials after each. It ends by switching the bus off while lit, which
 * must restore them too.
 */
using System.Numerics;
using SopirNusantara.Content.Buses;
using SopirNusantara.Engine;

namespace SopirNusantara.Content.Tests.Buses;

/// <summary>The windows lit inside after dusk, and the shared glass given back as it was.</summary>
public class CabinLightsTests
{
    [Fact]
    public void The_glass_is_lit_inside_by_night_and_given_back_exactly_by_day_and_when_the_bus_goes()
    {
        var dayColour = new Vector4(0.9f, 0.95f, 1f, 0.85f);
        // The small emission differs from zero, so a restore that merely cleared it would be
        // caught.
        var glass = new Material("kaca") { Color = dayColour, Emission = new Vector3(0.01f, 0f, 0f) };
        Shader dayShader = glass.Shader;
        var seat = new Material("kursi") { Color = new Vector4(0.4f, 0.2f, 0.1f, 1f) };
        TimeOfDaySky sky = null!;
        SceneObject bus = null!;
        var world = new TestKit.TestWorld(scene =>
        {
            sky = scene.CreateObject("Langit").AddComponent<TimeOfDaySky>();
            // Stops the clock, so the hour set in the loop still holds while the frames run.
            sky.ClockRate = 0f;
            bus = scene.CreateObject("Bus");
            CabinLights c = bus.AddComponent<CabinLights>();
            c.Glass = glass;
            c.Inside = [seat];
        });
        // Through a day and a night and back, then the bus leaves while lit: each time the glass as it should be.
        foreach (var (hour, minute, lit) in (ReadOnlySpan<(int, int, bool)>)[(12, 0, false), (21, 0, true), (2, 0, true), (9, 30, false), (20, 30, true)])
        {
            // The order matters: 21:00 is followed by 2:00, still lit, so lights that took the lit
            // look for the day look would fail at 9:30. The last case leaves the glass lit for the
            // check after the loop.
            sky.SetTime(2026, 100, hour, minute, 0);
            world.Frames(2);
            string at = $"{hour:00}:{minute:00}";
            if (lit)
            {
                Assert.True(glass.Shader == Shader.Emissive, $"{at}: the glass is not lit");
                // Lit glass gets brighter but must keep its alpha, so it stays as see-through as
                // by day.
                Assert.True(glass.Color.X > dayColour.X && glass.Color.W == dayColour.W, $"{at}: the glass is {glass.Color}");
                Assert.True(seat.Emission.X > 0f, $"{at}: the seats are dark");
            }
            else
            {
                Assert.True(glass.Shader == dayShader, $"{at}: the glass stays lit by day");
                Assert.Equal(dayColour, glass.Color);
                Assert.Equal(new Vector3(0.01f, 0f, 0f), glass.Emission);
                Assert.Equal(Vector3.Zero, seat.Emission);
            }
        }
        // No frame runs between this and the checks, so the restoring has to happen as the bus is
        // switched off and not in a later update.
        bus.SetActive(false);
        Assert.True(glass.Shader == dayShader, "the glass, shared with the garage, stays lit after the bus has gone");
        Assert.Equal(dayColour, glass.Color);
        Assert.Equal(Vector3.Zero, seat.Emission);
    }
}
