/*
 * Tests the parts of VehicleManager that lie outside the gearbox: turning the steering wheel
 * model, raising the Finish flag and keeping the copies of a bus apart. BusWorld takes callbacks
 * that add objects while the world is being built, and the tests use them to hang a wheel model on
 * the manager or to place trigger zones. After that a test sets the inputs of the vehicle physics
 * or reports zone events by hand, and reads the manager's state.
 */
using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.Driving;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Game.Tests.Driving;

/// <summary>The steering-wheel model, the finish flag and a bus made from a template.</summary>
public class VehicleManagerTests
{
    [Theory]
    // Steering input held at a standstill, and the wheel model's local z angle that follows (x and y kept).
    [InlineData(1f, 38f, -400f)]
    [InlineData(0.5f, 38f, -200f)]
    [InlineData(-0.25f, 38f, 100f)]
    [InlineData(0f, 38f, 0f)]
    [InlineData(1f, 0f, 0f)]
    public void The_wheel_model_turns_400_degrees_each_way_at_full_lock_and_stays_straight_without_a_lock(float steering, float maxLock, float z)
    {
        SceneObject? model = null;
        // The x and y angles are not zero, so the test can tell whether turning the model about z
        // leaves them alone.
        var bus = new BusWorld(setUp: m =>
        {
            model = m.Owner.AddChild("Kemudi");
            model.LocalEulerAngles = new Vector3(20f, 10f, 0f);
            m.steeringWheel = model;
        });
        bus.Dynamics.MaxSteerAngle = maxLock;
        // The same lock at speed as at rest, so only the steering input decides the angle. The
        // brake keeps the bus standing.
        bus.Dynamics.HighSpeedSteerAngle = maxLock;
        bus.Dynamics.BrakeInput = 1f;
        bus.Dynamics.SteeringInput = steering;
        bus.Seconds(1.5f);
        Vector3 e = model!.LocalEulerAngles;
        Assert.Equal(20f, e.X, 0.01f);
        Assert.Equal(10f, e.Y, 0.01f);
        // Compared modulo a full turn, because an angle of -400° may be read back as 320° or -40°.
        Assert.Equal(0f, GameMath.DeltaAngle(z, e.Z), 0.5f);
    }

    /// <summary>
    /// The match is case-sensitive: "finish" raises nothing. A stay report without an enter before
    /// it does not count either.
    /// </summary>
    [Theory]
    // Zone reports in order: "+" enter, "~" stay, "-" exit.
    [InlineData("+Finish", true)]
    [InlineData("+Finish -Finish", true)]
    [InlineData("+Finish -Finish +Finish", true)]
    [InlineData("~Finish", false)]
    [InlineData("+Penumpang -Penumpang", false)]
    [InlineData("+finish", false)]
    [InlineData("+Untagged", false)]
    public void Only_entering_a_zone_tagged_Finish_raises_the_flag_and_nothing_lowers_it(string reports, bool finish)
    {
        var zones = new Dictionary<string, BlockCollider>();
        var bus = new BusWorld(extra: scene =>
        {
            foreach (string tag in new[] { Tags.Finish, Tags.Penumpang, "finish", "Untagged" })
            {
                SceneObject z = scene.CreateObject("Zona" + tag);
                // Far from the standing bus, so the zones are touched only through the reports
                // below.
                z.LocalPosition = new Vector3(0f, 0f, 500f);
                z.Tag = tag == "Untagged" ? "" : tag;
                zones[tag] = z.AddComponent(new BlockCollider { IsTrigger = true });
            }
        });
        foreach (string r in reports.Split(' '))
        {
            // The first character is the kind of event and the rest is the key into zones;
            // "+Finish" is an enter into the zone stored under "Finish".
            ZoneEvent kind = r[0] switch { '+' => ZoneEvent.Enter, '~' => ZoneEvent.Stay, _ => ZoneEvent.Exit };
            bus.World.Engine.ReportZone(bus.Bus, zones[r[1..]], kind);
        }
        Assert.Equal(finish, bus.Manager.Finish);
    }

    [Fact]
    public void Driving_into_the_finish_zone_raises_the_flag()
    {
        var bus = new BusWorld(extra: scene =>
        {
            SceneObject z = scene.CreateObject("Finish");
            z.Tag = Tags.Finish;
            z.LocalPosition = new Vector3(0f, 2f, 40f);
            z.AddComponent(new BlockCollider { IsTrigger = true, Size = new Vector3(12f, 4f, 2f) });
        });
        Assert.False(bus.Manager.Finish);
        bus.Dynamics.ThrottleInput = 1f;
        // The zone is 2 m deep around z = 40, so contact is due with the origin near 39 - 5.8 =
        // 33.2 m. The range below leaves about 3 m either way.
        Assert.True(bus.World.Host.RunUntil(() => bus.Manager.Finish, 20f));
        // The front of the bus (5.8 m ahead of its origin) reaches the zone at 39 m.
        Assert.InRange(bus.Bus.Position.Z, 30f, 36f);
    }

    [Fact]
    public void A_bus_made_from_a_template_sounds_from_its_own_sources()
    {
        var bus = new BusWorld();
        SceneObject copy = bus.World.Engine.CreateFromTemplate(bus.Bus, new Vector3(20f, 0.1f, 0f), Quaternion.Identity);
        VehicleManager m = copy.GetComponent<VehicleManager>()!;
        // The settings objects must be the copy's own and point at its own child sources;
        // otherwise two buses would play through one source and share their volumes. The clip is
        // only read, so both may use the same one.
        Assert.NotSame(bus.Manager.engine, m.engine);
        Assert.NotSame(bus.Manager.wheels, m.wheels);
        Assert.Same(copy.Find("SuaraMesin")!.GetComponent<AudioSource>(), m.engine.audioSource);
        Assert.Same(copy.Find("SuaraDecit")!.GetComponent<AudioSource>(), m.wheels.skidAudioSource);
        Assert.Same(bus.Manager.impacts.hardImpactAudioClip, m.impacts.hardImpactAudioClip);

        m.engine.idleVolume = 0.1f;
        Assert.Equal(0.4f, bus.Manager.engine.idleVolume);
        bus.Frames(30);
        Assert.True(m.engine.audioSource!.IsPlaying);
    }
}
