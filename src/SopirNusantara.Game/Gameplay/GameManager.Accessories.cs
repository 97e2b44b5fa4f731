using SopirNusantara.Engine;
using SopirNusantara.Game.Driving;

namespace SopirNusantara.Game.Gameplay;

// The lamp, indicator, strobe and wiper operations of the gameplay controller. They share lenses and objects and
// the last operation wins. A bus that lacks a reference still gets what the others can do, and the missing one is
// named once in the log (not on every press).
public sealed partial class GameManager
{
    // Copied from the bus in the start step.
    private SceneObject? LampuJauh;
    private SceneObject? LampuNyalaDepan;
    private SceneObject? LampuNyalaBelakang;
    private SceneObject? Reting;
    private Renderer? LampuDepan;
    private Renderer? LampuBelakang;
    private Renderer? LampuRetingKiri;
    private Renderer? LampuRetingKanan;
    private Material? LampuMati;
    private Material? LampuKuning;
    private Material? LampuPutih;
    private Material? LampuMerah;
    private SceneObject? LampuStrobo;
    private bool isShowing;
    private bool isHazard;
    private bool isKiri;
    private bool isKanan;
    private bool isStrobo;
    private SceneObject? Pintu;
    private Animator? animPintuBus;

    /// <summary>Whether the bus's door was last told to open (and not yet to close).</summary>
    public bool DoorIsOpen => animPintuBus?.CurrentState == Game.Settings.AnimatorStates.DoorOpen;
    private SceneObject? WiperKiri;
    private SceneObject? WiperKanan;
    private SceneObject? SuaraWiper;
    private Animator? animWiperKiri;
    private Animator? animWiperKanan;
    private bool isWiper;

    private readonly HashSet<string> _missingReported = [];

    // ----- what the accessory buttons show -----

    public bool MainLightsOn => isShowing;
    public bool HighBeamOn => LampuJauh is { ActiveSelf: true };
    public bool LeftIndicatorLit => isKiri && LampuRetingKiri != null && LampuRetingKiri.SharedMaterial == LampuKuning && !isHazard;
    public bool RightIndicatorLit => isKanan && LampuRetingKanan != null && LampuRetingKanan.SharedMaterial == LampuKuning && !isHazard;
    public bool HazardOn => isHazard;

    /// <summary>The indicator switched on: −1 left, +1 right, 0 none (the hazard lights are no indicator).</summary>
    public int IndicatorSet => isHazard ? 0 : isKiri ? -1 : isKanan ? 1 : 0;
    public bool StrobeOn => isStrobo;
    public bool WiperOn => isWiper;

    /// <summary>The strobe bar found on the bus in the start step, or none.</summary>
    public SceneObject? StrobeBar => LampuStrobo;

    /// <summary>
    /// The bus's strobe bar: the child of the bus that holds its <see cref="Driving.LampuStrobo"/> flashers, found
    /// hidden or shown. None when the bus carries no strobe.
    /// </summary>
    public static SceneObject? FindStrobeBar(SceneObject bus)
    {
        Driving.LampuStrobo? flasher = bus.GetComponentInChildren<Driving.LampuStrobo>(includeInactive: true);
        if (flasher == null) return null;
        SceneObject o = flasher.Owner;
        while (o.Parent != null && o.Parent != bus) o = o.Parent;
        return o.Parent == bus ? o : null;
    }

    // ----- main lights, high beam, brake, reversing -----

    public void TombolLampuUtama()
    {
        isShowing = !isShowing;
        Show(LampuNyalaDepan, isShowing, nameof(LampuNyalaDepan));
        Show(LampuNyalaBelakang, isShowing, nameof(LampuNyalaBelakang));
        if (isShowing)
        {
            Paint(LampuDepan, nameof(LampuDepan), LampuPutih, nameof(LampuPutih));
            Paint(LampuBelakang, nameof(LampuBelakang), LampuMerah, nameof(LampuMerah));
            LampuOn = true;
        }
        else
        {
            Paint(LampuDepan, nameof(LampuDepan), LampuMati, nameof(LampuMati));
            Paint(LampuBelakang, nameof(LampuBelakang), LampuMati, nameof(LampuMati));
            LampuOn = false;
        }
    }

    public void TombolLampuJauh()
    {
        Paint(LampuDepan, nameof(LampuDepan), LampuPutih, nameof(LampuPutih));
        Show(LampuJauh, true, nameof(LampuJauh));
    }

    public void TombolLampuJauhMati()
    {
        Show(LampuJauh, false, nameof(LampuJauh));
        Paint(LampuDepan, nameof(LampuDepan), WhiteOrOff(), WhiteOrOffName());
    }

    public void TombolLampuRem()
    {
        Show(LampuNyalaBelakang, true, nameof(LampuNyalaBelakang));
        Paint(LampuBelakang, nameof(LampuBelakang), LampuMerah, nameof(LampuMerah));
    }

    public void TombolLampuRemMati()
    {
        Show(LampuNyalaBelakang, LampuOn, nameof(LampuNyalaBelakang));
        Paint(LampuBelakang, nameof(LampuBelakang), RedOrOff(), RedOrOffName());
    }

    /// <summary>Only the rear lenses turn white; the rear light objects stay as they are.</summary>
    public void TombolLampuMundur() => Paint(LampuBelakang, nameof(LampuBelakang), LampuPutih, nameof(LampuPutih));

    public void TombolLampuMundurMati() => Paint(LampuBelakang, nameof(LampuBelakang), RedOrOff(), RedOrOffName());

    // ----- indicators and hazard: one blinker, two lenses, three independent switches -----

    public void TombolLampuKiri()
    {
        Paint(LampuRetingKanan, nameof(LampuRetingKanan), LampuMati, nameof(LampuMati));
        bool wasSet = isKiri;
        isKiri = !isKiri;
        Paint(LampuRetingKiri, nameof(LampuRetingKiri), wasSet ? LampuMati : LampuKuning, wasSet ? nameof(LampuMati) : nameof(LampuKuning));
        Show(Reting, !wasSet, nameof(Reting));
    }

    public void TombolLampuKanan()
    {
        Paint(LampuRetingKiri, nameof(LampuRetingKiri), LampuMati, nameof(LampuMati));
        bool wasSet = isKanan;
        isKanan = !isKanan;
        Paint(LampuRetingKanan, nameof(LampuRetingKanan), wasSet ? LampuMati : LampuKuning, wasSet ? nameof(LampuMati) : nameof(LampuKuning));
        Show(Reting, !wasSet, nameof(Reting));
    }

    public void TombolLampuHazard()
    {
        bool wasSet = isHazard;
        isHazard = !isHazard;
        Show(Reting, !wasSet, nameof(Reting));
        Material? lens = wasSet ? LampuMati : LampuKuning;
        string lensName = wasSet ? nameof(LampuMati) : nameof(LampuKuning);
        Paint(LampuRetingKiri, nameof(LampuRetingKiri), lens, lensName);
        Paint(LampuRetingKanan, nameof(LampuRetingKanan), lens, lensName);
    }

    // ----- strobe and wiper -----

    public void TombolLampuStrobo()
    {
        isStrobo = !isStrobo;
        Show(LampuStrobo, isStrobo, nameof(LampuStrobo));
    }

    /// <summary>Runs the wipers with their sound, or stops them where they are.</summary>
    public void TombolWiper()
    {
        isWiper = !isWiper;
        // Name the arm when it is missing, its animator when only that is.
        Run(animWiperKiri, isWiper, WiperKiri == null ? nameof(WiperKiri) : nameof(animWiperKiri));
        Run(animWiperKanan, isWiper, WiperKanan == null ? nameof(WiperKanan) : nameof(animWiperKanan));
        Show(SuaraWiper, isWiper, nameof(SuaraWiper));
    }

    // ----- helpers that do what they can -----

    private Material? WhiteOrOff() => LampuOn ? LampuPutih : LampuMati;
    private string WhiteOrOffName() => LampuOn ? nameof(LampuPutih) : nameof(LampuMati);
    private Material? RedOrOff() => LampuOn ? LampuMerah : LampuMati;
    private string RedOrOffName() => LampuOn ? nameof(LampuMerah) : nameof(LampuMati);

    private void Show(SceneObject? target, bool active, string name)
    {
        if (target == null) { ReportMissing(name); return; }
        target.SetActive(active);
    }

    private void Paint(Renderer? lens, string lensName, Material? material, string materialName)
    {
        if (lens == null) { ReportMissing(lensName); return; }
        if (material == null) { ReportMissing(materialName); return; }
        lens.SharedMaterial = material;
    }

    private void Run(Animator? animator, bool on, string name)
    {
        if (animator == null) { ReportMissing(name); return; }
        animator.Enabled = on;
    }

    private void ReportMissing(string reference)
    {
        if (!_missingReported.Add(reference)) return;
        string bus = player?.Path ?? "(no bus)";
        string why = vehicleManager == null ? "it has no VehicleManager" : "its VehicleManager does not set it";
        Log.Warning($"GameManager: the bus '{bus}' has no {reference} ({why}); the lamp and wiper buttons work without it.");
    }
}
