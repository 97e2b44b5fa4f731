using System.Numerics;
using SopirNusantara.Content.Buses;
using SopirNusantara.Content.TestWorld;
using SopirNusantara.Engine;
using SopirNusantara.Game.Gameplay;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Content.Tests.Gameplay;

public class PlaythroughTests
{
    public enum Hands { Wheel, Buttons, Tilt }

    [Theory]
    [InlineData(Hands.Wheel, "")]
    [InlineData(Hands.Buttons, "Tombol")]
    [InlineData(Hands.Tilt, "Tilt")]
    public void From_the_menu_to_the_third_finish_and_back(Hands hands, string setir)
    {
        var store = new MemorySettingsStore();
        if (setir.Length > 0) store.SetText(SettingKeys.Setir, setir);
        var w = new PlayWorld(store);
        w.GoFromMenu(2, "KeTiga");

        // The drive as the settings asked for it.
        GameManager game = w.Game;
        Assert.Equal("Bus " + BusCatalogue.All[2].DisplayName, w.Bus.Name);
        Vector3 start = w.Engine.FindFirst<SopirNusantara.Content.World.WorldPlaces>()!.StartPosition;
        Assert.True(Vector2.Distance(new(w.Bus.Position.X, w.Bus.Position.Z), new(start.X, start.Z)) < 1f);
        Assert.Equal(hands == Hands.Wheel, game.KontrolSetirKiri!.ActiveSelf);
        Assert.Equal(hands == Hands.Buttons, game.KontrolTombol!.ActiveSelf);
        Assert.Equal(2, w.Engine.GetSystem<RenderSystem>().Quality.LevelIndex);
        Assert.True(game.TrafficMedium!.ActiveSelf);
        Assert.False(game.TrafficLow!.ActiveSelf || game.TrafficHight!.ActiveSelf);
        SceneObject?[] finishes = [game.FinishSatu, game.FinishDua, game.FinishTiga, game.FinishEmpat, game.FinishLima, game.FinishEnam, game.FinishTujuh];
        for (int i = 0; i < 7; i++) Assert.Equal(i == 2, finishes[i]!.ActiveSelf);

        Drive(w, hands);

        // The finish panel comes in the frame after the bus's flag went up.
        Assert.False(game.PanelFinish!.ActiveSelf);
        w.Host.RunFrames(1);
        Assert.True(game.PanelFinish.ActiveSelf);
        Assert.False(game.PanelKontrol!.ActiveSelf);
        Assert.False(game.PanelTopMenu!.ActiveSelf);

        w.Click("KembaliKemenu");
        float alpha = game.screenFade!.Color.W;
        Assert.InRange(alpha, 0.001f, 0.1f);
        Assert.True(w.Host.RunUntil(() => w.Engine.ActiveScene.Name == SceneNames.GameMenu, 1.5f));
        Assert.Equal(2, w.Settings.GetInt(SettingKeys.CarID));
    }

    /// <summary>Drives the loop to the active finish as a player would: eyes on the road, one hand steering, a foot on W,
    /// waiting at the crossing while its lamps are on.</summary>
    private static void Drive(PlayWorld w, Hands hands)
    {
        var eyes = new RoadFollower(cruiseKmh: 55f);
        var vehicle = w.Bus.GetComponent<SopirNusantara.Game.Driving.VehicleManager>()!;
        (Vector2 centre, float radius) = hands == Hands.Wheel ? w.WheelOnScreen() : (Vector2.Zero, 0f);
        if (hands == Hands.Wheel) w.Engine.Input.SetPointer(0, PlayWorld.OnRim(centre, radius, 0f), true);
        int frame = 0;
        float duty = 0f;
        SceneObject train = w.Engine.FindFirst<SopirNusantara.Game.World.KAManager>()!.Owner;
        float trainHalf = SopirNusantara.Content.Rail.TrainBuilder.LengthOf(SopirNusantara.Content.World.WorldRail.TrainCarriages) / 2f;
        // The loop's railway runs along x, across the first straight.
        Vector3 crossing = Assert.Single(w.Engine.FindFirst<SopirNusantara.Content.World.WorldPlaces>()!.LevelCrossings);
        while (!vehicle.Finish)
        {
            // Never caught on the track by the train: it would push the bus off the road.
            bool trainOnRoad = MathF.Abs(train.Position.X - crossing.X) < trainHalf + TrackLayout.RoadWidth;
            bool busOnTrack = MathF.Abs(w.Bus.Position.Z - crossing.Z) < 9f && MathF.Abs(w.Bus.Position.X - crossing.X) < TrackLayout.RoadWidth;
            Assert.False(trainOnRoad && busOnTrack, $"the train caught the bus at {w.Bus.Position}");
            // Traffic on the road sets the pace now and then: a queue at the signal, a convoy slowed by a bend.
            Assert.True(frame++ < 60 * 240, $"no finish after 240 s; {eyes.Along:F0} m along the loop at {w.Bus.Position}");
            var (steer, pedal) = eyes.Decide(w.Bus, w.Dynamics.Speed);
            w.Key(Key.W, pedal > 0.5f);
            // Braking for the traffic ahead; at a standstill S would reverse.
            w.Key(Key.S, pedal < -0.5f && w.Dynamics.Speed > 0.3f);
            switch (hands)
            {
                case Hands.Wheel:
                    // A hand on the rim turns the wheel by the angle it moves round; 500° is full lock.
                    w.Engine.Input.SetPointer(0, PlayWorld.OnRim(centre, radius, GameMath.Clamp(steer * 500f, -170f, 170f)), true);
                    break;
                case Hands.Buttons:
                    // Taps on the steering buttons (A and D), held for a share of the time as a player does.
                    duty += MathF.Abs(steer);
                    bool tap = duty >= 1f;
                    if (tap) duty -= 1f;
                    w.Key(Key.D, tap && steer > 0f);
                    w.Key(Key.A, tap && steer < 0f);
                    break;
                case Hands.Tilt:
                    float lean = steer * 90f * GameMath.Deg2Rad;
                    w.Engine.Input.Acceleration = new Vector3(MathF.Sin(lean), -MathF.Cos(lean), 0f);
                    break;
            }
            w.Host.RunFrames(1);
        }
        float third = TrackLayout.DistanceOf(SopirNusantara.Content.World.WorldFile.LoadTestLoop().Map.Finishes[2].At!);
        Assert.InRange(eyes.Along, third - 30f, third + 10f);
        w.Key(Key.W, false);
        w.Key(Key.S, false);
        w.Key(Key.A, false);
        w.Key(Key.D, false);
    }
}
