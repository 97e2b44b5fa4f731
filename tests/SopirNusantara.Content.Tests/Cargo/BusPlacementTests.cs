/*
 * Exercises the "place" script verb in a running drive: it takes x, y, z and a heading in degrees
 * as text, and bad input must throw and leave the bus where it was.
 */
using System.Numerics;
using SopirNusantara.Content.Tests.Gameplay;
using SopirNusantara.Engine;

namespace SopirNusantara.Content.Tests.Cargo;

public class BusPlacementTests
{
    [Fact]
    public void The_place_action_puts_the_bus_at_rest_where_asked_and_refuses_what_it_cannot_read()
    {
        var w = new PlayWorld();
        w.GoFromMenu(0, "KeSatu");
        Action<string[]> place = w.Engine.ScriptVerbs["place"];
        // A heading of 180 turns the bus from +Z to -Z, which the angle check below expects.
        place(["238", "0.3", "300", "180"]);
        w.Host.RunSeconds(1.5f);
        Assert.True(Vector2.Distance(new Vector2(238f, 300f), new Vector2(w.Bus.Position.X, w.Bus.Position.Z)) < 0.2f, $"{w.Bus.Position}");
        Assert.True(GameMath.Angle(-Vector3.UnitZ, w.Bus.Forward) < 2f);
        Assert.True(MathF.Abs(w.Dynamics.Speed) < 0.2f);

        Vector3 before = w.Bus.Position;
        // "NaN" and "1e9" do parse as numbers, so parsing alone is not enough to refuse them.
        foreach (string[] bad in new string[][] { ["1", "2", "3"], ["x", "0", "0", "0"], ["NaN", "0", "0", "0"], ["1e9", "0", "0", "0"] })
        {
            Assert.Throws<FormatException>(() => place(bad));
        }
        Assert.Equal(before, w.Bus.Position);
    }
}
