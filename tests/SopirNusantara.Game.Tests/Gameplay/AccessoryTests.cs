/*
 * Presses the bus's lamp, indicator, wiper and strobe buttons through the gameplay controller and
 * checks what the lenses, lamp objects and wiper arms show afterwards. The fixture builds a new
 * world for a test, wires the bus's objects into a VehicleManager, adds the GameManager and runs
 * one frame before any button is pressed. Button names travel as one space-separated string, and
 * the lamp result is read back as one compact string, so a table row holds a whole scenario. The
 * later tests leave out the VehicleManager or take references from it, and read the log to see
 * that a missing reference is named once while the rest keeps working.
 */
using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.Driving;
using SopirNusantara.Game.Gameplay;
using SopirNusantara.Game.Settings;
using SopirNusantara.TestKit;

namespace SopirNusantara.Game.Tests.Gameplay;

public class AccessoryTests
{
    /// <summary>
    /// The lenses are told apart by which of these four they hold, so the VehicleManager must be
    /// given the same instances that M compares with.
    /// </summary>
    private static readonly Material Off = new("mati"), Yellow = new("kuning"), White = new("putih"), Red = new("merah");

    /// <summary>A gameplay controller over a bus that carries the lamp, wiper and strobe objects, all switched off.</summary>
    private sealed class Fixture
    {
        public readonly TestWorld World;
        public GameManager Game = null!;
        /// <summary>
        /// Stays null when the fixture is built with withManager false; the controller then has to
        /// manage without a reference holder.
        /// </summary>
        public VehicleManager? Manager;
        public SceneObject Bus = null!;
        public SceneObject StrobeBar = null!;
        public Renderer Depan = null!, Belakang = null!, Kiri = null!, Kanan = null!;
        public SceneObject NyalaDepan = null!, NyalaBelakang = null!, Jauh = null!, Reting = null!, SuaraWiper = null!;
        public Animator WiperKiri = null!, WiperKanan = null!;

        /// <summary>
        /// A test passes strip to take references away from an otherwise fully wired
        /// VehicleManager. It is ignored when withManager is false.
        /// </summary>
        public Fixture(bool withManager = true, Action<VehicleManager>? strip = null)
        {
            // The scene callback fills the fields declared with null!, so they may be read only
            // after the world has been built.
            World = new TestWorld(scene =>
            {
                Bus = BusRig.Build(scene, "Bus", Vector3.Zero, Quaternion.Identity);
                Bus.Tag = Tags.Player;
                Renderer Lens(string name)
                {
                    SceneObject o = Bus.AddChild(name);
                    Renderer r = o.AddComponent<Renderer>();
                    // Starting from the off material lets the row with no presses prove that the
                    // controller leaves the lenses alone at start.
                    r.SharedMaterial = Off;
                    return r;
                }
                SceneObject Hidden(string name)
                {
                    SceneObject o = Bus.AddChild(name);
                    // Hidden from the start, so a 1 in State can only come from a button press.
                    o.SetActive(false);
                    return o;
                }
                Animator Arm(string name)
                {
                    Animator a = Bus.AddChild(name).AddComponent<Animator>();
                    a.AddState("Wipe", AnimationLibrary.WiperSweep());
                    a.DefaultState = "Wipe";
                    // The sweep is the default state but the animator is off, so the arms rest
                    // until the wiper button enables them.
                    a.Enabled = false;
                    return a;
                }
                (Depan, Belakang, Kiri, Kanan) = (Lens("LampuDepan"), Lens("LampuBelakang"), Lens("RetingKiri"), Lens("RetingKanan"));
                (NyalaDepan, NyalaBelakang, Jauh, Reting, SuaraWiper) =
                    (Hidden("LampuNyalaDepan"), Hidden("LampuNyalaBelakang"), Hidden("LampuJauh"), Hidden("Reting"), Hidden("SuaraWiper"));
                (WiperKiri, WiperKanan) = (Arm("WiperKiri"), Arm("WiperKanan"));
                // Handed to neither the VehicleManager nor the GameManager: the controller has to
                // find the bar on the bus, which the strobe test checks.
                StrobeBar = Hidden("Strobo");
                SceneObject lamp = StrobeBar.AddChild("Merah");
                // The label is a child of the object that carries the flasher, so switching the
                // label off does not switch off the flasher itself.
                lamp.AddComponent<LampuStrobo>().flashing_Label = lamp.AddChild("Nyala");
                // Short enough for the strobe test to see the label both on and off within its 30
                // frames.
                lamp.GetComponent<LampuStrobo>()!.interval = 0.1f;
                if (withManager)
                {
                    // The wipers are handed over as the objects that own the animators, not as the
                    // animators, so object and animator can be missing separately.
                    VehicleManager vm = Manager = Bus.AddComponent<VehicleManager>();
                    (vm.LampuDepan, vm.LampuBelakang, vm.LampuRetingKiri, vm.LampuRetingKanan) = (Depan, Belakang, Kiri, Kanan);
                    (vm.LampuNyalaDepan, vm.LampuNyalaBelakang, vm.LampuJauh, vm.Reting, vm.SuaraWiper) = (NyalaDepan, NyalaBelakang, Jauh, Reting, SuaraWiper);
                    (vm.WiperKiri, vm.WiperKanan) = (WiperKiri.Owner, WiperKanan.Owner);
                    (vm.LampuMati, vm.LampuKuning, vm.LampuPutih, vm.LampuMerah) = (Off, Yellow, White, Red);
                    // Runs before the GameManager is added, so the controller never meets the
                    // references that were taken away.
                    strip?.Invoke(vm);
                }
                SceneObject start = scene.CreateObject("GameManager");
                Game = start.AddComponent<GameManager>();
                SceneObject Panel(string name) => scene.CreateObject(name);
                (Game.PanelTopMenu, Game.PanelKontrol, Game.PanelFinish, Game.PanelMap, Game.Minimap) = (Panel("T"), Panel("K"), Panel("F"), Panel("P"), Panel("M"));
                (Game.KontrolSetirKiri, Game.KontrolTombol) = (Panel("S"), Panel("B"));
                (Game.TrafficLow, Game.TrafficMedium, Game.TrafficHight) = (Panel("L"), Panel("Md"), Panel("H"));
                Game.FinishSatu = Panel("F1");
                Game.screenFade = Panel("Fade").AddComponent<UiImage>();
            });
            // The controller has been through one frame before a test presses its first button.
            World.Frames(1);
        }

        /// <summary>
        /// Turns each word into a call by name, so "LampuRem LampuRemMati" calls TombolLampuRem and
        /// then TombolLampuRemMati. No frame runs between the calls, and an empty sequence makes
        /// none.
        /// </summary>
        public void Press(string sequence)
        {
            foreach (string op in sequence.Split(' ', StringSplitOptions.RemoveEmptyEntries)) Game.Owner.Call("Tombol" + op);
        }

        /// <summary>
        /// A lens holding none of the four materials, or no material, reads as "?", which no
        /// expected string contains, so it fails the comparison.
        /// </summary>
        private static string M(Renderer r) =>
            r.SharedMaterial == White ? "W" : r.SharedMaterial == Red ? "R" : r.SharedMaterial == Yellow ? "Y" : r.SharedMaterial == Off ? "O" : "?";

        private static int A(SceneObject o) => o.ActiveSelf ? 1 : 0;

        /// <summary>Front lenses, rear lenses, front lights, rear lights, high beam, left and right lenses, blinker, strobe.</summary>
        public string State() =>
            $"D{M(Depan)} B{M(Belakang)} ND{A(NyalaDepan)} NB{A(NyalaBelakang)} J{A(Jauh)} Ki{M(Kiri)} Ka{M(Kanan)} R{A(Reting)} S{A(StrobeBar)}";
    }

    /// <summary>
    /// A row reads as presses, then the state they must leave. Take "LampuRem LampuMundur
    /// LampuRemMati": the brake makes the rear lenses red and lights the rear lamps, reversing
    /// turns the lenses white, and releasing the brake puts both out although reversing was never
    /// ended, hence BO and NB0.
    /// </summary>
    [Theory]
    [InlineData("", "DO BO ND0 NB0 J0 KiO KaO R0 S0")]
    [InlineData("LampuUtama", "DW BR ND1 NB1 J0 KiO KaO R0 S0")]
    [InlineData("LampuUtama LampuUtama", "DO BO ND0 NB0 J0 KiO KaO R0 S0")]
    // High beam keeps the front lenses white with the main lights on, and restores off without them.
    [InlineData("LampuUtama LampuJauh", "DW BR ND1 NB1 J1 KiO KaO R0 S0")]
    [InlineData("LampuUtama LampuJauh LampuJauhMati", "DW BR ND1 NB1 J0 KiO KaO R0 S0")]
    [InlineData("LampuJauh", "DW BO ND0 NB0 J1 KiO KaO R0 S0")]
    [InlineData("LampuJauh LampuJauhMati", "DO BO ND0 NB0 J0 KiO KaO R0 S0")]
    // Brake and reversing share the rear lenses; neither remembers the other.
    [InlineData("LampuUtama LampuMundur LampuRem LampuRemMati", "DW BR ND1 NB1 J0 KiO KaO R0 S0")]
    [InlineData("LampuRem", "DO BR ND0 NB1 J0 KiO KaO R0 S0")]
    [InlineData("LampuRem LampuRemMati", "DO BO ND0 NB0 J0 KiO KaO R0 S0")]
    [InlineData("LampuMundur", "DO BW ND0 NB0 J0 KiO KaO R0 S0")]
    [InlineData("LampuMundur LampuMundurMati", "DO BO ND0 NB0 J0 KiO KaO R0 S0")]
    [InlineData("LampuRem LampuMundur LampuRemMati", "DO BO ND0 NB0 J0 KiO KaO R0 S0")]
    [InlineData("LampuUtama LampuMundur", "DW BW ND1 NB1 J0 KiO KaO R0 S0")]
    // The indicators: the opposite lens goes off first; each switch flips only with its own button.
    [InlineData("LampuKanan LampuKiri", "DO BO ND0 NB0 J0 KiY KaO R1 S0")]
    [InlineData("LampuKanan LampuKiri LampuKanan", "DO BO ND0 NB0 J0 KiO KaO R0 S0")]
    [InlineData("LampuKiri LampuKiri", "DO BO ND0 NB0 J0 KiO KaO R0 S0")]
    [InlineData("LampuKiri LampuHazard", "DO BO ND0 NB0 J0 KiY KaY R1 S0")]
    [InlineData("LampuKiri LampuHazard LampuHazard", "DO BO ND0 NB0 J0 KiO KaO R0 S0")]
    [InlineData("LampuHazard LampuKanan", "DO BO ND0 NB0 J0 KiO KaY R1 S0")]
    [InlineData("LampuStrobo", "DO BO ND0 NB0 J0 KiO KaO R0 S1")]
    [InlineData("LampuStrobo LampuStrobo", "DO BO ND0 NB0 J0 KiO KaO R0 S0")]
    public void Operation_sequences_leave_the_lamps_as_the_last_operation_put_them(string sequence, string expected)
    {
        var f = new Fixture();
        f.Press(sequence);
        // No frame has run since the presses, so the lamps must change within the button calls
        // themselves.
        Assert.Equal(expected, f.State());
        // A fully wired bus must stay free of warnings, otherwise the counts in the
        // missing-reference tests would mean little.
        Assert.Equal(0, f.World.Log.Count(LogLevel.Warning, ""));
    }

    /// <summary>
    /// Hazard off clears both lenses and the blinker but leaves the left indicator's own switch
    /// set. The picture after three presses is therefore dark while the controller still counts
    /// left as on.
    /// </summary>
    [Fact]
    public void Left_indicator_still_set_after_hazard_off_comes_back_on_its_next_press_only_as_off()
    {
        var f = new Fixture();
        f.Press("LampuKiri LampuHazard LampuHazard");
        Assert.Equal("KiO R0", $"Ki{(f.Kiri.SharedMaterial == Off ? "O" : "Y")} R{(f.Reting.ActiveSelf ? 1 : 0)}");
        // isKiri was never cleared, so this press switches the indicator off again rather than on.
        f.Press("LampuKiri");
        Assert.Same(Off, f.Kiri.SharedMaterial);
        Assert.False(f.Reting.ActiveSelf);
    }

    [Fact]
    public void The_strobe_bar_is_found_on_the_bus_and_its_flashers_run_once_shown()
    {
        var f = new Fixture();
        Assert.Same(f.StrobeBar, f.Game.StrobeBar);
        // Child 0 of the bar is the lamp and child 0 of the lamp is its label, so this depends on
        // the order in which the fixture adds them.
        SceneObject nyala = f.StrobeBar.GetChild(0).GetChild(0);
        f.Press("LampuStrobo");
        // A set of booleans holds two entries at most, so a count of 2 means the label was seen
        // both shown and hidden.
        var seen = new HashSet<bool>();
        for (int i = 0; i < 30; i++)
        {
            f.World.Frames(1);
            seen.Add(nyala.ActiveSelf);
        }
        Assert.Equal(2, seen.Count);
    }

    [Fact]
    public void Wiper_twice_runs_the_arms_with_their_sound_then_stops_them_where_they_are()
    {
        var f = new Fixture();
        f.Press("Wiper");
        Assert.True(f.WiperKiri.Enabled && f.WiperKanan.Enabled);
        Assert.True(f.SuaraWiper.ActiveSelf);
        // Taken before a frame runs with the animator enabled, so the comparison below shows that
        // the sweep really turns the arm.
        Quaternion before = f.WiperKiri.Owner.LocalRotation;
        f.World.Frames(20);
        Quaternion moving = f.WiperKiri.Owner.LocalRotation;
        Assert.NotEqual(before, moving);

        f.Press("Wiper");
        Assert.False(f.WiperKiri.Enabled || f.WiperKanan.Enabled);
        Assert.False(f.SuaraWiper.ActiveSelf);
        Quaternion stopped = f.WiperKiri.Owner.LocalRotation;
        f.World.Frames(20);
        Assert.Equal(stopped, f.WiperKiri.Owner.LocalRotation);
        // An arm sent back to its rest pose would also hold still for 20 frames. Comparing with
        // the identity rotation rules that out and proves it stopped in mid sweep.
        Assert.NotEqual(Quaternion.Identity, stopped);
    }

    /// <summary>
    /// The strobe and the wiper toggle and occur once each, so one pass leaves them on and a second
    /// pass switches them off again.
    /// </summary>
    private const string AllOperations =
        "LampuUtama LampuJauh LampuJauhMati LampuRem LampuRemMati LampuMundur LampuMundurMati LampuKiri LampuKanan LampuHazard LampuStrobo Wiper";

    [Fact]
    public void A_bus_without_its_reference_holder_never_throws_and_names_each_missing_reference_once()
    {
        var f = new Fixture(withManager: false);
        f.Press(AllOperations);
        // The strobe is found on the bus itself, so it works without the holder.
        Assert.True(f.StrobeBar.ActiveSelf);
        // The wiper switch flips even though there are no arms or sound to drive.
        Assert.True(f.Game.WiperOn);
        // The second pass touches the same missing references again; the counts of 1 below hold
        // only if a name already reported is not reported twice.
        f.Press(AllOperations);
        Assert.Equal(0, f.World.Log.Count(LogLevel.Error, ""));
        foreach (string name in (string[])["LampuNyalaDepan", "LampuNyalaBelakang", "LampuDepan", "LampuBelakang", "LampuJauh", "LampuRetingKiri", "LampuRetingKanan", "Reting", "WiperKiri", "WiperKanan", "SuaraWiper"])
        {
            // The words before the name and the space after it keep other names that merely
            // contain this one out of the count.
            Assert.Equal(1, f.World.Log.Count(LogLevel.Warning, $"has no {name} "));
        }
    }

    [Fact]
    public void Missing_references_leave_the_others_working()
    {
        // The three holes hit different groups: one wiper arm, the white lens material and the
        // blinker object.
        var f = new Fixture(strip: vm => { vm.WiperKiri = null; vm.LampuPutih = null; vm.Reting = null; });
        f.Press("LampuUtama Wiper LampuKiri");
        // With the press above, the main lights, the wiper and the left indicator get three
        // presses each: on, off, on. They end switched on, and each hole has been met more than
        // once.
        f.Press("LampuUtama LampuUtama Wiper Wiper LampuKiri LampuKiri");
        Assert.Equal(0, f.World.Log.Count(LogLevel.Error, ""));
        Assert.Equal(1, f.World.Log.Count(LogLevel.Warning, "has no LampuPutih "));
        Assert.Equal(1, f.World.Log.Count(LogLevel.Warning, "has no WiperKiri "));
        Assert.Equal(1, f.World.Log.Count(LogLevel.Warning, "has no Reting "));
        // Without white the front lenses keep what they had; the rear still goes red, the other wiper runs.
        Assert.Same(Off, f.Depan.SharedMaterial);
        Assert.Same(Red, f.Belakang.SharedMaterial);
        Assert.True(f.WiperKanan.Enabled);
        Assert.Same(Yellow, f.Kiri.SharedMaterial);
    }

    [Fact]
    public void An_arm_without_its_animator_is_named_by_its_animator()
    {
        // Only the animator goes; the arm's object stays referenced. The warning must then name
        // animWiperKanan and not WiperKanan.
        var f = new Fixture(strip: vm => vm.WiperKanan!.RemoveComponent(vm.WiperKanan.GetComponent<Animator>()!));
        f.Press("Wiper");
        Assert.True(f.WiperKiri.Enabled && f.SuaraWiper.ActiveSelf);
        // Switching off meets the same gap again, yet the count below stays at one.
        f.Press("Wiper");
        Assert.False(f.WiperKiri.Enabled || f.SuaraWiper.ActiveSelf);
        Assert.Equal(1, f.World.Log.Count(LogLevel.Warning, "has no animWiperKanan "));
        Assert.Equal(0, f.World.Log.Count(LogLevel.Warning, "has no WiperKanan "));
    }
}
