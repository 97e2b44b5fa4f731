using SopirNusantara.Content.Buses;
using SopirNusantara.Content.Tests.Gameplay;
using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Content.Tests.Buses;

/// <summary>The bus's tyres, air brake, door and indicator heard on the test loop.</summary>
public class BusSoundsTests
{
    [Fact]
    public void Tyres_follow_speed_the_air_brake_hisses_at_the_stand_the_door_hisses_and_the_indicator_ticks()
    {
        var w = new PlayWorld();
        w.GoFromMenu(0, "KeSatu");
        BusSounds s = w.Bus.GetComponent<BusSounds>()!;
        w.Host.RunSeconds(1f);
        Assert.True(s.Roll!.Volume < 0.01f, $"the tyres roll at {s.Roll.Volume:F3} standing");
        Assert.True(s.Roll.IsPlaying && s.Soft!.IsPlaying, "the tyre loops are not running");

        w.Key(Key.W, true);
        w.Host.RunSeconds(5f);
        w.Key(Key.W, false);
        float rolling = s.Roll.Volume;
        Assert.True(rolling > 0.05f && s.Roll.Pitch > 0.6f, $"at {w.Dynamics.Speed:F1} m/s the tyres roll at {rolling:F2}");
        Assert.False(s.Body!.IsPlaying, "the air brake hissed while driving");

        // Brake to a stand: the hiss comes as the bus stops, not before.
        w.Key(Key.S, true);
        Assert.True(w.Host.RunUntil(() => s.Body.IsPlaying, 15f), $"no air brake at {w.Dynamics.Speed:F2} m/s");
        Assert.True(MathF.Abs(w.Dynamics.Speed) < BusSounds.StopSpeed + 0.05f, $"the air brake at {w.Dynamics.Speed:F2} m/s");
        w.Key(Key.S, false);
        w.Host.RunSeconds(2f);
        Assert.False(s.Body.IsPlaying);

        // The door opening hisses.
        s.Door!.GetComponent<Animator>()!.Play(AnimatorStates.DoorOpen);
        w.Host.RunFrames(2);
        Assert.True(s.Body.IsPlaying, "the door opened without a hiss");

        // The indicator: one tick a flash while it runs, none when it is off.
        w.Tap(Key.Q);
        int ticks = 0;
        bool was = false;
        for (int i = 0; i < 100; i++)
        {
            w.Host.RunFrames(1);
            if (s.Cab!.IsPlaying && !was) ticks++;
            was = s.Cab.IsPlaying;
        }
        Assert.InRange(ticks, 5, 14);
        w.Tap(Key.Q);
        w.Host.RunSeconds(0.5f);
        ticks = 0;
        for (int i = 0; i < 60; i++)
        {
            w.Host.RunFrames(1);
            if (s.Cab!.IsPlaying) ticks++;
        }
        Assert.Equal(0, ticks);
    }
}
