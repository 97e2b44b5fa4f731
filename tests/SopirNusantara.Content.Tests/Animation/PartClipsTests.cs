/*
 * Checks the paired animation clips of the door, the ramp and the barrier. The theory supplies a
 * kind and two state names, and the test builds that kind's clips and compares the two through
 * their first tracks.
 */
using SopirNusantara.Content.Animation;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Content.Tests.Animation;

public class PartClipsTests
{
    public static TheoryData<string, string, string> PairedStates => new()
    {
        { "door", AnimatorStates.DoorOpen, AnimatorStates.DoorClose },
        { "ramp", AnimatorStates.RampDown, AnimatorStates.RampUp },
        { "barrier", Tags.KAclose, Tags.KAopen },
    };

    [Theory]
    [MemberData(nameof(PairedStates))]
    public void Each_pair_carries_the_states_the_game_plays_and_ends_where_the_other_begins(string kind, string first, string second)
    {
        // The last arm takes any kind not named above it, so a new kind needs its own arm or it is
        // tested against the barrier's clips.
        AnimationClip[] clips = kind switch
        {
            "door" => PartClips.BusDoor(),
            "ramp" => PartClips.FerryRamp(),
            _ => PartClips.CrossingBarrier(),
        };
        AnimationClip a = Assert.Single(clips, c => c.Name == first);
        AnimationClip b = Assert.Single(clips, c => c.Name == second);
        Assert.False(a.Loop || b.Loop);
        // Each clip must start where the other ends, or the part would jump when one state follows
        // the other.
        Assert.Equal(a.Tracks[0].Keys[^1].Value, b.Tracks[0].Keys[0].Value);
        Assert.Equal(b.Tracks[0].Keys[^1].Value, a.Tracks[0].Keys[0].Value);
        // Two clips frozen at one shared value would pass both checks above; this demands real
        // movement.
        Assert.NotEqual(a.Tracks[0].Keys[0].Value, a.Tracks[0].Keys[^1].Value);
    }
}
