using System.Numerics;
using SopirNusantara.Content.Cargo;
using SopirNusantara.Content.Rail;
using SopirNusantara.Content.TestWorld;
using SopirNusantara.Content.World;
using SopirNusantara.Engine;
using SopirNusantara.Game.Gameplay;
using SopirNusantara.Game.Settings;
using SopirNusantara.Game.Traffic;
using SopirNusantara.Game.World;

namespace SopirNusantara.Content.Tests.Gameplay;

/// <summary>Passengers, goods and the ferry on the real scene, worked as a player does: drive in, stop, press the button.</summary>
public class CargoPlayTests
{
    internal sealed class Driver(PlayWorld w)
    {
        public SceneObject Bus => w.Bus;
        public FeaturedManager Sensor => w.Bus.GetComponent<FeaturedManager>()!;
        public float Speed => w.Dynamics.Speed;
        public double Now => w.Engine.Time.ElapsedExact;

        /// <summary>The bus put down at rest position.Y above the ground, facing along heading (the player starting from there).</summary>
        public void PlaceAt(Vector3 position, Vector3 heading)
        {
            Bus.Position = position with { Y = GroundAt(w, position) + position.Y };
            Bus.Rotation = GameMath.LookRotation(heading, Vector3.UnitY);
            RigidBody rb = Bus.GetComponent<RigidBody>()!;
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
            w.Host.RunSeconds(1f);
        }

        /// <summary>
        /// Drives along the line through the bus's start in the direction it faces, at about kmh, until the condition
        /// holds; then brakes to a stand. Taps A and D to keep to the line, as a player on the keys does.
        /// </summary>
        public void DriveUntil(Func<bool> condition, float kmh, float maxSeconds, string what)
        {
            Vector3 origin = Bus.Position, dir = Vector3.Normalize(Bus.Forward with { Y = 0f });
            Vector3 right = Vector3.Cross(Vector3.UnitY, dir);
            float duty = 0f;
            int frames = (int)(maxSeconds * 60f);
            for (int i = 0; !condition(); i++)
            {
                Assert.True(i < frames, $"{what}: not after {maxSeconds} s; bus at {Bus.Position}, {Speed * 3.6f:F1} km/h");
                float off = Vector3.Dot(Bus.Position - origin, right);
                float yaw = GameMath.SignedAngle(dir, Bus.Forward with { Y = 0f }, Vector3.UnitY);
                float steer = GameMath.Clamp(-off * 0.5f - yaw / 10f, -1f, 1f);
                duty += MathF.Abs(steer);
                bool tap = duty >= 1f;
                if (tap) duty -= 1f;
                bool wait = WaitsAtCrossing(dir);
                w.Key(Key.D, tap && steer > 0f);
                w.Key(Key.A, tap && steer < 0f);
                w.Key(Key.W, !wait && Speed * 3.6f < kmh);
                w.Key(Key.Space, wait);
                w.Host.RunFrames(1);
            }
            Stop();
        }

        /// <summary>
        /// True while the level crossing's lamps flash and the bus is on the road short of it, heading for the rails:
        /// a player stops there for the train.
        /// </summary>
        private bool WaitsAtCrossing(Vector3 dir)
        {
            // The loop's railway runs along x, across the first straight.
            Vector3 rail = Assert.Single(w.Engine.FindFirst<WorldPlaces>()!.LevelCrossings);
            if (!CrossingLamps.ActiveSelf || MathF.Abs(Bus.Position.X - rail.X) > TrackLayout.RoadWidth) return false;
            float toRail = (rail.Z - Bus.Position.Z) * MathF.Sign(dir.Z);
            return toRail is > 12f and < 40f;
        }

        private SceneObject CrossingLamps => _lamps ??= w.Engine.FindFirst<FlashingPair>(includeInactive: true)!.Owner.Parent!.Find("LampuPeringatan")!;
        private SceneObject? _lamps;

        public void Stop()
        {
            w.Key(Key.W, false);
            w.Key(Key.A, false);
            w.Key(Key.D, false);
            w.Key(Key.Space, true);
            Assert.True(w.Host.RunUntil(() => MathF.Abs(Speed) < 0.05f, 10f), $"the bus does not stop: {Speed} m/s");
            w.Key(Key.Space, false);
        }
    }

    [Fact]
    public void At_a_stop_the_door_opens_the_passengers_walk_aboard_and_the_door_closes_two_seconds_after_they_reach_it()
    {
        // An empty road: these drives are about the stops, depots and ferry, not the traffic.
        var store = new MemorySettingsStore();
        store.SetText(SettingKeys.Traffic, "none");
        var w = new PlayWorld(store);
        w.GoFromMenu(0, "KeSatu");
        var d = new Driver(w);
        GameManager game = w.Game;
        (Vector3 before, Vector3 heading) = InLane(TrackLayout.DistanceOf(Loop.Stops[0].At!) - 26f);
        d.PlaceAt(before, heading);
        Assert.False(game.ButtonBukaPintu!.ActiveSelf);

        d.DriveUntil(() => game.ButtonBukaPintu.ActiveSelf, 15f, 20f, "the open-door button");
        SceneObject marker = game.Tanda!;
        Assert.Equal(Tags.Penumpang, marker.Tag);
        WaypointMover group = game.waypointMover!;
        int waiting = Waiting(group.Owner);
        Assert.Same(d.Sensor.Barang, group.Owner);
        Assert.False(group.Enabled);
        before = marker.Position;

        w.Click("ButtonBukaPintu");
        Assert.True(Vector3.Distance(before + Vector3.Transform(new Vector3(0f, -10f, 0f), marker.Rotation), marker.Position) < 1e-3f);
        Assert.True(group.Enabled);
        Animator door = d.Sensor.Pintu!.GetComponent<Animator>()!;
        Assert.Equal("Open", door.CurrentState);
        // The zone, now out of reach, reports the bus's exit and the button goes.
        w.Host.RunFrames(6);
        Assert.False(game.ButtonBukaPintu.ActiveSelf);

        // The first contact of the passengers; the door is told to close two seconds after it.
        Assert.True(w.Host.RunUntil(() => game.TutupPintu, 20f), $"the passengers never reach the bus: at {group.Owner.Position}, bus at {w.Bus.Position}");
        double touched = d.Now;
        Assert.True(w.Host.RunUntil(() => door.CurrentState == "Close", 5f));
        Assert.InRange(d.Now - touched, 2.0 - 1e-6, 2.0 + 1.5 / 60.0);
        Assert.True(w.Host.RunUntil(() => !group.Owner.ActiveSelf, 20f), "the passengers never take their seats");
        Assert.Same(d.Sensor.waypoint, group.waypointsHolder);

        // On to the finish: the trip report comes with the finish panel and counts the three who boarded.
        TripReport report = game.Owner.GetComponent<TripReport>()!;
        Assert.False(report.Panel!.ActiveSelf);
        // Over the level crossing, where the train may hold the bus for a while.
        d.DriveUntil(() => game.PanelFinish!.ActiveSelf, 40f, 60f, "the finish");
        Assert.True(report.Panel.ActiveSelf);
        TripSummary trip = report.Summary;
        Assert.Equal((waiting, 1, 0, 0), (trip.Passengers, trip.Stops, trip.Goods, trip.HardImpacts));
        Assert.InRange(trip.DistanceMetres, 170f, 230f);
        Assert.InRange(trip.Seconds, 20f, 80f);
        Assert.Equal($"{waiting} orang", report.Values[0].Text);
        Assert.Equal(TripSummary.Rupiah(trip.Fare), report.Values[^1].Text);
        Assert.DoesNotContain(w.Log.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Goods_loaded_at_two_depots_replace_each_other_on_the_roof_and_make_the_bus_heavy()
    {
        // An empty road: these drives are about the stops, depots and ferry, not the traffic.
        var store = new MemorySettingsStore();
        store.SetText(SettingKeys.Traffic, "none");
        var w = new PlayWorld(store);
        w.GoFromMenu(0, "KeSatu");
        var d = new Driver(w);
        GameManager game = w.Game;
        RigidBody rb = w.Bus.GetComponent<RigidBody>()!;
        SceneObject carry = d.Sensor.pickupPoint!;
        SceneObject placeholder = carry.GetChild(0);

        SceneObject[] loads = new SceneObject[2];
        for (int i = 0; i < 2; i++)
        {
            (Vector3 before, Vector3 heading) = InLane(TrackLayout.DistanceOf(Loop.Depots[i].At!) - 30f);
            d.PlaceAt(before, heading);
            d.DriveUntil(() => game.ButtonPickup!.ActiveSelf, 15f, 20f, "the load button at depot " + i);
            loads[i] = game.Barang!;
            Assert.Same(WorldCargo.Of(w.Engine).Depots[i].GetChild(1), loads[i]);
            w.Click("ButtonPickup");
            w.Host.RunFrames(6);
            Assert.False(game.ButtonPickup!.ActiveSelf);
            Assert.Equal(28000f, rb.Mass);
            Assert.Same(carry, loads[i].Parent);
            Assert.True(Vector3.Distance(carry.Position, loads[i].Position) < 1e-3f);
            Assert.Equal(1, carry.ChildCount);
            Assert.True((i == 0 ? placeholder : loads[0]).IsRemoved, "the load carried before is gone");
            // Twice as heavy, the bus settles on its springs and stays upright.
            w.Host.RunSeconds(1.5f);
            float low = float.MaxValue, high = float.MinValue, lean = 0f;
            for (int k = 0; k < 120; k++)
            {
                w.Host.RunFrames(1);
                low = MathF.Min(low, w.Bus.Position.Y);
                high = MathF.Max(high, w.Bus.Position.Y);
                lean = MathF.Max(lean, GameMath.Angle(Vector3.UnitY, w.Bus.Up));
            }
            Assert.True(high - low < 0.05f && lean < 3f, $"loaded bus bounces {low:F2}..{high:F2} m, leans {lean:F1}°");
        }

        // Heavy as it is, the bus still drives off on its wheels.
        float past = TrackLayout.DistanceOf(Loop.Depots[1].At!) + 40f;
        d.DriveUntil(() => TrackLayout.NearestDistance(w.Bus.Position) > past, 30f, 30f, "driving on loaded");
        Assert.InRange(w.Bus.Position.Y - GroundAt(w, w.Bus.Position), -0.5f, 1f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)] // the shortest
    [InlineData(5)]
    public void Loaded_to_its_full_weight_the_bus_pulls_away_from_the_handbrake_on_the_steepest_of_the_hill(int bus)
    {
        var store = new MemorySettingsStore();
        store.SetText(SettingKeys.Traffic, "none");
        var w = new PlayWorld(store);
        w.GoFromMenu(bus, "KeSatu");
        RigidBody rb = w.Bus.GetComponent<RigidBody>()!;
        rb.Mass = GameManager.LoadedMass;
        // A quarter of the way up, where the hill is steepest; in the bus's own lane.
        (Vector3 at, Vector3 heading) = InLane(TrackLayout.HillStart + (TrackLayout.HillEnd - TrackLayout.HillStart) / 4f);
        w.Bus.Position = at with { Y = GroundAt(w, at) + 0.3f };
        w.Bus.Rotation = GameMath.LookRotation(heading, Vector3.UnitY);
        rb.Velocity = rb.AngularVelocity = Vector3.Zero;
        w.Key(Key.Space, true);
        w.Host.RunSeconds(2f);
        float start = TrackLayout.NearestDistance(w.Bus.Position);

        w.Key(Key.Space, false);
        w.Key(Key.W, true);
        w.Host.RunSeconds(15f);
        // At a walking pace, but on its way up.
        float climbed = TrackLayout.NearestDistance(w.Bus.Position) - start;
        Assert.True(climbed > 5f && w.Dynamics.Speed > 0.4f,
            $"the loaded bus got {climbed:F1} m up the hill, {w.Dynamics.Speed * 3.6f:F1} km/h");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)] // the longest bus
    [InlineData(3)] // the shortest
    public void The_ferry_opens_takes_the_bus_aboard_crosses_the_strait_without_input_and_lets_it_drive_off(int bus)
    {
        (PlayWorld w, Driver d, SceneObject ferry, Vector3 across, Vector3 farEdge) = AtTheFerryDoor(bus);
        GameManager game = w.Game;
        Animator ramp = ferry.GetChild(1).GetComponent<Animator>()!;
        w.Click("ButtonPintuKapal");
        Assert.Equal("Buka", ramp.CurrentState);
        Assert.True(w.Host.RunUntil(() => !ramp.IsPlaying, 6f));
        Assert.False(game.ButtonPintuKapal!.ActiveSelf);

        d.DriveUntil(() => game.KapalMaju, 10f, 30f, "the deck's marked place");
        Assert.True(w.Host.RunUntil(() => game.ButtonKapal!.ActiveSelf, 3f), "no ferry-go button at a standstill on the deck");
        // Driving aboard through the barrier zone told the door to close behind the bus.
        Assert.Equal("Tutup", ramp.CurrentState);
        w.Host.RunSeconds(1f);
        w.Click("ButtonKapal");
        Assert.Same(ferry, w.Bus.Parent);
        w.Host.RunFrames(6);
        Assert.False(game.ButtonKapal!.ActiveSelf || game.ButtonPintuKapal!.ActiveSelf);
        Vector3 aboard = ferry.InverseTransformPoint(w.Bus.Position);
        Vector3 departure = ferry.Position;

        // Half way over, hands off: the bus stays where it stood on the deck.
        Assert.True(w.Host.RunUntil(() => Vector3.Distance(ferry.Position, departure) > 40f, 20f), "the ferry does not sail");
        Vector3 midway = ferry.InverseTransformPoint(w.Bus.Position);
        Assert.True(Vector3.Distance(aboard, midway) < 0.3f, $"the bus moved on the deck from {aboard} to {midway}");
        Assert.True(w.Bus.Position.Y > ferry.Position.Y - 0.2f);

        KapalSandar dock = ferry.GetComponent<KapalSandar>()!;
        Assert.True(w.Host.RunUntil(() => dock.Sandar, 30f), "the ferry never docks");
        Assert.Null(w.Bus.Parent);
        Assert.False(w.Bus.GetComponent<RigidBody>()!.IsKinematic);
        Vector3 arrived = ferry.InverseTransformPoint(w.Bus.Position);
        Assert.True(Vector3.Distance(aboard, arrived) < 0.5f, $"the bus moved on the deck from {aboard} to {arrived}");
        Animator farRamp = ferry.GetChild(4).GetComponent<Animator>()!;
        Assert.True(w.Host.RunUntil(() => farRamp.CurrentState == "Buka" && !farRamp.IsPlaying, 6f));

        d.DriveUntil(() => Vector3.Dot(RoadEdge.Flat(w.Bus.Position - farEdge), across) > 20f, 15f, 30f, "driving off at the far side");
        Assert.InRange(w.Bus.Position.Y - farEdge.Y, -0.3f, 0.8f);
        Assert.DoesNotContain(w.Log.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Parked_on_the_sailing_ferry_the_speedometer_reads_the_bus_against_the_deck()
    {
        (PlayWorld w, Driver d, SceneObject ferry, _, _) = AtTheFerryDoor(0);
        GameManager game = w.Game;
        w.Click("ButtonPintuKapal");
        Assert.True(w.Host.RunUntil(() => !ferry.GetChild(1).GetComponent<Animator>()!.IsPlaying, 6f));
        d.DriveUntil(() => game.KapalMaju, 10f, 30f, "the deck's marked place");
        Assert.True(w.Host.RunUntil(() => game.ButtonKapal!.ActiveSelf, 3f), "no ferry-go button at a standstill on the deck");
        w.Host.RunSeconds(1f);
        w.Click("ButtonKapal");

        UiText speed = w.Engine.ActiveScene.Roots.Single(o => o.Name == "KanvasMain").FindDeep("Spidometer")!.GetChild(0).GetComponent<UiText>()!;
        Vector3 departure = ferry.Position;
        var readings = new HashSet<string>();
        for (int i = 0; i < 600; i++)
        {
            w.Host.RunFrames(1);
            readings.Add(speed.Text.Split(' ')[0]);
        }
        Assert.True(Vector3.Distance(ferry.Position, departure) > 20f, "the ferry does not sail");
        Assert.Equal(["0"], readings);
    }

    [Theory]
    [InlineData(4)] // the longest bus
    [InlineData(3)] // the shortest
    public void Stopped_with_its_nose_at_the_painted_stop_bar_the_bus_has_the_go_button_clear_of_the_far_ramp(int bus)
    {
        (PlayWorld w, Driver d, SceneObject ferry, _, _) = AtTheFerryDoor(bus);
        GameManager game = w.Game;
        float stopBar = ferry.FindDeep("GarisBerhenti")!.LocalPosition.Z;
        float farRamp = FerryBuilder.DeckLength / 2f;
        w.Click("ButtonPintuKapal");
        Assert.True(w.Host.RunUntil(() => !ferry.GetChild(1).GetComponent<Animator>()!.IsPlaying, 6f));
        // The body's shell, the bus's longest box.
        BlockCollider shell = w.Bus.GetComponentsInChildren<BlockCollider>().MaxBy(c => c.Size.Z)!;
        float Nose() => ferry.InverseTransformPoint(shell.Owner.TransformPoint(shell.Center + new Vector3(0f, 0f, shell.Size.Z / 2f))).Z;
        d.DriveUntil(() => Nose() > stopBar - 1.5f, 8f, 40f, "the stop bar");
        float stoppedAt = Nose();
        w.Host.RunSeconds(2f);
        Assert.True(MathF.Abs(Nose() - stoppedAt) < 0.3f, $"stopped at {stoppedAt:F1} m, then moved to {Nose():F1} m");
        Assert.True(game.ButtonKapal!.ActiveSelf, $"no go button with the nose at {Nose():F1} m, the stop bar at {stopBar:F1} m");
        Assert.True(farRamp - Nose() > 1f, $"the nose is at {Nose():F1} m, in the far ramp at {farRamp} m");
    }

    /// <summary>The passengers waiting at a stop: the one who leads and the friends queued behind.</summary>
    internal static int Waiting(SceneObject lead)
    {
        int n = 1;
        for (int i = 0; i < lead.ChildCount; i++) if (lead.GetChild(i).Name.StartsWith("Teman", StringComparison.Ordinal)) n++;
        return n;
    }

    internal static WorldMap Loop => WorldFile.LoadTestLoop().Map;

    /// <summary>In the loop's left lane, along metres along it, facing the way it is driven.</summary>
    internal static (Vector3 At, Vector3 Heading) InLane(float along)
    {
        (Vector3 c, Vector3 h) = TrackLayout.Sample(along);
        return ((c - TrackLayout.RightOf(h) * TrackLayout.LaneOffset) with { Y = 0.3f }, h);
    }

    private static float GroundAt(PlayWorld w, Vector3 p) =>
        w.Engine.FindFirst<WorldPlaces>()!.Ground.TryGetHeight(p.X, p.Z, out float h) ? h : 0f;

    /// <summary>
    /// A bus from the garage on an empty road (these drives are about the ferry, not the traffic), driven onto the
    /// western quay until the ferry's door button shows.
    /// </summary>
    private static (PlayWorld W, Driver D, SceneObject Ferry, Vector3 Across, Vector3 FarEdge) AtTheFerryDoor(int bus)
    {
        var store = new MemorySettingsStore();
        store.SetText(SettingKeys.Traffic, "none");
        var w = new PlayWorld(store);
        w.GoFromMenu(bus, "KeSatu");
        var d = new Driver(w);
        SceneObject ferry = WorldCargo.Of(w.Engine).Ferries[0];
        (Vector3 across, Vector3 farEdge) = OntoTheFerry(w, d, ferry);
        d.DriveUntil(() => w.Game.ButtonPintuKapal!.ActiveSelf, 12f, 20f, "the ferry-door button");
        return (w, d, ferry, across, farEdge);
    }

    /// <summary>
    /// The bus put down on the quay in line with the ferry lying there, 24 m short of its door (the quay's far end lies
    /// a little further back, and the door's zone starts a whole bus back from the ramp); gives the way across and the
    /// far quay's edge.
    /// </summary>
    private static (Vector3 Across, Vector3 FarEdge) OntoTheFerry(PlayWorld w, Driver d, SceneObject ferry)
    {
        WorldLayout layout = WorldFile.LoadTestLoop();
        Vector3 from = layout.Graph.NodePosition(layout.NodeIndex(layout.Map.Ferry!.Landings[0].Node));
        Vector3 to = layout.Graph.NodePosition(layout.NodeIndex(layout.Map.Ferry.Landings[1].Node));
        Vector3 across = Vector3.Normalize(RoadEdge.Flat(to - from));
        Vector3 onLine = RoadEdge.Flat(ferry.Position) - across * (FerryBuilder.DeckLength / 2f + 24f);
        d.PlaceAt(onLine with { Y = 0.3f }, across);
        return (across, to - across * WorldCargo.QuayReach);
    }
}
