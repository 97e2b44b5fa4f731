/*
 * Checks the one-shot sounds that VehicleManager plays when the bus dynamics report an impact.
 * Most tests freeze the bus and raise a VehicleImpact by hand, then look for the new sound object:
 * a sibling of the template when one is set, otherwise a child of the bus named "One shot audio".
 * The last test drives into a wall, so that the report comes from the physics. Volume and pitch
 * grow with the impact speed and then receive a random spread, which a test must replay, switch
 * off or allow for.
 */
using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.Driving;

namespace SopirNusantara.Game.Tests.Driving;

/// <summary>One-shot impact sounds: clip choice, volume and pitch, where they sound and how long they live.</summary>
public class VehicleManagerImpactTests
{
    /// <summary>
    /// Off-centre on all three axes, so a sound placed without the bus's rotation or offset would
    /// miss the expected position.
    /// </summary>
    private static readonly Vector3 LocalPoint = new(0.5f, 1.5f, 5.8f);

    /// <summary>A bus facing +X with a one-shot template under a "Suara" group.</summary>
    private static (BusWorld Bus, SceneObject Group, SceneObject Template) WithTemplate(Action<VehicleManager>? setUp = null)
    {
        // Both are assigned inside the set-up callback, which has to run while BusWorld is being
        // constructed for the returned tuple to be filled.
        SceneObject group = null!, template = null!;
        var bus = new BusWorld(setUp: m =>
        {
            // The quarter turn makes local and world directions differ, which the position and
            // rotation checks on the clone rely on.
            m.Owner.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
            group = m.Owner.AddChild("Suara");
            template = group.AddChild("SekaliMain");
            template.AddComponent<AudioSource>().SpatialBlend = 1f;
            m.audioClipTemplate = template.GetComponent<AudioSource>();
            // Runs last, so a test can override anything prepared above.
            setUp?.Invoke(m);
        });
        bus.Freeze();
        return (bus, group, template);
    }

    /// <summary>
    /// Clones are added beside the template, so the template itself is skipped, as are objects
    /// already removed.
    /// </summary>
    private static List<SceneObject> Clones(SceneObject group, SceneObject template)
    {
        var list = new List<SceneObject>();
        foreach (SceneObject c in group.Children) if (c != template && !c.IsRemoved) list.Add(c);
        return list;
    }

    /// <summary>
    /// Speed is mapped from 0.1..10 to a volume of 0.7..1 and a pitch of 0.3..0.6: 5.05 is halfway
    /// and gives 0.85 and 0.45, and 25 is held at the top. A speed of exactly 0.1 plays nothing. A
    /// soft impact falls back to the hard clip when it has none of its own, but a hard impact
    /// without a hard clip stays silent.
    /// </summary>
    [Theory]
    // Impact speed, hard or not, clips present (H hard, S soft), the clip expected ("-" for none), base volume and pitch.
    [InlineData(0.1f, true, "HS", "-", 0f, 0f)]
    [InlineData(5.05f, true, "HS", "H", 0.85f, 0.45f)]
    [InlineData(5.05f, false, "HS", "S", 0.85f, 0.45f)]
    [InlineData(5.05f, false, "H", "H", 0.85f, 0.45f)]
    [InlineData(5.05f, true, "S", "-", 0f, 0f)]
    [InlineData(5.05f, false, "S", "S", 0.85f, 0.45f)]
    [InlineData(10f, true, "HS", "H", 1f, 0.6f)]
    [InlineData(25f, true, "HS", "H", 1f, 0.6f)]
    [InlineData(9f, true, "", "-", 0f, 0f)]
    public void An_impact_plays_one_clone_of_the_template_louder_and_higher_with_speed_and_a_drawn_spread(
        float speed, bool hard, string clips, string expected, float volume, float pitch)
    {
        (BusWorld bus, SceneObject group, SceneObject template) = WithTemplate(m =>
        {
            m.impacts.hardImpactAudioClip = clips.Contains('H') ? ClipLibrary.Shared.HardImpact : null;
            m.impacts.softImpactAudioClip = clips.Contains('S') ? ClipLibrary.Shared.SoftImpact : null;
        });
        bus.World.Engine.Random.SetSeed(77);
        // A second generator with the same seed predicts the spread. It matches only while the
        // manager draws the volume first and the pitch second, with no other draw before them.
        var replica = new GameRandom(77);

        // The direction is normalised first, so the length of the velocity is exactly the row's
        // speed and the slant must not matter.
        bus.Dynamics.RaiseImpact(new VehicleImpact(LocalPoint, Vector3.Normalize(new Vector3(1f, 0f, 2f)) * speed, hard));

        List<SceneObject> clones = Clones(group, template);
        if (expected == "-")
        {
            Assert.Empty(clones);
            return;
        }
        SceneObject clone = Assert.Single(clones);
        AudioSource s = clone.GetComponent<AudioSource>()!;
        Assert.Same(expected == "H" ? ClipLibrary.Shared.HardImpact : ClipLibrary.Shared.SoftImpact, s.Clip);
        float v = volume + replica.Range(-0.2f, 0.2f);
        float p = pitch + replica.Range(-0.2f, 0.2f);
        // The spread can lift a base volume of 1 above the limit, so the expected volume is
        // capped; the pitch is compared uncapped.
        Assert.Equal(Math.Min(v, 1f), s.Volume, 0.0001f);
        Assert.Equal(p, s.Pitch, 0.0001f);
        Assert.Equal(0f, s.DopplerLevel);
        Assert.True(s.IsActiveAndEnabled);
        Assert.True(Vector3.Distance(bus.Bus.TransformPoint(LocalPoint), clone.Position) < 1e-3f);
        // The clone keeps the world's orientation although the bus is turned by 90°.
        Assert.True(GameMath.Angle(Quaternion.Identity, clone.Rotation) < 0.01f);
    }

    [Theory]
    // Volume and pitch without spread: below 0.01 nothing plays.
    [InlineData(0.005f, 0.5f, false)]
    [InlineData(0.5f, 0.005f, false)]
    [InlineData(0.01f, 0.01f, true)]
    public void A_drawn_volume_or_pitch_below_a_hundredth_plays_nothing(float vol, float pitch, bool plays)
    {
        (BusWorld bus, SceneObject group, SceneObject template) = WithTemplate(m =>
        {
            // Equal ends make the result independent of the impact speed, and a zero spread makes
            // it exact, so the 0.01 limit can be tested on the limit itself.
            m.impacts.minVolume = m.impacts.maxVolume = vol;
            m.impacts.minPitch = m.impacts.maxPitch = pitch;
            m.impacts.randomVolume = m.impacts.randomPitch = 0f;
        });
        bus.Dynamics.RaiseImpact(new VehicleImpact(LocalPoint, new Vector3(0f, 0f, 3f), true));
        Assert.Equal(plays ? 1 : 0, Clones(group, template).Count);
    }

    [Fact]
    public void Without_a_template_a_two_second_clip_at_half_pitch_sounds_from_a_child_of_the_bus_for_four_seconds()
    {
        // The sample count is twice the rate, hence two seconds; at pitch 0.5 it takes four
        // seconds to play.
        var clip = new AudioClip("Dua", new float[2 * AudioMixer.OutputRate], AudioMixer.OutputRate);
        var bus = new BusWorld(setUp: m =>
        {
            m.impacts.hardImpactAudioClip = clip;
            m.impacts.softImpactAudioClip = null;
            m.impacts.minPitch = m.impacts.maxPitch = 0.5f;
            m.impacts.randomPitch = 0f;
        });
        bus.Freeze();
        bus.Dynamics.RaiseImpact(new VehicleImpact(LocalPoint, new Vector3(0f, 0f, 6f), true));
        SceneObject? shot = bus.Bus.Find("One shot audio");
        Assert.NotNull(shot);
        AudioSource s = shot.GetComponent<AudioSource>()!;
        Assert.Equal(1f, s.SpatialBlend);
        Assert.Equal(0f, s.DopplerLevel);
        Assert.True(Vector3.Distance(bus.Bus.TransformPoint(LocalPoint), shot.Position) < 1e-3f);

        // The two checks bracket the four-second life: still playing at 3.95 s, removed by 4.02 s.
        bus.Seconds(3.95f);
        Assert.False(shot.IsRemoved);
        Assert.True(s.IsPlaying);
        bus.Seconds(0.07f);
        Assert.True(shot.IsRemoved);
    }

    [Fact]
    public void Driving_into_a_wall_plays_the_hard_impact_where_the_bus_hit()
    {
        var bus = new BusWorld(extra: scene =>
        {
            SceneObject wall = scene.CreateObject("Tembok");
            wall.LocalPosition = new Vector3(0f, 2f, 30f);
            wall.AddComponent<BlockCollider>().Size = new Vector3(12f, 4f, 1f);
        });
        bus.Dynamics.ThrottleInput = 1f;
        SceneObject? shot = null;
        // The shot is looked up as the stop condition, so the run ends when the sound first
        // appears and its position is read close to the moment of contact.
        Assert.True(bus.World.Host.RunUntil(() => (shot = bus.Bus.Find("One shot audio")) != null, 15f));
        AudioSource s = shot!.GetComponent<AudioSource>()!;
        float speed = bus.Dynamics.LastImpact.Velocity.Length();
        Assert.True(bus.Dynamics.LastImpact.IsHard);
        Assert.Same(ClipLibrary.Shared.HardImpact, s.Clip);
        // The generator is not seeded here, so the speed only fixes the middle of the range and
        // the spread of 0.2 gives its ends. The volume's upper end is the cap of 1.
        float t = GameMath.InverseLerp(0.1f, 10f, speed);
        Assert.InRange(s.Pitch, GameMath.Lerp(0.3f, 0.6f, t) - 0.2f, GameMath.Lerp(0.3f, 0.6f, t) + 0.2f);
        Assert.InRange(s.Volume, GameMath.Lerp(0.7f, 1f, t) - 0.2f, 1f);
        // The front of the bus meets the wall's face at z = 29.5.
        Assert.InRange(shot.Position.Z, 28.5f, 30f);
    }
}
