using System.Numerics;
using SopirNusantara.Engine;

namespace SopirNusantara.Content.Scenes;

/// <summary>
/// A test screen for the local ad network: a banner at the top after a second, a full-screen advert at 3 s, an
/// engine sound idling in the background. Run it with --scene IklanUji (a script can close the advert with
/// "adclose" or a press on its close control).
/// </summary>
public static class AdTestScene
{
    public const string Name = "IklanUji";

    public static void Build(Scene scene)
    {
        for (int i = 0; i < 5; i++)
        {
            SceneObject o = scene.CreateObject($"Halte{i}");
            o.LocalPosition = new Vector3((i - 2) * 2.5f, 0.5f, 0f);
        }
        SceneObject ads = scene.CreateObject("IklanUji");
        ads.AddComponent<AdTestDriver>();
    }

    /// <summary>Drives the test screen: starts the network, puts up a banner and shows one full-screen advert.</summary>
    private sealed class AdTestDriver : Component
    {
        // Seed 6 puts a bus on the banner and on the full screen; SOPIR_AD_SEED picks others (3: destinations).
        private static int Seed => int.TryParse(Environment.GetEnvironmentVariable("SOPIR_AD_SEED"), out int s) ? s : 6;

        private FullScreenSlot? _full;

        protected override void OnCreate() => Engine.KeepAcrossLoads(Owner);

        protected override void OnStart()
        {
            HouseAdNetwork network = Engine.GetSystem<HouseAdNetwork>();
            network.LoadLatency = 1f;
            network.SetSeed(Seed);
            network.CloseDelay = 3f;
            network.Initialize(() => Log.Info("Ad network ready."));
            var banner = new BannerSlot(Engine, "sopir-uji-banner", BannerEdge.Top);
            banner.Loaded += (_, e) => Log.Info($"Banner advert: {e.Advert?.Title}");
            banner.Load(AdQuery.BuildEmpty());
            _full = new FullScreenSlot(Engine, "sopir-uji-layar-penuh");
            _full.Opening += (_, e) => Log.Info($"Full-screen advert opening: {e.Advert?.Title}");
            _full.Closed += (_, _) => Log.Info("Full-screen advert closed.");
            _full.Load(AdQuery.BuildEmpty());
            Schedule(ShowFull, 3f);

            AudioSource engineSound = Owner.AddComponent<AudioSource>();
            engineSound.Clip = ClipLibrary.Shared.DieselEngine;
            engineSound.Loop = true;
            engineSound.Pitch = 0.25f;
            engineSound.Volume = 0.4f;
            engineSound.Play();
        }

        private void ShowFull() => _full?.Show();
    }
}
