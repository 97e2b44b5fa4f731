using System.Net;
using System.Numerics;
using SopirNusantara.Content.Convoy;
using SopirNusantara.Content.Tests.Gameplay;
using SopirNusantara.Engine;
using SopirNusantara.Game.Convoy;
using SopirNusantara.Game.Driving;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Content.Tests.Convoy;

/// <summary>Two whole games in one process on the loopback address, hosting and joining through the menu's Konvoi panel.</summary>
public class ConvoyPlayTests
{
    private static ConvoyPanel OpenPanel(PlayWorld w)
    {
        w.Click("TombolKonvoi");
        ConvoyPanel panel = w.Engine.FindFirst<ConvoyPanel>()!;
        Assert.True(panel.Owner.ActiveInHierarchy);
        panel.Bind = IPAddress.Loopback;
        return panel;
    }

    /// <summary>Both games a frame at a time, kept to the clock as a convoy plays: a frame of game time per frame of wall time.</summary>
    private static bool Both(PlayWorld a, PlayWorld b, Func<bool> done, double seconds = 20)
    {
        WallClock clock = WallClock.Instance;
        double end = clock.MonotonicSeconds + seconds, due = clock.MonotonicSeconds;
        while (clock.MonotonicSeconds < end)
        {
            a.Host.RunFrames(1);
            b.Host.RunFrames(1);
            if (done()) return true;
            due += a.Host.FrameSeconds;
            double wait = due - clock.MonotonicSeconds;
            if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
        }
        return false;
    }

    private static void Type(PlayWorld w, string field, string text)
    {
        w.Engine.ScriptVerbs["type"]([field, .. text.Split(' ')]);
        w.Host.RunFrames(1);
    }

    private static SceneObject Deep(PlayWorld w, string name) => w.Engine.ActiveScene.Roots.Select(r => r.FindDeep(name)).First(f => f != null)!;

    [Fact]
    public void A_host_and_a_client_from_the_menu_see_each_others_bus_as_its_model_with_its_name_as_a_solid_body_and_the_host_leaving_sends_the_client_to_the_menu()
    {
        var host = new PlayWorld();
        var guest = new PlayWorld();
        try
        {
            // The host drives the double-decker, the guest the first bus.
            host.Click("NextCar");
            host.Click("NextCar");
            // Each types a name and the room's password; the host starts the day at seven in the evening.
            ConvoyPanel hosting = OpenPanel(host);
            hosting.Port = 0;
            Type(host, "NamaPemain", "Tuan Rumah");
            Type(host, "SandiKonvoi", "rahasia");
            for (int i = 0; i < 20; i++) host.Click("JamNaik");
            host.Click("TombolBuatKonvoi");
            ConvoyHost convoyHost = host.Engine.GetSystem<ConvoySystem>().Host!;
            host.Click("KeSatu");
            Assert.True(host.Host.RunUntil(() => host.Engine.ActiveScene.Name == SceneNames.GamePlay, 15f));
            host.Host.RunFrames(2);
            Assert.Equal(19, (int)TimeOfDaySky.Live(host.Engine)!.TimeOfDayHours);

            // The guest types the host's address and port.
            ConvoyPanel joining = OpenPanel(guest);
            Type(guest, "NamaPemain", "Budi");
            Type(guest, "SandiKonvoi", "rahasia");
            joining.AddressField!.SetValue("");
            Type(guest, "AlamatKonvoi", "127.0.0.1");
            joining.PortField!.SetValue("");
            Type(guest, "PortKonvoi", convoyHost.Port.ToString(System.Globalization.CultureInfo.InvariantCulture));
            guest.Click("TombolGabungKonvoi");
            guest.Click("KeSatu");
            Assert.True(guest.Host.RunUntil(() => guest.Engine.ActiveScene.Name == SceneNames.GamePlay, 15f));

            ConvoyPlay hostSide = host.Engine.FindFirst<ConvoyPlay>()!, guestSide = guest.Engine.FindFirst<ConvoyPlay>()!;
            Assert.True(Both(host, guest, () => hostSide.Drawn.Count == 1 && guestSide.Drawn.Count == 1), "the buses never appeared to each other");
            // Each sees the other's bus where that bus stands, and the guest starts behind the host, not inside it.
            Assert.True(Vector3.Distance(host.Bus.Position, guest.Bus.Position) > 10f);
            Assert.True(Both(host, guest, () =>
                Vector3.Distance(guestSide.Drawn[ConvoyHost.HostPlayerId].Position, host.Bus.Position) < 0.5f
                && Vector3.Distance(hostSide.Drawn.Values.First().Position, guest.Bus.Position) < 0.5f, 5));
            SceneObject hostBus = guestSide.Drawn[ConvoyHost.HostPlayerId];
            RigidBody body = hostBus.GetComponent<RigidBody>()!;
            Assert.True(body.IsKinematic);
            Assert.NotNull(hostBus.GetComponentInChildren<BlockCollider>());
            Assert.NotEqual(Tags.Player, hostBus.Tag);
            Assert.Same(guest.Bus, guest.Engine.FindWithTag(Tags.Player));
            // Each bus wears its own livery: the host's double-decker on the guest's road, the guest's bus on the host's.
            string hostDesign = Content.Buses.BusCatalogue.All[2].Id, guestDesign = Content.Buses.BusCatalogue.All[0].Id;
            Assert.Equal(hostDesign + "-badan", hostBus.Find("Badan")!.GetComponent<Renderer>()!.SharedMaterial!.Name);
            Assert.Equal(guestDesign + "-badan", hostSide.Drawn.Values.First().Find("Badan")!.GetComponent<Renderer>()!.SharedMaterial!.Name);
            // The host's name floats over its bus in front of the guest, and both are listed with the guest marked.
            Both(host, guest, () => false, 0.6);
            SceneObject label = Deep(guest, "NamaKonvoi" + ConvoyHost.HostPlayerId);
            Assert.True(label.ActiveInHierarchy, "the host's name is not over its bus");
            Assert.Equal("Tuan Rumah", label.GetComponentInChildren<UiText>()!.Text);
            Assert.Contains(convoyHost.Players, p => p.Name == "Budi");
            Assert.Equal("Budi", guest.Settings.GetText(SettingKeys.ConvoyName));
            Assert.Equal("", joining.PasswordField!.Value);
            string list = Deep(guest, "DaftarKonvoi").GetComponentInChildren<UiText>()!.Text;
            Assert.StartsWith("Konvoi · 2 pemain", list);
            Assert.Contains("(tuan rumah)", list);
            Assert.Contains("» ", list);

            // The host's head lamps and left indicator are seen on its bus.
            host.Game.TombolLampuUtama();
            host.Game.TombolLampuKiri();
            Assert.True(Both(host, guest, () => hostBus.Find("Reting")!.ActiveSelf, 3), "the host's indicator never showed");
            Assert.Equal(Content.Buses.BusMaterials.LampPutih, hostBus.Find("LampuDepan")!.GetComponent<Renderer>()!.SharedMaterial);
            Assert.Equal(Content.Buses.BusMaterials.LampKuning, hostBus.Find("RetingKiri")!.GetComponent<Renderer>()!.SharedMaterial);
            Assert.Equal(Content.Buses.BusMaterials.LampMati, hostBus.Find("RetingKanan")!.GetComponent<Renderer>()!.SharedMaterial);

            // The host's telolet is heard from its bus on the guest's road.
            host.Engine.FindFirst<Klakson>()!.Telolet();
            Assert.True(Both(host, guest, () => hostBus.GetComponents<AudioSource>().Any(a => a.IsPlaying && !a.Loop)), "the telolet was never heard");

            TimeOfDaySky hostSky = TimeOfDaySky.Live(host.Engine)!, guestSky = TimeOfDaySky.Live(guest.Engine)!;
            hostSky.SetTime(2026, 172, 19, 30, 0);
            Assert.True(Both(host, guest, () => Math.Abs(guestSky.TimeOfDayHours - hostSky.TimeOfDayHours) < 0.05), "the guest's sky never followed the host's");

            host.Engine.GetSystem<ConvoySystem>().Leave();
            Assert.True(Both(host, guest, () => guest.Engine.ActiveScene.Name == SceneNames.GameMenu), "the guest stayed on the road");
            Assert.Equal(ConvoyHost.ClosedText, guest.Engine.GetSystem<ConvoySystem>().LastEnd);
        }
        finally
        {
            host.Engine.Shutdown();
            guest.Engine.Shutdown();
        }
    }

    [Fact]
    public void In_a_convoy_with_high_traffic_the_guest_drives_no_traffic_of_its_own_and_draws_the_hosts_where_the_host_has_it()
    {
        var hostStore = new MemorySettingsStore();
        var guestStore = new MemorySettingsStore();
        hostStore.SetText(SettingKeys.Traffic, SettingValues.High);
        guestStore.SetText(SettingKeys.Traffic, SettingValues.High);
        var host = new PlayWorld(hostStore);
        var guest = new PlayWorld(guestStore);
        try
        {
            ConvoyPanel hosting = OpenPanel(host);
            hosting.Port = 0;
            host.Click("TombolBuatKonvoi");
            int port = host.Engine.GetSystem<ConvoySystem>().Host!.Port;
            host.Click("KeSatu");
            Assert.True(host.Host.RunUntil(() => host.Engine.ActiveScene.Name == SceneNames.GamePlay, 15f));
            ConvoyPanel joining = OpenPanel(guest);
            joining.Port = port;
            guest.Click("TombolGabungKonvoi");
            guest.Click("KeSatu");
            Assert.True(guest.Host.RunUntil(() => guest.Engine.ActiveScene.Name == SceneNames.GamePlay, 15f));

            ConvoyPlay guestSide = guest.Engine.FindFirst<ConvoyPlay>()!;
            IReadOnlyList<Game.Traffic.TrafficCarSense> hostCars = host.Engine.GetShared<Game.Traffic.TrafficRegistry>().Cars;
            Assert.True(Both(host, guest, () => guestSide.DrawnTraffic.Count > 0 && hostCars.Count > 0), "no traffic ever reached the guest");
            Both(host, guest, () => false, 1.0);
            Assert.Empty(guest.Engine.GetShared<Game.Traffic.TrafficRegistry>().Cars);
            Assert.All(guestSide.DrawnTraffic.Values, d => Assert.True(d.GetComponent<RigidBody>()!.IsKinematic));
            // Drawn a fifth of a second behind the host: near a host vehicle of the same model (within 3 m and what a
            // car at 50 km/h covers in that time), but for one the host has just taken off the road and the guest has
            // not heard of yet.
            float near = 3f + 14f * (float)RemoteBusTrack.SlowStreamDelay;
            int checks = 0, off = 0;
            float worst = 0;
            Both(host, guest, () =>
            {
                foreach (SceneObject drawn in guestSide.DrawnTraffic.Values)
                {
                    float nearest = hostCars.Where(c => c.Owner.Name == drawn.Name).Select(c => Vector3.Distance(c.Owner.Position, drawn.Position)).DefaultIfEmpty(999f).Min();
                    checks++;
                    if (nearest > near) off++;
                    else worst = Math.Max(worst, nearest);
                }
                return false;
            }, 2.0);
            Console.WriteLine($"convoy traffic: {checks} drawn vehicle frames, {off} away from every host vehicle, the rest within {worst:F2} m");
            Assert.True(checks > 100, $"only {checks} drawn vehicle frames");
            Assert.True(off <= checks / 50, $"{off} of {checks} drawn vehicle frames were away from every host vehicle");

            // The guest's train runs where the host's does: the host's is moved along by hand at 10 m/s of the wall
            // clock the convoy keeps time by, so a slow machine catching up on frames does not speed it up. The
            // guest's follows on the same line, a little behind: its drawing delay and a frame or two.
            SceneObject hostTrain = host.Engine.FindFirst<Game.World.KAManager>()!.Owner, guestTrain = guest.Engine.FindFirst<Game.World.KAManager>()!.Owner;
            hostTrain.GetComponent<Game.Traffic.WaypointMover>()!.Pause();
            float sideways = 0, behind = 0;
            Vector3 trainFrom = hostTrain.Position, along = hostTrain.Forward;
            double trainStart = WallClock.Instance.MonotonicSeconds;
            Both(host, guest, () =>
            {
                double moving = WallClock.Instance.MonotonicSeconds - trainStart;
                hostTrain.Position = trainFrom + along * (10f * (float)moving);
                // The first half second the guest still plays out what it heard of the train's own run before.
                if (moving < 0.5) return false;
                Vector3 gap = hostTrain.Position - guestTrain.Position;
                float ahead = Vector3.Dot(gap, along);
                sideways = Math.Max(sideways, (gap - along * ahead).Length());
                behind = Math.Max(behind, Math.Abs(ahead));
                return false;
            }, 2.0);
            Assert.True(Vector3.Distance(trainFrom, guestTrain.Position) > 5f, "the guest's train stood still");
            Assert.True(sideways < 0.5f, $"the guest's train ran {sideways:F2} m beside the host's line");
            float allowed = 10f * (float)(RemoteBusTrack.SlowStreamDelay + 0.3);
            Assert.True(behind < allowed, $"the guest's train ran {behind:F1} m from the host's (allowed {allowed:F1} m)");
        }
        finally
        {
            host.Engine.Shutdown();
            guest.Engine.Shutdown();
        }
    }
}
