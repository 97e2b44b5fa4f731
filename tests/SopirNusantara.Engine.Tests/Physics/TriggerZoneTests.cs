/*
 * Checks which enter, stay and exit reports a trigger zone and a body exchange as they meet,
 * overlap and part. PassThrough builds one scene per test: fixed zones on the X axis and a
 * kinematic cart that Mover pushes along it. A ZoneRecorder on each side writes into one shared
 * journal, and the tests count its entries or compare their order. Tests that need a resting cart
 * set PerStep to zero and place the cart themselves before the first step.
 */
using System.Numerics;

namespace SopirNusantara.Engine.Tests.Physics;

public class TriggerZoneTests
{
    /// <summary>A kinematic cart moved along +X through the scene by its transform, 0.5 m per physics step.</summary>
    private sealed class Mover : Component
    {
        public float PerStep { get; set; } = 0.5f;

        protected override void OnPhysicsStep() => Owner.Position += new Vector3(PerStep, 0f, 0f);
    }

    /// <summary>
    /// Each zone is a 4 m cube named after its centre, so 0f gives "Zona0" and 900f gives
    /// "Zona900"; the journal entries and the lookups by name depend on that.
    /// </summary>
    private static (PhysicsScene Scene, List<string> Journal, SceneObject Cart) PassThrough(bool colliderOnChild, params float[] zoneCentres)
    {
        var journal = new List<string>();
        SceneObject? cart = null;
        PhysicsScene scene = PhysicsScene.Create(s =>
        {
            foreach (float x in zoneCentres)
            {
                SceneObject zone = PhysicsScene.Box(s, "Zona" + x, new Vector3(x, 0f, 0f), new Vector3(4f, 4f, 4f), trigger: true);
                zone.AddComponent<ZoneRecorder>().Journal = journal;
            }
            // The start lies clear of the zones the tests use: a zone at 0 is first touched beyond
            // x = −2.5, so the enter happens during the steps and not at load.
            cart = new SceneObject("Kereta") { LocalPosition = new Vector3(-10f, 0f, 0f) };
            cart.AddComponent<RigidBody>().IsKinematic = true;
            cart.AddComponent<ZoneRecorder>().Journal = journal;
            cart.AddComponent<Mover>();
            if (colliderOnChild)
            {
                // The child carries the collider while the cart keeps the body, and both have a
                // recorder, so the journal shows which of the two objects hears each report.
                SceneObject child = cart.AddChild("Sensor");
                child.AddComponent<BlockCollider>().Size = Vector3.One;
                child.AddComponent<ZoneRecorder>().Journal = journal;
            }
            else
            {
                cart.AddComponent<BlockCollider>().Size = Vector3.One;
            }
            s.Add(cart);
        });
        return (scene, journal, cart!);
    }

    private static int Count(List<string> journal, string entry) => journal.Count(e => e == entry);

    [Fact]
    public void A_pass_through_a_zone_reports_one_enter_a_stay_every_overlapping_step_and_one_exit_to_both_sides()
    {
        (PhysicsScene scene, List<string> journal, _) = PassThrough(false, 0f);
        // At 0.5 m a step, 60 steps carry the cart from x = −10 to about 20, well past the zone,
        // so the exit is in the journal too.
        scene.Steps(60);

        // The cart's unit box overlaps the 4 m zone while its centre is strictly within 2.5 m: x = −2 … 2, 9 steps.
        Assert.Equal(1, Count(journal, "Zona0 enter Kereta"));
        Assert.Equal(1, Count(journal, "Kereta enter Zona0"));
        Assert.Equal(9, Count(journal, "Zona0 stay Kereta"));
        Assert.Equal(9, Count(journal, "Kereta stay Zona0"));
        Assert.Equal(1, Count(journal, "Zona0 exit Kereta"));
        Assert.Equal(1, Count(journal, "Kereta exit Zona0"));
        // Both sides write to the same journal, so the zone's own entries are picked out before
        // their order is checked. The order between the two sides is left open.
        List<string> zoneSide = journal.Where(e => e.StartsWith("Zona0", StringComparison.Ordinal)).ToList();
        Assert.Equal("Zona0 enter Kereta", zoneSide[0]);
        Assert.Equal("Zona0 stay Kereta", zoneSide[1]);
        Assert.Equal("Zona0 exit Kereta", zoneSide[^1]);
    }

    [Fact]
    public void A_collider_on_a_child_reports_to_the_object_carrying_the_body_and_to_its_own_object()
    {
        (PhysicsScene scene, List<string> journal, _) = PassThrough(true, 0f);
        scene.Steps(60);

        Assert.Equal(1, Count(journal, "Kereta enter Zona0"));
        Assert.Equal(1, Count(journal, "Sensor enter Zona0"));
        // The zone is told of the collider it met, so it names the child and not the object with
        // the body.
        Assert.Equal(1, Count(journal, "Zona0 enter Sensor"));
        Assert.Equal(9, Count(journal, "Kereta stay Zona0"));
        Assert.Equal(1, Count(journal, "Kereta exit Zona0"));
    }

    [Fact]
    public void Two_zones_at_once_each_report_their_own_enter_and_exit()
    {
        // Zones at 0 and 3 overlap between x = 1 and 2: the cart is in both for a while.
        (PhysicsScene scene, List<string> journal, _) = PassThrough(false, 0f, 3f);
        scene.Steps(60);

        Assert.Equal(1, Count(journal, "Kereta enter Zona0"));
        Assert.Equal(1, Count(journal, "Kereta enter Zona3"));
        Assert.Equal(1, Count(journal, "Kereta exit Zona0"));
        Assert.Equal(1, Count(journal, "Kereta exit Zona3"));
        // The cart touches zone 0 until x = 2.5 and zone 3 from x = 0.5, both exclusive, so at 1,
        // 1.5 and 2 it stands in both and their stays interleave.
        int lastStay0 = journal.LastIndexOf("Kereta stay Zona0");
        int firstStay3 = journal.IndexOf("Kereta stay Zona3");
        Assert.True(firstStay3 < lastStay0, "the cart should stand in both zones in some steps");
        // The counts above have shown that both exits exist, so neither index is −1 here.
        Assert.True(journal.IndexOf("Kereta exit Zona0") < journal.IndexOf("Kereta exit Zona3"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Switching_off_or_removing_an_object_inside_a_zone_reports_its_exit_at_once(bool remove)
    {
        (PhysicsScene scene, List<string> journal, SceneObject cart) = PassThrough(false, 0f);
        cart.GetComponent<Mover>()!.PerStep = 0f;
        cart.Position = Vector3.Zero;
        scene.Steps(5);
        // Five steps give five stays, so the step that reports the enter reports a stay as well.
        Assert.Equal(5, Count(journal, "Zona0 stay Kereta"));

        if (remove) scene.Engine.RemoveNow(cart);
        else cart.SetActive(false);
        // No step runs between the switch-off or removal and this check: the exit has to come from
        // the call itself, not from the next step.
        Assert.Equal(1, Count(journal, "Zona0 exit Kereta"));

        // Further steps must add neither a stay nor a second exit for a cart that is already gone.
        scene.Steps(5);
        Assert.Equal(5, Count(journal, "Zona0 stay Kereta"));
        Assert.Equal(1, Count(journal, "Zona0 exit Kereta"));
    }

    [Fact]
    public void A_zone_moved_away_from_a_resting_body_reports_the_exit()
    {
        // The actions of the game end a zone by sinking its marker out of reach.
        (PhysicsScene scene, List<string> journal, SceneObject cart) = PassThrough(false, 0f);
        cart.GetComponent<Mover>()!.PerStep = 0f;
        cart.Position = Vector3.Zero;
        scene.Steps(3);
        SceneObject zone = scene.Engine.ActiveScene.Roots.First(o => o.Name == "Zona0");
        // Ten metres down is far beyond the 2.5 m at which the two boxes part. The cart itself
        // does not move, so the exit has to be noticed from the zone's side.
        zone.Translate(new Vector3(0f, -10f, 0f));
        scene.Steps(2);
        Assert.Equal(1, Count(journal, "Zona0 exit Kereta"));
        // Still the three stays from before the move: the step that finds the zone gone adds no
        // further one.
        Assert.Equal(3, Count(journal, "Zona0 stay Kereta"));
    }

    /// <summary>
    /// These strings select the switch cases below, and the last one also sets the step counts. A
    /// string matching no case would leave the cart at rest far from the zone.
    /// </summary>
    public static TheoryData<string> ZonesThatComeToABody => ["moved onto it", "switched on over it", "crossed far out on a cell border"];

    /// <summary>
    /// Fixed zones are looked for only near bodies: a zone that comes to a body, or a body that comes to a zone far from
    /// the origin across the cells they are filed in, still reports its enter in the step it happens, and the exit.
    /// </summary>
    [Theory]
    [MemberData(nameof(ZonesThatComeToABody))]
    public void A_fixed_zone_reports_a_body_however_the_two_come_together(string how)
    {
        (PhysicsScene scene, List<string> journal, SceneObject cart) = PassThrough(false, 900f);
        SceneObject zone = scene.Engine.ActiveScene.Roots.First(o => o.Name == "Zona900");
        Mover mover = cart.GetComponent<Mover>()!;
        mover.PerStep = 0f;
        switch (how)
        {
            // The steps before the move let the cart settle in the scene away from the zone, so
            // only the zone's arrival can cause the enter.
            case "moved onto it":
                cart.Position = new Vector3(-300f, 0f, 40f);
                scene.Steps(3);
                zone.Position = new Vector3(-300f, 0f, 40f);
                break;
            case "switched on over it":
                zone.SetActive(false);
                cart.Position = new Vector3(900f, 0f, 0f);
                scene.Steps(3);
                zone.SetActive(true);
                break;
            case "crossed far out on a cell border":
                // 1 m a step towards a zone standing across x = 896 (a multiple of every cell size we would pick).
                zone.Position = new Vector3(896f, 0f, 0f);
                cart.Position = new Vector3(860f, 0f, 0f);
                mover.PerStep = 1f;
                break;
        }
        Assert.Equal(0, Count(journal, "Zona900 enter Kereta"));
        // From 860 at 1 m a step the cart is at 893 after 33 steps, 3 m from the zone's centre and
        // still outside. Step 34 brings it to 894, within 2.5 m. The other cases must report in
        // the very next step.
        scene.Steps(how == "crossed far out on a cell border" ? 34 : 1);
        Assert.Equal(1, Count(journal, "Zona900 enter Kereta"));

        // Ten more steps take the cart from 894 to 904, past the last overlap at 898. In the other
        // cases the cart rests, so the zone is moved 50 m away instead.
        if (how == "crossed far out on a cell border") scene.Steps(10);
        else zone.Position += new Vector3(0f, 0f, 50f);
        scene.Steps(2);
        Assert.Equal(1, Count(journal, "Zona900 exit Kereta"));
    }
}
