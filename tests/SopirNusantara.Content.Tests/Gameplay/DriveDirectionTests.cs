using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.Driving;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Content.Tests.Gameplay;

public class DriveDirectionTests
{
    public enum Drive
    {
        /// <summary>W held up the hill.</summary>
        Forward,
        /// <summary>From a standstill, S held: the pedal drives backward.</summary>
        ReverseFromStandstill,
        /// <summary>Up the hill on W, then off the pedal: the bus rolls back in a forward gear.</summary>
        RollBackOffThePedal,
    }

    /// <summary>
    /// The drive's screen on a hill: the D/R indicator, the reversing lamp and the gear display show what the bus's
    /// physics says (reverse or not), and the physics says which way it moves.
    /// </summary>
    [Theory]
    [InlineData(Drive.Forward, false, TravelDirection.Forward)]
    [InlineData(Drive.ReverseFromStandstill, true, TravelDirection.Backward)]
    [InlineData(Drive.RollBackOffThePedal, false, TravelDirection.Backward)]
    public void The_indicator_the_reversing_lamp_and_the_gear_display_agree_with_the_bus(Drive drive, bool reversing, TravelDirection travel)
    {
        var store = new MemorySettingsStore();
        store.SetText(SettingKeys.Traffic, "none");
        var w = new PlayWorld(store);
        w.GoFromMenu(0, "KeSatu");
        OnAHill(w);

        switch (drive)
        {
            case Drive.Forward:
                w.Key(Key.W, true);
                w.Host.RunSeconds(3f);
                break;
            case Drive.ReverseFromStandstill:
                w.Key(Key.S, true);
                w.Host.RunSeconds(3f);
                break;
            case Drive.RollBackOffThePedal:
                w.Key(Key.W, true);
                w.Host.RunSeconds(3f);
                w.Key(Key.W, false);
                w.Host.RunSeconds(4f);
                break;
        }
        w.Host.RunFrames(2);

        VehicleDynamics bus = w.Dynamics;
        VehicleManager lamps = w.Bus.GetComponent<VehicleManager>()!;
        string gear = FindByName(w.Engine.ActiveScene, "Spidometer")!.GetChild(0).GetComponent<UiText>()!.Text;
        string seen = $"speed {bus.Speed:F2} m/s, gear {bus.Gear}, display \"{gear}\"";
        Assert.True(travel == bus.Travel, seen);
        Assert.True(reversing == bus.IsReversing, seen);
        Assert.Equal(reversing, w.Engine.FindFirst<CarInput>()!.IsReverse);
        Assert.Equal(reversing, lamps.LampuBelakang!.SharedMaterial == lamps.LampuPutih);
        Assert.True(reversing == gear.EndsWith("gigi R", StringComparison.Ordinal), seen);
        Assert.Equal(reversing, bus.Gear < 0);
    }

    /// <summary>A ramp rising 12.6 % along +Z high above the world, and the bus put on it facing up, settled.</summary>
    private static void OnAHill(PlayWorld w)
    {
        var at = new Vector3(0f, 400f, 0f);
        SceneObject hill = w.Engine.ActiveScene.CreateObject("Bukit");
        hill.Position = at;
        (Vector3[] v, int[] i) = GroundMesh.HeightField(60f, 120f, 6, 12, (_, z) => 0.126f * z);
        hill.AddComponent<TriangleMeshCollider>().SetMesh(v, i);
        w.Bus.SetPositionAndRotation(at + new Vector3(0f, 0.3f, -30f + 0.126f * -30f), Quaternion.Identity);
        RigidBody body = w.Bus.GetComponent<RigidBody>()!;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        w.Key(Key.Space, true);
        w.Host.RunSeconds(2f);
        w.Key(Key.Space, false);
        Assert.True(MathF.Abs(w.Dynamics.Speed) < 0.1f, $"the bus should stand on the hill: {w.Dynamics.Speed} m/s at {w.Bus.Position}");
    }

    private static SceneObject? FindByName(Scene scene, string name)
    {
        SceneObject? found = null;
        scene.Walk(o => { if (found == null && o.Name == name) found = o; });
        return found;
    }
}
