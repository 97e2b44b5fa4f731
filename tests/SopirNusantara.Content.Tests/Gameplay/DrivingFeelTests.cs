using System.Numerics;
using SopirNusantara.Content.Gameplay;
using SopirNusantara.Engine;
using SopirNusantara.Game.Driving;
using SopirNusantara.Game.Settings;
using Xunit.Abstractions;

namespace SopirNusantara.Content.Tests.Gameplay;

/// <summary>The drive as a player at the keyboard feels it: steering keys at speed, braking to a stop, the gear shown.</summary>
public class DrivingFeelTests(ITestOutputHelper output)
{
    /// <summary>At 50 km/h a 0.12 s tap of the steering key corrects the line by a few decimetres, and held it takes a bend.</summary>
    [Fact]
    public void At_50_kmh_a_tap_of_the_steering_key_moves_the_bus_decimetres_and_holding_it_takes_a_bend()
    {
        const string mode = SettingValues.SetirTombol;
        PlayWorld w = OnAFlat(mode);
        DriveStraightTo(w, 50f);
        Vector3 start = w.Bus.Position, ahead = w.Bus.Forward;
        w.Key(Key.D, true);
        w.Host.RunSeconds(0.12f);
        w.Key(Key.D, false);
        float side = 0f;
        for (int i = 0; i < 100; i++)
        {
            w.Host.RunFrames(1);
            side = MathF.Max(side, MathF.Abs(Vector3.Dot(w.Bus.Position - start, Vector3.Normalize(Vector3.Cross(Vector3.UnitY, ahead)))));
        }
        output.WriteLine($"{mode}: tap at {w.Dynamics.Speed * 3.6f:F0} km/h moved {side:F2} m aside in 2 s");
        Assert.InRange(side, 0.02f, 0.3f);

        // Held for four seconds the bus turns through a bend's worth of heading.
        Vector3 before = w.Bus.Forward;
        w.Key(Key.D, true);
        w.Host.RunSeconds(4f);
        w.Key(Key.D, false);
        float turned = MathF.Acos(Math.Clamp(Vector3.Dot(before, w.Bus.Forward), -1f, 1f)) * GameMath.Rad2Deg;
        output.WriteLine($"{mode}: held 4 s, turned {turned:F0}° at {w.Dynamics.Speed * 3.6f:F0} km/h");
        Assert.InRange(turned, 45f, 180f);
    }

    public enum Brake { Keys, KeysImmediate, ScreenPedal }

    /// <summary>
    /// Braked to a stop and the brake held on: on the keys the bus stays standing until the brake is let go and pressed
    /// again; with the immediate setting, and on the on-screen pedal, it reverses while the brake is held.
    /// </summary>
    [Theory]
    [InlineData(Brake.Keys, false)]
    [InlineData(Brake.KeysImmediate, true)]
    [InlineData(Brake.ScreenPedal, true)]
    public void Braked_to_a_stop_the_bus_reverses_only_as_the_brake_rule_says(Brake brake, bool reversesWhileHeld)
    {
        PlayWorld w = OnAFlat(SettingValues.SetirTombol, s =>
        {
            if (brake == Brake.KeysImmediate) s.SetInt(PlayerSettings.ReverseMode.Key, 1);
        });
        DriveStraightTo(w, 25f);
        w.Key(Key.W, false);
        SetBrake(w, brake, true);
        Assert.True(w.Host.RunUntil(() => MathF.Abs(w.Dynamics.Speed) < 0.05f, 15f), "the bus never stopped");
        float least = 0f;
        for (int i = 0; i < 150; i++)
        {
            w.Host.RunFrames(1);
            least = MathF.Min(least, w.Dynamics.Speed);
        }
        output.WriteLine($"{brake}: lowest speed with the brake held on 3 s after the stop {least:F2} m/s");
        Assert.Equal(reversesWhileHeld, least < -0.5f);
        if (reversesWhileHeld) return;

        // Let go, press again: now it backs.
        SetBrake(w, brake, false);
        w.Host.RunSeconds(0.5f);
        SetBrake(w, brake, true);
        w.Host.RunSeconds(3f);
        Assert.True(w.Dynamics.Speed < -0.5f && w.Dynamics.IsReversing, $"pressed again the bus should back: {w.Dynamics.Speed:F2} m/s");
    }

    /// <summary>
    /// With the manual selector the brake only brakes, however often it is pressed; in N the accelerator does not
    /// drive, and in R it backs the bus, the gear display reading N and R.
    /// </summary>
    [Fact]
    public void With_the_manual_selector_the_brake_only_brakes_and_R_with_the_accelerator_backs()
    {
        PlayWorld w = OnAFlat(SettingValues.SetirTombol, s => s.SetInt(PlayerSettings.ReverseMode.Key, 2));
        DriveStraightTo(w, 20f);
        for (int press = 0; press < 2; press++)
        {
            w.Key(Key.S, true);
            w.Host.RunSeconds(press == 0 ? 8f : 2f);
            w.Key(Key.S, false);
            w.Host.RunSeconds(0.3f);
            Assert.InRange(w.Dynamics.Speed, -0.1f, 0.1f);
        }
        string Hud() => FindByName(w.Engine.ActiveScene, "Spidometer")!.GetChild(0).GetComponent<UiText>()!.Text;
        // The D/N/R sign: which caption shows under it, and whether its picture is the one for that position.
        SceneObject sign = FindByName(w.Engine.ActiveScene, "MajuMundur")!;
        CarInputFollower follower = sign.GetComponent<CarInputFollower>()!;
        CarInput display = sign.GetComponent<CarInput>()!;
        string Sign()
        {
            string caption = string.Join("", new[] { "Maju", "Netral", "Mundur" }.Where(n => sign.Find(n)!.ActiveSelf));
            Texture? picture = display.ReverseTarget!.Sprite;
            return caption + (picture == follower.NeutralSprite ? "/N" : picture == display.ReverseSprite_R ? "/R" : picture == display.ReverseSprite_D ? "/D" : "/?");
        }
        Assert.Equal("Maju/D", Sign());

        SelectorPress(w);
        w.Key(Key.W, true);
        w.Host.RunSeconds(2f);
        Assert.InRange(w.Dynamics.Speed, -0.1f, 0.1f);
        Assert.EndsWith("gigi N", Hud(), StringComparison.Ordinal);
        Assert.Equal("Netral/N", Sign());

        SelectorPress(w);
        w.Host.RunSeconds(3f);
        Assert.True(w.Dynamics.Speed < -1f && w.Dynamics.IsReversing, $"in R the accelerator should back the bus: {w.Dynamics.Speed:F2} m/s");
        Assert.EndsWith("gigi R", Hud(), StringComparison.Ordinal);
        Assert.Equal("Mundur/R", Sign());
    }

    private static void SelectorPress(PlayWorld w)
    {
        w.Key(Key.G, true);
        w.Host.RunFrames(2);
        w.Key(Key.G, false);
        w.Host.RunFrames(2);
    }

    /// <summary>The gear and the engine speed the HUD, the telemetry and the gearbox give are one, in a diesel's range.</summary>
    [Fact]
    public void The_HUD_the_telemetry_and_the_gearbox_show_one_gear_and_a_diesels_engine_speed()
    {
        PlayWorld w = OnAFlat(SettingValues.SetirTombol);
        var seen = new List<string>();
        foreach (float kmh in new[] { 15f, 30f, 53f })
        {
            DriveStraightTo(w, kmh);
            w.Host.RunFrames(2);
            DriveTelemetry.Reading r = w.Engine.FindFirst<DriveTelemetry>()!.Read()!.Value;
            string hud = FindByName(w.Engine.ActiveScene, "Spidometer")!.GetChild(0).GetComponent<UiText>()!.Text;
            int gear = w.Dynamics.Gear;
            seen.Add($"{kmh} km/h: gearbox {gear} at {w.Dynamics.EngineRpm:F0} rpm, telemetry {r.Gear} at {r.Rpm:F0}, HUD \"{hud}\"");
            output.WriteLine(seen[^1]);
            Assert.Equal(gear, r.Gear);
            Assert.Equal(w.Dynamics.EngineRpm, r.Rpm);
            Assert.EndsWith($"gigi {gear}", hud, StringComparison.Ordinal);
            Assert.InRange(r.Rpm, 600f, 2600f);
        }
    }

    private static void SetBrake(PlayWorld w, Brake brake, bool on)
    {
        if (brake == Brake.ScreenPedal) w.Engine.Input.FindAxis(DrivingAxes.Pedal)!.Value = on ? -1f : 0f;
        else w.Key(Key.S, on);
    }

    /// <summary>W held, straight, until the speed is reached; the keys then let go.</summary>
    private static void DriveStraightTo(PlayWorld w, float kmh)
    {
        w.Key(Key.W, true);
        Assert.True(w.Host.RunUntil(() => w.Dynamics.Speed * 3.6f >= kmh, 40f), $"never reached {kmh} km/h");
        w.Key(Key.W, false);
    }

    /// <summary>The drive of the first bus with a flat concrete apron 2 km long high above the world, the bus at its start.</summary>
    private static PlayWorld OnAFlat(string steering, Action<ISettingsStore>? settings = null)
    {
        var store = new MemorySettingsStore();
        store.SetText(SettingKeys.Traffic, "none");
        store.SetText(SettingKeys.Setir, steering);
        settings?.Invoke(store);
        var w = new PlayWorld(store);
        w.GoFromMenu(0, "KeSatu");
        var at = new Vector3(0f, 400f, 0f);
        SceneObject flat = w.Engine.ActiveScene.CreateObject("Lapangan");
        flat.Position = at;
        (Vector3[] v, int[] i) = GroundMesh.HeightField(200f, 2000f, 10, 100, (_, _) => 0f);
        flat.AddComponent<TriangleMeshCollider>().SetMesh(v, i);
        w.Bus.SetPositionAndRotation(at + new Vector3(0f, 0.3f, -950f), Quaternion.Identity);
        RigidBody body = w.Bus.GetComponent<RigidBody>()!;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        w.Host.RunSeconds(2f);
        return w;
    }

    private static SceneObject? FindByName(Scene scene, string name)
    {
        SceneObject? found = null;
        scene.Walk(o => { if (found == null && o.Name == name) found = o; });
        return found;
    }
}
