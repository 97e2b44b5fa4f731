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

    private static bool Both(PlayWorld a, PlayWorld b, Func<bool> done, double seconds = 20)
    {
        double end = WallClock.Instance.MonotonicSeconds + seconds;
        while (WallClock.Instance.MonotonicSeconds < end)
        {
            a.Host.RunFrames(1);
            b.Host.RunFrames(1);
            if (done()) return true;
            Thread.Sleep(1);
        }
        return false;
    }

    [Fact]
    public void A_host_and_a_client_from_the_menu_see_each_others_bus_as_a_solid_body_and_the_host_leaving_sends_the_client_to_the_menu()
    {
        var host = new PlayWorld();
        var guest = new PlayWorld();
        try
        {
            ConvoyPanel hosting = OpenPanel(host);
            hosting.Port = 0;
            host.Click("TombolBuatKonvoi");
            ConvoyHost convoyHost = host.Engine.GetSystem<ConvoySystem>().Host!;
            host.Click("KeSatu");
            Assert.True(host.Host.RunUntil(() => host.Engine.ActiveScene.Name == SceneNames.GamePlay, 15f));

            ConvoyPanel joining = OpenPanel(guest);
            joining.Port = convoyHost.Port;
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
            RigidBody body = guestSide.Drawn[ConvoyHost.HostPlayerId].GetComponent<RigidBody>()!;
            Assert.True(body.IsKinematic);
            Assert.NotNull(body.Owner.GetComponent<BlockCollider>());

            // The host's telolet is heard from its bus on the guest's road.
            host.Engine.FindFirst<Klakson>()!.Telolet();
            SceneObject hostBus = guestSide.Drawn[ConvoyHost.HostPlayerId];
            Assert.True(Both(host, guest, () => hostBus.GetComponents<AudioSource>().Any(a => a.IsPlaying && !a.Loop)), "the telolet was never heard");

            convoyHost.Shared.TimeOfDayHours = 0;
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
}
