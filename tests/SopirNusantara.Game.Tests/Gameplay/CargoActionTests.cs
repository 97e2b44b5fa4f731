/*
 * Checks how the gameplay controller turns the bus sensor's flags and captured references into
 * action buttons, and what the actions do to doors, passengers, goods and ferry. A test captures a
 * zone with its target, raises a sensor flag and runs a frame so that the controller takes both
 * over; only then does it read the buttons or call an action. An action called without that frame
 * finds nothing in reach. The delayed door closing is measured against the engine's clock, so the
 * number of frames run matters there.
 */
using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.Driving;
using SopirNusantara.Game.Gameplay;
using SopirNusantara.Game.Settings;
using SopirNusantara.Game.Traffic;
using SopirNusantara.Game.World;
using SopirNusantara.TestKit;

namespace SopirNusantara.Game.Tests.Gameplay;

public class CargoActionTests
{
    /// <summary>
    /// A controller with its four action buttons over a bus with its sensor, door and carrying point; a stop, a
    /// depot, a ferry door and a ferry as the sensor would capture them. The test sets the sensor's flags and
    /// captures directly, as its stay reports would.
    /// </summary>
    private sealed class Fixture
    {
        public readonly TestWorld World;
        public GameManager Game = null!;
        public FeaturedManager Sensor = null!;
        /// <summary>
        /// Load is what already hangs on the carrying point at the start; the first loading has to
        /// remove it.
        /// </summary>
        public SceneObject Bus = null!, Load = null!;
        public Animator BusDoor = null!, FerryDoor = null!;
        /// <summary>
        /// These come in pairs of a zone the bus drives into and the object acted on there: stop
        /// and passengers, depot and goods, door zone and ferry door, deck and ferry.
        /// </summary>
        public SceneObject StopZone = null!, Passengers = null!, DepotZone = null!, Goods = null!, DoorZone = null!, FerryDoorObject = null!, Deck = null!, Ferry = null!;

        public Fixture()
        {
            World = new TestWorld(scene =>
            {
                SceneObject ground = scene.CreateObject("Tanah");
                // The slab is 1 thick around y = -0.5, so its top lies at y = 0, just under the
                // bus's starting height of 0.2.
                ground.Position = new Vector3(0f, -0.5f, 0f);
                ground.AddComponent<BlockCollider>().Size = new Vector3(200f, 1f, 200f);
                Bus = BusRig.Build(scene, "Bus", new Vector3(0f, 0.2f, 0f), Quaternion.Identity);
                Bus.Tag = Tags.Player;
                Bus.AddComponent<VehicleManager>();
                Sensor = Bus.AddComponent<FeaturedManager>();
                Sensor.Pintu = Bus.AddChild("Pintu");
                // The door has its two states but plays neither at the start, so CurrentState is
                // null until an action or a timer plays one.
                BusDoor = Sensor.Pintu.AddComponent<Animator>().AddStates(TwoStates.Of(AnimatorStates.DoorOpen, AnimatorStates.DoorClose));
                Sensor.pickupPoint = Bus.AddChild("TitikMuat");
                Load = Sensor.pickupPoint.AddChild("Muatan");

                (SceneObject, SceneObject) Group(string name, string tag)
                {
                    // Zone and target are siblings, so sinking the zone's marker does not drag the
                    // target down with it.
                    SceneObject g = scene.CreateObject(name);
                    SceneObject zone = g.AddChild("Zona");
                    zone.Tag = tag;
                    return (zone, g.AddChild("Sasaran"));
                }
                (StopZone, Passengers) = Group("Halte", Tags.Penumpang);
                WaypointMover walk = Passengers.AddComponent<WaypointMover>();
                // The passengers stand still until opening the bus door enables their mover.
                walk.Enabled = false;
                (DepotZone, Goods) = Group("Gudang", Tags.Pickup);
                (DoorZone, FerryDoorObject) = Group("Dermaga", Tags.PintuKapal);
                FerryDoor = FerryDoorObject.AddComponent<Animator>().AddStates(TwoStates.Of(AnimatorStates.RampDown, AnimatorStates.RampUp));
                Ferry = scene.CreateObject("Kapal");
                // Unlike the other pairs, the deck zone is a child of its target, the ferry.
                Deck = Ferry.AddChild("Geladak");
                Deck.Tag = Tags.Kapal;
                WaypointMover sail = Ferry.AddComponent<WaypointMover>();
                // The ferry must not sail before the go button enables this mover.
                sail.Enabled = false;

                SceneObject start = scene.CreateObject("GameManager");
                Game = start.AddComponent<GameManager>();
                SceneObject Panel(string name) => scene.CreateObject(name);
                (Game.PanelTopMenu, Game.PanelKontrol, Game.PanelFinish, Game.PanelMap, Game.Minimap) = (Panel("T"), Panel("K"), Panel("F"), Panel("P"), Panel("M"));
                (Game.KontrolSetirKiri, Game.KontrolTombol) = (Panel("S"), Panel("B"));
                (Game.TrafficLow, Game.TrafficMedium, Game.TrafficHight) = (Panel("L"), Panel("Md"), Panel("H"));
                Game.FinishSatu = Panel("F1");
                Game.screenFade = Panel("Fade").AddComponent<UiImage>();
                (Game.ButtonBukaPintu, Game.ButtonPickup, Game.ButtonPintuKapal, Game.ButtonKapal) = (Panel("BP"), Panel("BB"), Panel("BK"), Panel("BJ"));
                // Hidden at the start, so a 1 in Buttons means the controller has shown that
                // button.
                foreach (SceneObject b in new[] { Game.ButtonBukaPintu, Game.ButtonPickup, Game.ButtonPintuKapal, Game.ButtonKapal }) b.SetActive(false);
            });
            World.Frames(1);
        }

        /// <summary>Sets the sensor's references as a stay report of that zone leaves them.</summary>
        public void Capture(SceneObject zone, SceneObject target)
        {
            // Sets references only. The matching flag is raised by the test, which can therefore
            // combine flags and captures that belong to different zones.
            Sensor.Tanda = zone;
            Sensor.Barang = target;
        }

        /// <summary>
        /// The digits stand for bus door, loading, ferry door and ferry go, in that order; "0100"
        /// means only the loading button is up.
        /// </summary>
        public string Buttons() =>
            $"{A(Game.ButtonBukaPintu!)}{A(Game.ButtonPickup!)}{A(Game.ButtonPintuKapal!)}{A(Game.ButtonKapal!)}";

        private static int A(SceneObject o) => o.ActiveSelf ? 1 : 0;
    }

    [Fact]
    public void Leaving_a_depot_without_loading_hides_the_button_in_the_next_frame_and_leaves_the_bus_as_it_was()
    {
        var f = new Fixture();
        float mass = f.Bus.GetComponent<RigidBody>()!.Mass;
        f.Capture(f.DepotZone, f.Goods);
        f.Sensor.Pickup = true;
        f.World.Frames(1);
        Assert.Equal("0100", f.Buttons());
        // The controller takes the sensor's target over in the frame that shows the button.
        Assert.Same(f.Goods, f.Game.Barang);

        f.Sensor.Pickup = false; // the exit report
        f.World.Frames(1);
        Assert.Equal("0000", f.Buttons());
        Assert.Equal(mass, f.Bus.GetComponent<RigidBody>()!.Mass);
        // The old load still in place, the goods not under the carrying point and the mass
        // unchanged together show that nothing was loaded.
        Assert.Same(f.Load, f.Sensor.pickupPoint!.GetChild(0));
        Assert.NotSame(f.Sensor.pickupPoint, f.Goods.Parent);
    }

    [Theory]
    // The open-ferry-door button keeps whatever state it had while the barrier tells the door to close.
    [InlineData(false)]
    [InlineData(true)]
    public void A_frame_with_the_door_and_barrier_flags_closes_the_ferry_door_and_keeps_the_door_button(bool shownBefore)
    {
        var f = new Fixture();
        f.Capture(f.DoorZone, f.FerryDoorObject);
        f.Sensor.KapalBuka = true;
        f.World.Frames(1);
        // This frame has to come first: it gives the controller the ferry door's animator, which
        // the barrier flag then acts on.
        Assert.Same(f.FerryDoor, f.Game.animPintu);
        // Forces both starting states, so the last assertion separates a button left alone from
        // one that is set to a fixed value.
        f.Game.ButtonPintuKapal!.SetActive(shownBefore);

        f.Sensor.KapalTutup = true;
        f.World.Frames(1);
        Assert.Equal(AnimatorStates.RampUp, f.FerryDoor.CurrentState);
        Assert.Equal(shownBefore, f.Game.ButtonPintuKapal.ActiveSelf);
    }

    [Fact]
    public void The_barrier_before_any_ferry_door_was_in_reach_plays_nothing()
    {
        var f = new Fixture();
        // The barrier flag is raised without any capture, so the controller has no door animator
        // yet and must neither throw nor warn.
        f.Sensor.KapalTutup = true;
        f.World.Frames(2);
        Assert.Null(f.FerryDoor.CurrentState);
        Assert.DoesNotContain(f.World.Log.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void A_frame_on_the_deck_and_at_a_stop_leaves_the_mover_on_the_passengers_and_shows_both_buttons()
    {
        var f = new Fixture();
        // The captures are those of the stop although the deck flag is raised too, so a single
        // mover reference has to serve both flags.
        f.Capture(f.StopZone, f.Passengers);
        f.Sensor.KapalMaju = true;
        f.Sensor.Penumpang = true;
        f.World.Frames(1);
        Assert.Same(f.Passengers.GetComponent<WaypointMover>(), f.Game.waypointMover);
        Assert.Equal("1001", f.Buttons());
    }

    [Theory]
    // The bus's speed on the deck (m/s), the standstill the go button waits for, and whether it shows.
    [InlineData(2f, 0f, true)]    // the first rule: in the zone is enough
    [InlineData(2f, 0.3f, false)] // rolling through the marked place towards the far ramp
    [InlineData(0.5f, 0.3f, false)]
    [InlineData(0f, 0.3f, true)]  // stopped there
    public void The_ferry_go_button_waits_for_the_bus_to_stand_in_the_deck_zone_when_asked(float speed, float standstill, bool shown)
    {
        var f = new Fixture();
        f.Game.FerryGoStandstill = standstill;
        RigidBody body = f.Bus.GetComponent<RigidBody>()!;
        f.Capture(f.Deck, f.Ferry);
        f.Sensor.KapalMaju = true;
        // Set directly before the frame, so the controller judges this speed. At 0.5 against a
        // standstill of 0.3 the button stays hidden; with a standstill of 0 the speed is not asked
        // about, and even 2 shows it.
        body.Velocity = new Vector3(0f, 0f, speed);
        f.World.Frames(1);
        Assert.Equal(shown ? "0001" : "0000", f.Buttons());
        // The ferry's mover is taken over even in the rows where the button stays hidden; only the
        // button waits for the standstill.
        Assert.Same(f.Ferry.GetComponent<WaypointMover>(), f.Game.waypointMover);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(30f, 45f)] // a tilted marker sinks along its own vertical, not the world's
    public void Opening_the_door_sinks_the_marker_ten_units_along_its_own_vertical_and_sets_the_passengers_going(float tiltX, float yaw)
    {
        var f = new Fixture();
        f.StopZone.Position = new Vector3(3f, 1.5f, 8f);
        f.StopZone.Rotation = GameMath.FromEuler(tiltX, yaw, 0f);
        f.Capture(f.StopZone, f.Passengers);
        f.Sensor.Penumpang = true;
        f.World.Frames(1);
        Vector3 before = f.StopZone.Position;

        f.Game.BukaPintu();
        // Level marker: (3, 1.5, 8) goes to (3, -8.5, 8). Tilted by 30 degrees, it drops only
        // about 8.66 and shifts 5 sideways, so a move along the world's vertical would miss by far
        // more than the tolerance.
        Vector3 expected = before + Vector3.Transform(-10f * Vector3.UnitY, f.StopZone.Rotation);
        Assert.True(Vector3.Distance(expected, f.StopZone.Position) < 1e-4f, $"{f.StopZone.Position}, expected {expected}");
        Assert.True(f.Passengers.GetComponent<WaypointMover>()!.Enabled);
        Assert.Equal(AnimatorStates.DoorOpen, f.BusDoor.CurrentState);
    }

    [Fact]
    public void The_door_closes_two_seconds_after_the_first_contact_and_again_in_every_frame_while_the_contact_flag_stays()
    {
        var f = new Fixture();
        f.Sensor.TutupPintu = true;
        f.World.Frames(1);
        double first = f.World.Engine.Time.ElapsedExact;
        Assert.True(f.World.Host.RunUntil(() => f.BusDoor.CurrentState == AnimatorStates.DoorClose, 3f));
        double closed = f.World.Engine.Time.ElapsedExact;
        // The upper bound allows one and a half frames of 1/60 s, as the close can only be seen at
        // the end of a frame.
        Assert.InRange(closed - first, 2.0 - 1e-6, 2.0 + 1.5 / 60.0);

        // Opened again while the flag stays: the closes started since still come, one frame apart.
        f.BusDoor.Play(AnimatorStates.DoorOpen);
        // The flag has been up for about two seconds of frames, and each started its own delayed
        // close. One of those falls due in this very frame.
        f.World.Frames(1);
        Assert.Equal(AnimatorStates.DoorClose, f.BusDoor.CurrentState);

        // With the flag gone, the closes of its last frames still come, until two seconds after the last of them.
        f.Sensor.TutupPintu = false;
        f.World.Frames(1);
        // With the frame above, a little over 1.9 s have passed since the last flagged frame, so
        // its close and a few earlier ones are still to come.
        f.World.Host.RunSeconds(1.9f);
        f.BusDoor.Play(AnimatorStates.DoorOpen);
        f.World.Frames(1);
        Assert.Equal(AnimatorStates.DoorClose, f.BusDoor.CurrentState);
        // Now more than two seconds have passed since the last flagged frame, so no close is left
        // and the door stays open for the next three seconds.
        f.World.Host.RunSeconds(0.2f);
        f.BusDoor.Play(AnimatorStates.DoorOpen);
        f.World.Host.RunSeconds(3f);
        Assert.Equal(AnimatorStates.DoorOpen, f.BusDoor.CurrentState);
    }

    [Fact]
    public void Loading_twice_replaces_the_first_goods_and_the_mass_stays_at_the_loaded_value()
    {
        var f = new Fixture();
        RigidBody rb = f.Bus.GetComponent<RigidBody>()!;
        // Made before any loading, while the first goods still hang under their group, so Parent
        // gives the depot's group here.
        SceneObject second = f.Goods.Parent!.AddChild("Lagi");
        foreach (SceneObject goods in new[] { f.Goods, second })
        {
            SceneObject zone = goods == second ? f.Goods.Parent!.GetChild(0) : f.DepotZone;
            f.Capture(zone, goods);
            f.Sensor.Pickup = true;
            f.World.Frames(1);
            f.Game.PickupBarang();
            f.World.Frames(1);
            // The same value after both rounds: loading sets the mass rather than adding to it.
            Assert.Equal(28000f, rb.Mass);
            Assert.Same(goods, f.Sensor.pickupPoint!.GetChild(0));
            // Exactly one child means the load carried before is gone, not merely hidden beneath
            // the new one.
            Assert.Equal(1, f.Sensor.pickupPoint.ChildCount);
            Assert.Equal(Vector3.Zero, goods.LocalPosition);
        }
        Assert.True(f.Load.IsRemoved);
        Assert.True(f.Goods.IsRemoved);
        // Muatan refers to the goods the last loading displaced, not to the ones now carried.
        Assert.Same(f.Goods, f.Game.Muatan);
    }

    [Fact]
    public void Actions_with_nothing_in_reach_do_nothing_and_log_nothing()
    {
        var f = new Fixture();
        Vector3 bus = f.Bus.Position;
        // No flag was raised and nothing was captured, so the four actions are called with empty
        // references and have to return quietly.
        f.Game.BukaPintu();
        f.Game.PickupBarang();
        f.Game.TombolPintuKapal();
        f.Game.TombolKapalMaju();
        f.World.Frames(3);
        Assert.Null(f.BusDoor.CurrentState);
        Assert.Null(f.Bus.Parent);
        Assert.False(f.Load.IsRemoved);
        // A tolerance instead of equality, because physics may move the bus a little during the
        // three frames.
        Assert.True(Vector3.Distance(bus, f.Bus.Position) < 0.2f);
        Assert.DoesNotContain(f.World.Log.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void The_go_button_sets_the_ferry_going_with_the_bus_as_its_child()
    {
        var f = new Fixture();
        f.Capture(f.Deck, f.Ferry);
        f.Sensor.KapalMaju = true;
        f.World.Frames(1);
        Assert.Equal("0001", f.Buttons());
        f.Game.TombolKapalMaju();
        // Checked without another frame: the parenting, the mover and the sunken marker all happen
        // within the button call. The bus has to hang under the ferry to be carried along.
        Assert.Same(f.Ferry, f.Bus.Parent);
        Assert.True(f.Ferry.GetComponent<WaypointMover>()!.Enabled);
        // The deck zone starts at height 0 and sinks ten units, as the stop's marker does when the
        // door opens.
        Assert.Equal(-10f, f.Deck.Position.Y, 3);
    }
}
