/*
 * Checks the telemetry reading against the bus's own transform and the road graph, then nudges the
 * bus sideways to prove the sign of the lane offset, and last looks at the logged line. The
 * reading taken first serves as the reference for both later steps.
 */
using System.Numerics;
using SopirNusantara.Content.Gameplay;
using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;
using SopirNusantara.Game.World;

namespace SopirNusantara.Content.Tests.World;

public class WorldTelemetryTests(BuiltWorld w) : IClassFixture<BuiltWorld>
{
    [Fact]
    public void Telemetry_reports_where_the_bus_is_on_its_road_and_lane_and_what_is_left_of_the_route()
    {
        SceneObject bus = w.Engine.FindWithTag(Tags.Player)!;
        DriveTelemetry telemetry = w.Engine.FindFirst<DriveTelemetry>()!;
        DriveTelemetry.Reading r = telemetry.Read()!.Value;
        Assert.Equal(bus.Position, r.Position);
        Vector3 f = bus.Forward;
        // Heading runs clockwise from +Z: facing +X gives 90, and facing -X gives -90, which the
        // added 360 and the remainder turn into 270.
        Assert.Equal((MathF.Atan2(f.X, f.Z) * GameMath.Rad2Deg + 360f) % 360f, r.Heading, 0.01f);
        Assert.True(w.Graph.TryNearest(bus.Position.X, bus.Position.Z, 60f, out RoadPoint p));
        Assert.Equal(p.Edge.Id, r.Road);
        // The start is on the bus's own side of the road, near its lane's centre.
        Assert.InRange(r.Lane, 1, Math.Max(1, p.Edge.Lanes / 2));
        Assert.InRange(MathF.Abs(r.Offset), 0f, p.Edge.LaneWidth / 2f);
        Assert.True(r.RouteLeft > 100f, $"route left {r.RouteLeft}");
        Assert.NotEqual(TurnKind.None, r.NextTurn);

        // Half a metre towards the kerb reads half a metre further left.
        Vector3 right = new(f.Z, 0f, -f.X);
        // A pitched bus has a flattened forward shorter than 1, so without this the nudge would be
        // less than half a metre.
        right = Vector3.Normalize(right);
        Vector3 was = bus.Position;
        bus.Position = was - right * 0.5f;
        try
        {
            Assert.Equal(r.Offset - 0.5f, telemetry.Read()!.Value.Offset, 0.05f);
        }
        finally
        {
            // Put back even when the assertion fails, and before Write, so the logged line
            // describes the original place.
            bus.Position = was;
        }

        telemetry.Write();
        string line = w.Log.Lines.Last(l => l.Message.StartsWith("telemetry ", StringComparison.Ordinal)).Message;
        // The space put before each field makes it match only at the start of a word in the line.
        foreach (string field in (string[])["x=", "y=", "z=", "heading=", "road=" + r.Road, "lane=", "offset=", "route=", "next=", "kmh=", "gear=", "rpm="])
        {
            Assert.Contains(" " + field, line);
        }
    }
}
