using System.Numerics;
using SopirNusantara.Content.Scenery;
using SopirNusantara.Engine;
using SopirNusantara.Game.Driving;

namespace SopirNusantara.Content.Buses;

/// <summary>
/// Fits a drivable bus with what its lamp and wiper buttons switch: the real lights (head lamps that light the road,
/// a brighter high beam, red tail lights, a white reversing lamp that follows the rear lenses, the strobe lamps'
/// glow), the wipers' sweep and their sound, the cab's gauges, the windows lit inside at night, and hands all of it to the bus's
/// <see cref="VehicleManager"/>. Everything starts switched off.
/// </summary>
public static class BusLightsBuilder
{
    public static void Fit(BusModel m, VehicleManager vm)
    {
        SceneObject root = m.Root;
        BusDesign design = m.Design;
        float front = design.Length / 2f;

        // One spot between the two head lamps: the pair lights the road as one pool and spends one lamp of the budget.
        SceneObject headLights = root.AddChild("LampuNyalaDepan");
        SceneObject beam = headLights.AddChild("Sorot");
        beam.LocalPosition = BusModelBuilder.HeadLampCentre(design) + new Vector3(0f, 0.1f, 0.3f);
        beam.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 8f * GameMath.Deg2Rad);
        Spot(beam, new Vector3(1f, 0.95f, 0.82f), 3.2f, 42f, 70f);
        headLights.SetActive(false);

        SceneObject highBeam = root.AddChild("LampuJauh");
        highBeam.LocalPosition = BusModelBuilder.HeadLampCentre(design) + new Vector3(0f, 0.2f, 0.35f);
        highBeam.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f * GameMath.Deg2Rad);
        Spot(highBeam, new Vector3(0.95f, 0.97f, 1f), 10f, 170f, 44f);
        highBeam.SetActive(false);

        SceneObject tail = root.AddChild("LampuNyalaBelakang");
        tail.LocalPosition = BusModelBuilder.TailLampCentre(design) + new Vector3(0f, 0f, -0.4f);
        Light tl = tail.AddComponent<Light>();
        tl.Color = new Vector3(1f, 0.08f, 0.04f);
        tl.Intensity = 1.4f;
        tl.Range = 9f;
        tl.DarkOnly = true;
        tail.SetActive(false);

        SceneObject reversing = root.AddChild("LampuMundur");
        reversing.LocalPosition = BusModelBuilder.TailLampCentre(design) + new Vector3(0f, 0.1f, -0.3f);
        reversing.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 12f * GameMath.Deg2Rad);
        Spot(reversing, new Vector3(1f, 1f, 1f), 2f, 16f, 110f, important: false).DarkOnly = true;
        reversing.SetActive(false);
        LensLight follow = root.AddComponent<LensLight>();
        follow.Lens = m.LampuBelakang;
        follow.LitBy = BusMaterials.LampPutih;
        follow.LightObject = reversing;

        // Each strobe lamp glows on the road around the bus while it is lit.
        foreach (LampuStrobo flasher in m.LampuStrobo.GetComponentsInChildren<LampuStrobo>(includeInactive: true))
        {
            Light glow = flasher.flashing_Label!.AddChild("Cahaya").AddComponent<Light>();
            glow.Color = flasher.Owner.LocalPosition.X < 0f ? new Vector3(1f, 0.1f, 0.08f) : new Vector3(0.15f, 0.3f, 1f);
            glow.Intensity = 1.6f;
            glow.Range = 14f;
            glow.DarkOnly = true;
        }

        // Wipers sweep up from their rest along the bottom of the glass; stopped until the wiper button runs them.
        foreach (SceneObject wiper in (ReadOnlySpan<SceneObject>)[m.WiperKiri, m.WiperKanan])
        {
            Animator a = wiper.AddComponent<Animator>();
            a.AddState("Wipe", AnimationLibrary.WiperSweep(sweepAngle: 95f, seconds: 1.3f));
            a.DefaultState = "Wipe";
            a.Enabled = false;
        }
        SceneObject wiperSound = root.AddChild("SuaraWiper");
        wiperSound.LocalPosition = new Vector3(0f, BusCabBuilder.Windscreen(design).Bottom, front);
        AudioSource ws = wiperSound.AddComponent<AudioSource>();
        ws.Clip = ClipLibrary.Shared.Wiper;
        ws.Loop = true;
        ws.PlayWhenEnabled = true;
        ws.SpatialBlend = 1f;
        wiperSound.SetActive(false);

        // The seats and the people behind the windows show at night.
        CabinLights cabin = root.AddComponent<CabinLights>();
        cabin.Glass = m.Materials.Glass;
        cabin.Inside = BusCabBuilder.InsideMaterials;

        CabGauges gauges = root.AddComponent<CabGauges>();
        gauges.SpeedNeedle = m.Cab.SpeedNeedle;
        gauges.RpmNeedle = m.Cab.RpmNeedle;
        gauges.FuelNeedle = m.Cab.FuelNeedle;

        vm.LampuBelakang = m.LampuBelakang;
        vm.LampuDepan = m.LampuDepan;
        vm.LampuRetingKanan = m.LampuRetingKanan;
        vm.LampuRetingKiri = m.LampuRetingKiri;
        vm.LampuNyalaDepan = headLights;
        vm.LampuNyalaBelakang = tail;
        vm.LampuJauh = highBeam;
        vm.Reting = m.Reting;
        vm.WiperKiri = m.WiperKiri;
        vm.WiperKanan = m.WiperKanan;
        vm.SuaraWiper = wiperSound;
        vm.LampuMati = BusMaterials.LampMati;
        vm.LampuKuning = BusMaterials.LampKuning;
        vm.LampuMerah = BusMaterials.LampMerah;
        vm.LampuPutih = BusMaterials.LampPutih;
    }

    private static Light Spot(SceneObject o, Vector3 colour, float intensity, float range, float angle, bool important = true)
    {
        // The player's own head lamps go before any street lamp when the quality level allows only a few.
        Light l = SceneParts.Spot(o, colour, intensity, range, angle);
        l.Important = important;
        return l;
    }
}
