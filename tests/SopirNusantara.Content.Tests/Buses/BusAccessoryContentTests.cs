/*
 * Builds each catalogue bus as it is prepared for driving and inspects it as it stands, without
 * running any frames. The checks cover three things: the accessories are wired and start switched
 * off, the driver and doors sit on the proper sides, and no outside face shows through the
 * windscreen. Each theory takes a catalogue index from Buses and has Drivable build a new bus from
 * it, so no case depends on what another did. Right is +X and forward is +Z throughout. The needle
 * test stands apart and needs no bus.
 */
using System.Numerics;
using SopirNusantara.Content.Buses;
using SopirNusantara.Content.Scenes;
using SopirNusantara.Engine;
using SopirNusantara.Game.Driving;
using SopirNusantara.Game.Gameplay;
using SopirNusantara.Game.World;

namespace SopirNusantara.Content.Tests.Buses;

public class BusAccessoryContentTests
{
    /// <summary>
    /// Yields the indexes 0 to Count - 1, so a bus added to the catalogue is covered by every
    /// theory that uses this without a change here.
    /// </summary>
    public static TheoryData<int> Buses()
    {
        var d = new TheoryData<int>();
        for (int i = 0; i < BusCatalogue.All.Count; i++) d.Add(i);
        return d;
    }

    private static SceneObject Drivable(int i)
    {
        BusDesign design = BusCatalogue.All[i];
        return GamePlayScene.DrivableBus(design, BusMaterials.For(design));
    }

    [Theory]
    [MemberData(nameof(Buses))]
    public void Every_bus_carries_what_the_lamp_and_wiper_buttons_switch_all_switched_off(int i)
    {
        SceneObject bus = Drivable(i);
        VehicleManager vm = bus.GetComponent<VehicleManager>()!;
        // The null check comes first because the lines below dereference these same fields with
        // "!"; a missing part fails here as an assertion instead of as a null reference later.
        Assert.All((object?[])[vm.LampuDepan, vm.LampuBelakang, vm.LampuRetingKiri, vm.LampuRetingKanan, vm.LampuNyalaDepan, vm.LampuNyalaBelakang,
            vm.LampuJauh, vm.Reting, vm.WiperKiri, vm.WiperKanan, vm.SuaraWiper, vm.LampuMati, vm.LampuKuning, vm.LampuPutih, vm.LampuMerah], Assert.NotNull);
        // Compares references: each lens must hold the very material object in LampuMati, so an
        // equal-looking copy fails.
        foreach (Renderer lens in (Renderer[])[vm.LampuDepan!, vm.LampuBelakang!, vm.LampuRetingKiri!, vm.LampuRetingKanan!]) Assert.Same(vm.LampuMati, lens.SharedMaterial);
        foreach (SceneObject hidden in (SceneObject[])[vm.LampuNyalaDepan!, vm.LampuNyalaBelakang!, vm.LampuJauh!, vm.Reting!, vm.SuaraWiper!]) Assert.False(hidden.ActiveSelf);

        // Real lights: a head-lamp spot, a brighter and longer high beam, a red tail light.
        Light head = vm.LampuNyalaDepan!.GetComponentInChildren<Light>(includeInactive: true)!;
        Light high = vm.LampuJauh!.GetComponentInChildren<Light>(includeInactive: true)!;
        Light tail = vm.LampuNyalaBelakang!.GetComponentInChildren<Light>(includeInactive: true)!;
        Assert.Equal((LightKind.Spot, LightKind.Spot), (head.Kind, high.Kind));
        Assert.True(high.Intensity > head.Intensity && high.Range > head.Range);
        // Red is judged by ratio: a colour with X = 1 and Y = 0.2 passes, one with Y = 0.3 fails.
        Assert.True(tail.Color.X > 4f * tail.Color.Y);
        // The reversing lamp shines while the rear lenses are white.
        LensLight reversing = bus.GetComponent<LensLight>()!;
        Assert.Same(vm.LampuBelakang, reversing.Lens);
        Assert.Same(vm.LampuPutih, reversing.LitBy);
        Assert.False(reversing.LightObject!.ActiveSelf);

        // The blinker flashes covers over the lenses; the strobe bar is found on the bus and hidden.
        Assert.NotNull(vm.Reting!.GetComponent<LampuReting>()!.flashing_Label);
        SceneObject? strobe = GameManager.FindStrobeBar(bus);
        Assert.NotNull(strobe);
        Assert.False(strobe.ActiveSelf);
        List<LampuStrobo> flashers = strobe.GetComponentsInChildren<LampuStrobo>(includeInactive: true);
        Assert.Equal(2, flashers.Count);
        Assert.All(flashers, f => Assert.True(f.interval > 0f));
        // One label must start on and the other off; two alike would flash without alternating.
        Assert.NotEqual(flashers[0].flashing_Label!.ActiveSelf, flashers[1].flashing_Label!.ActiveSelf);

        // A resting wiper is one whose Animator is disabled; the wiper object itself is not
        // required to be hidden.
        foreach (SceneObject w in (SceneObject[])[vm.WiperKiri!, vm.WiperKanan!]) Assert.False(w.GetComponent<Animator>()!.Enabled);
        Assert.NotNull(bus.GetComponentInChildren<OpenDoor>(includeInactive: true));
    }

    [Theory]
    [MemberData(nameof(Buses))]
    public void Every_bus_is_right_hand_drive_with_its_doors_on_the_left(int i)
    {
        SceneObject bus = Drivable(i);
        VehicleManager vm = bus.GetComponent<VehicleManager>()!;
        // The side limits derive from this: a width of 2.5 gives 1.25, so the door and the hatch
        // must lie at X below -1.15 and the first boarding point below -1.25.
        float halfW = BusCatalogue.All[i].Width / 2f;
        Assert.True(vm.driverView!.Position.X > 0.3f, "the driver sits on the right");
        Assert.True(vm.steeringWheel!.Position.X > 0.3f, "the wheel is on the right");
        Assert.True(bus.GetComponent<FeaturedManager>()!.Pintu!.Position.X < -halfW + 0.1f, "the door is on the left");
        Assert.True(bus.GetComponentInChildren<OpenDoor>(includeInactive: true)!.Owner.Position.X < -halfW + 0.1f, "the hatch is on the left");
        // Passengers board from the left kerb.
        SceneObject path = bus.Find("JalurNaik")!;
        Assert.True(path.GetChild(0).Position.X < -halfW, "boarding starts outside the left side");
    }

    [Theory]
    [MemberData(nameof(Buses))]
    public void Nothing_of_the_outside_faces_the_driver_through_the_windscreen(int i)
    {
        BusDesign design = BusCatalogue.All[i];
        SceneObject bus = Drivable(i);
        VehicleManager vm = bus.GetComponent<VehicleManager>()!;
        Vector3 eye = vm.driverView!.Position;
        var (bottom, top) = BusCabBuilder.Windscreen(design);
        // The bus is centred on its origin, so half the length is the windscreen plane. The 0.12
        // trims each side of the opening: a width of 2.5 leaves 1.13 either way.
        float front = design.Length / 2f, halfOpening = design.Width / 2f - 0.12f;
        SceneObject cab = bus.Find("Kabin")!;
        // Paths are collected instead of asserted one by one, so a failure names all the offending
        // objects; Distinct folds the many triangles of one object into a single entry.
        var offenders = new List<string>();
        foreach (MeshFilter mf in bus.GetComponentsInChildren<MeshFilter>(includeInactive: true))
        {
            SceneObject o = mf.Owner;
            // The cab and the parts matched here by name are exempt. The match is on text, so
            // renaming one of these objects brings it into the check.
            if (IsUnder(o, cab) || o.Name is "Lengan" or "Karet" || o.Path.Contains("Spion") || o.Path.Contains("Wiper")) continue;
            Mesh mesh = mf.SharedMesh!;
            Matrix4x4 m = o.LocalToWorld;
            for (int t = 0; t < mesh.Indices.Length; t += 3)
            {
                Vector3 a = Vector3.Transform(mesh.Positions[mesh.Indices[t]], m);
                Vector3 b = Vector3.Transform(mesh.Positions[mesh.Indices[t + 1]], m);
                Vector3 c = Vector3.Transform(mesh.Positions[mesh.Indices[t + 2]], m);
                Vector3 centre = (a + b + c) / 3f, to = centre - eye;
                // Skips what lies behind the eye or less than 0.3 ahead, which also keeps the
                // division by to.Z below away from zero.
                if (to.Z < 0.3f) continue;
                // Only what is seen through the opening: the cab's inner walls and dashboard hide the rest.
                Vector3 through = eye + to * ((front - eye.Z) / to.Z);
                if (centre.Z < front - 0.1f || through.Y < bottom || through.Y > top || MathF.Abs(through.X) > halfOpening) continue;
                // A positive product means the triangle's front side is turned to the driver; an
                // edge-on triangle gives zero and passes.
                if (Vector3.Dot(Mesh.FaceNormal(a, b, c), -to) > 0f) offenders.Add(o.Path);
            }
        }
        Assert.Empty(offenders.Distinct());

        // The destination board faces outwards only.
        Mesh board = bus.Find("Papan")!.GetComponent<MeshFilter>()!.SharedMesh!;
        // Each triangle is judged on its own, so a single backward face fails even if the rest
        // point outwards.
        for (int t = 0; t < board.Indices.Length; t += 3)
        {
            Vector3 n = Mesh.FaceNormal(board.Positions[board.Indices[t]], board.Positions[board.Indices[t + 1]], board.Positions[board.Indices[t + 2]]);
            Assert.True(n.Z > 0f, "a face of the board looks into the bus");
        }
    }

    /// <summary>
    /// The walk starts at the object itself, so an object counts as being under itself; it ends at
    /// the root, whose parent is null.
    /// </summary>
    private static bool IsUnder(SceneObject o, SceneObject ancestor)
    {
        for (SceneObject? p = o; p != null; p = p.Parent) if (p == ancestor) return true;
        return false;
    }

    /// <summary>
    /// The input is a share of the scale: 0 rests at one end, 0.5 stands at zero degrees, 1 reaches
    /// the opposite end, and 3 gives the same angle as 1 because the needle stops there.
    /// </summary>
    [Fact]
    public void The_cab_needles_follow_the_speed_and_the_engine()
    {
        Assert.Equal(BusCabBuilder.NeedleRest, CabGauges.NeedleAngle(0f));
        Assert.Equal(0f, CabGauges.NeedleAngle(0.5f), 0.001f);
        Assert.Equal(-BusCabBuilder.NeedleRest, CabGauges.NeedleAngle(1f));
        Assert.Equal(-BusCabBuilder.NeedleRest, CabGauges.NeedleAngle(3f));
    }
}
