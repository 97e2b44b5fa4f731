/*
 * Exercises the engine's built-in advert network through its banner, full-screen and reward slots,
 * with a headless host supplying the time. Each test sets the network's latency, delays or fill
 * rate, loads a slot, runs frames and then compares the slot's state with the number of events
 * raised. Loading, countdowns and presses advance only while the host runs, so the order of
 * setting, loading and running matters. The last test instead inspects the engine assembly's
 * metadata for networking types.
 */
using System.Numerics;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using SopirNusantara.Engine;

namespace SopirNusantara.Engine.Tests.Ads;

public class HouseAdNetworkTests
{
    private readonly MemoryLogSink _log = new();
    private readonly GameEngine _engine;
    private readonly HeadlessHost _host;
    private readonly HouseAdNetwork _network;

    /// <summary>
    /// The test framework builds a new instance for each test, so settings changed on the network
    /// never carry over to another one.
    /// </summary>
    public HouseAdNetworkTests()
    {
        _engine = new GameEngine(log: new GameLog(_log));
        _host = new HeadlessHost(_engine);
        _network = _engine.GetSystem<HouseAdNetwork>();
    }

    /// <summary>
    /// The width is 320 times the density factor: 96 dpi is 0.6, which rounds to 1 and gives 320,
    /// while 320 dpi gives 2 and 640.
    /// </summary>
    [Theory]
    // The height is the shared banner rule's on the 720-pixel-high test screen (the room the top markers keep).
    [InlineData(0.5f, BannerEdge.Top, 96f, 320f, 50f)]
    [InlineData(2f, BannerEdge.Bottom, 320f, 640f, 64f)] // 720 px is not above 800: the short banner
    [InlineData(1f, BannerEdge.Top, 400f, 640f, 64f)] // 2.5 steps of density round to 2
    public void A_banner_appears_by_itself_only_after_the_load_latency(float latency, BannerEdge edge, float dpi, float width, float height)
    {
        _network.LoadLatency = latency;
        _engine.Screen.Dpi = dpi;
        var banner = new BannerSlot(_engine, "banner-test", edge);
        int loaded = 0;
        banner.Loaded += (sender, args) =>
        {
            Assert.Same(banner, sender);
            Assert.Equal("banner-test", args.UnitId);
            loaded++;
        };
        banner.Load(AdQuery.BuildEmpty());
        // The checks fall 0.05 s on either side of the latency, so a banner that comes too early
        // or too late fails.
        _host.RunSeconds(latency - 0.05f);
        Assert.False(banner.IsVisible);
        Assert.Equal(AdSlotState.Loading, banner.State);
        _host.RunSeconds(0.1f);
        Assert.True(banner.IsVisible);
        Assert.NotNull(banner.Advert);
        // The extra second would expose a Loaded event that is raised again.
        _host.RunSeconds(1f);
        Assert.Equal(1, loaded);

        AdRect r = banner.Bounds;
        Assert.Equal(new Vector2(width, height), new Vector2(r.Width, r.Height));
        // A bottom banner ends at the screen's lower edge: 720 - 64 puts its top at 656.
        Assert.Equal(edge == BannerEdge.Top ? 0f : _engine.Screen.Height - height, r.Y);
        Assert.Equal((_engine.Screen.Width - width) / 2f, r.X);

        banner.Hide();
        Assert.False(banner.IsVisible);
    }

    /// <summary>
    /// Walks one slot through its whole life. The event counts are compared only at the end, so a
    /// second opening or closing anywhere on the way would show.
    /// </summary>
    [Fact]
    public void A_full_screen_advert_opens_closes_after_its_countdown_and_is_then_spent()
    {
        _network.LoadLatency = 0.5f;
        _network.CloseDelay = 2f;
        var slot = new FullScreenSlot(_engine, "full-test");
        int opening = 0, closed = 0;
        slot.Opening += (s, e) => { Assert.Same(slot, s); Assert.NotNull(e.Advert); opening++; };
        slot.Closed += (s, e) => { Assert.Same(slot, s); closed++; };

        slot.Show(); // not loaded yet: nothing
        Assert.Null(_network.Showing);
        slot.Load(AdQuery.BuildEmpty());
        _host.RunSeconds(0.6f);
        Assert.True(slot.IsLoaded);

        slot.Show();
        Assert.Same(slot, _network.Showing);
        Assert.False(slot.IsLoaded);
        slot.Close(); // too early
        // This leaves the countdown at 1.9 of its 2 seconds, so the next Close must still be
        // refused; the 0.2 s after it carries the time past the limit.
        _host.RunSeconds(1.9f);
        slot.Close();
        Assert.Equal(AdSlotState.Showing, slot.State);
        _host.RunSeconds(0.2f);
        Assert.True(slot.CanClose);
        slot.Close();
        // The repeated Close must not raise Closed a second time.
        slot.Close();

        Assert.Equal(AdSlotState.Spent, slot.State);
        Assert.Null(_network.Showing);
        // A spent slot stays spent: loading it again gives nothing to show, so another advert
        // needs a new slot.
        slot.Load(AdQuery.BuildEmpty());
        _host.RunSeconds(1f);
        slot.Show();
        Assert.Null(_network.Showing);
        Assert.Equal((1, 1), (opening, closed));
    }

    [Fact]
    public void With_no_fill_a_full_screen_advert_fails_its_load_once_and_never_shows()
    {
        _network.NoFillRate = 1f;
        _network.LoadLatency = 0.2f;
        var slot = new FullScreenSlot(_engine, "never");
        int failed = 0, opened = 0;
        slot.LoadFailed += (s, e) => { Assert.Same(slot, s); failed++; };
        slot.Opening += (_, _) => opened++;
        slot.Load(AdQuery.BuildEmpty());
        // Show is tried on each of 60 frames, both while the load is pending and after it has
        // failed, so no moment lets an unfilled advert open.
        for (int i = 0; i < 60; i++)
        {
            slot.Show();
            _host.RunFrames(1);
        }
        Assert.Equal(AdSlotState.NoFill, slot.State);
        Assert.False(slot.IsLoaded);
        Assert.Equal((1, 0), (failed, opened));
    }

    /// <summary>
    /// With 400 loads the expected count is 200 with a standard deviation of 10, so the accepted
    /// range reaches four deviations either way. A new slot is used for each load, and zero latency
    /// settles it within one frame.
    /// </summary>
    [Fact]
    public void Half_the_loads_go_unfilled_at_a_no_fill_rate_of_one_half()
    {
        _network.NoFillRate = 0.5f;
        _network.LoadLatency = 0f;
        int filled = 0;
        for (int i = 0; i < 400; i++)
        {
            var slot = new FullScreenSlot(_engine, "x");
            slot.Load(AdQuery.BuildEmpty());
            _host.RunFrames(1);
            if (slot.IsLoaded) filled++;
        }
        Assert.InRange(filled, 160, 240);
    }

    /// <summary>
    /// A rewarded advert ignores the close control until the reward time, even though the shorter
    /// close delay has passed. The first press comes about 1.5 s in and does nothing; the second
    /// comes after 3 s and closes it.
    /// </summary>
    [Fact]
    public void The_close_control_answers_a_press_in_the_frame_loop_and_a_rewarded_advert_pays_once()
    {
        _network.LoadLatency = 0.1f;
        _network.CloseDelay = 1f;
        _network.RewardDelay = 3f;
        var reward = new RewardSlot(_engine, "reward");
        int rewarded = 0, closed = 0;
        reward.Rewarded += (_, _) => rewarded++;
        reward.Closed += (_, _) => closed++;
        reward.Load(AdQuery.BuildEmpty());
        _host.RunSeconds(0.2f);
        reward.Show();

        // The bounds are read once the advert is showing, and the press is aimed at their centre.
        AdRect close = _network.CloseButtonBounds();
        var centre = new Vector2(close.X + close.Width / 2f, close.Y + close.Height / 2f);
        var finger = new Finger();
        _engine.Input.AddDevice(finger);
        // The finger is down for one frame and up for the next, so that each call reaches the
        // engine as a separate press.
        void Press()
        {
            finger.Down(centre);
            _host.RunFrames(1);
            finger.Up();
            _host.RunFrames(1);
        }
        _host.RunSeconds(1.5f); // past the ordinary close delay, short of the reward time
        Press();
        Assert.Equal(AdSlotState.Showing, reward.State);
        _host.RunSeconds(1.6f);
        Press();
        // A further press on the spent advert must neither pay nor close it again.
        Press();
        Assert.Equal(AdSlotState.Spent, reward.State);
        Assert.Equal((1, 1), (rewarded, closed));
    }

    /// <summary>
    /// The callback waits for a frame instead of running inside Initialize, and the five further
    /// frames show that it runs once. The banner belongs to the network, not to a scene, so loading
    /// another scene leaves it visible.
    /// </summary>
    [Fact]
    public void Initialisation_completes_on_the_next_frame_and_banners_outlive_a_scene_load()
    {
        int completed = 0;
        _network.Initialize(() => completed++);
        Assert.Equal(0, completed);
        _host.RunFrames(1);
        Assert.True(_network.IsInitialized);
        _host.RunFrames(5);
        Assert.Equal(1, completed);

        _network.LoadLatency = 0.1f;
        var banner = new BannerSlot(_engine, "kept", BannerEdge.Top);
        banner.Load(AdQuery.BuildEmpty());
        _host.RunSeconds(0.2f);
        _engine.Scenes.Register("Lain", _ => { });
        _engine.Scenes.Load("Lain");
        _host.RunFrames(2);
        Assert.Equal("Lain", _engine.ActiveScene.Name);
        Assert.True(banner.IsVisible);
        Assert.Contains(banner, _network.Banners);
    }

    /// <summary>
    /// Reads the references recorded in the compiled engine assembly, without running any of its
    /// code. Types are checked by name, then whole assemblies, so a System.Net assembly is caught
    /// even when the types used from it are not on the list.
    /// </summary>
    [Fact]
    public void The_engine_holds_no_code_that_could_open_a_socket_or_a_web_request()
    {
        string path = typeof(HouseAdNetwork).Assembly.Location;
        using var stream = File.OpenRead(path);
        using var pe = new PEReader(stream);
        MetadataReader md = pe.GetMetadataReader();
        var found = new List<string>();
        foreach (TypeReferenceHandle h in md.TypeReferences)
        {
            TypeReference t = md.GetTypeReference(h);
            string ns = md.GetString(t.Namespace), name = md.GetString(t.Name);
            // The prefix match also covers namespaces nested below these two.
            if (ns.StartsWith("System.Net.Sockets", StringComparison.Ordinal) || ns.StartsWith("System.Net.Http", StringComparison.Ordinal) ||
                (ns == "System.Net" && name is "WebRequest" or "HttpWebRequest" or "WebClient" or "Dns" or "HttpListener"))
            {
                found.Add(ns + "." + name);
            }
        }
        foreach (AssemblyReferenceHandle h in md.AssemblyReferences)
        {
            string name = md.GetString(md.GetAssemblyReference(h).Name);
            // Reading the network interfaces for reachability sends nothing; those two assemblies are allowed.
            if (name.StartsWith("System.Net", StringComparison.Ordinal) && name is not ("System.Net.NetworkInformation" or "System.Net.Primitives"))
            {
                found.Add(name);
            }
        }
        Assert.Empty(found);
    }

    /// <summary>A pointer pressed and released by the test, seen by the engine when it polls its devices.</summary>
    private sealed class Finger : IInputDevice
    {
        /// <summary>
        /// Down and Up only record the state; the engine learns of it at its next Poll, so a frame
        /// must run between them for a press to be seen.
        /// </summary>
        private Vector2 _at;
        private bool _down;

        public void Down(Vector2 at) => (_at, _down) = (at, true);

        public void Up() => _down = false;

        /// <summary>
        /// The current state is sent on every poll, always as pointer 0, so a held finger stays
        /// down until Up is called.
        /// </summary>
        public void Poll(InputState input) => input.SetPointer(0, _at, _down);
    }
}
