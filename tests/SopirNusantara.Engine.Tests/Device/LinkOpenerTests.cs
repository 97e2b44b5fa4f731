/*
 * Follows a link from DeviceServices.OpenLink, which decides whether it may be opened and logs a
 * refusal or failure, to the ILinkLauncher that does the opening. The filter tests put a Recorder
 * in the launcher's place and look at what reached it. The others use the real DesktopLinkLauncher
 * with its Start, Opener or OpenerExists replaced, so no browser is opened.
 */
using System.Diagnostics;
using SopirNusantara.Engine;
using SopirNusantara.Engine.Tests.UI;

namespace SopirNusantara.Engine.Tests.Device;

public class LinkOpenerTests
{
    /// <summary>
    /// It reports success every time, so a warning in a test that uses it comes from the check in
    /// OpenLink and not from a failed launch.
    /// </summary>
    private sealed class Recorder : ILinkLauncher
    {
        public List<string> Links { get; } = [];
        public bool Launch(string link, out string? problem)
        {
            Links.Add(link);
            problem = null;
            return true;
        }
    }

    /// <summary>
    /// The scheme is matched without regard to case, and an accepted link is passed on unchanged.
    /// The last case shows that an allowed scheme is not enough: a line break inside the link
    /// refuses it.
    /// </summary>
    [Theory]
    [InlineData("https://www.instagram.com/sopirnusantara", true)]
    [InlineData("http://contoh.id/bus", true)]
    [InlineData("market://details?id=id.sopirnusantara.game", true)]
    [InlineData("HTTPS://CONTOH.ID", true)]
    [InlineData("ftp://contoh.id/bus.zip", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("--help", false)]
    [InlineData("https://contoh.id/\nrm -rf ~", false)]
    public void Only_http_https_and_market_links_reach_the_opener(string link, bool opened)
    {
        var w = new UiWorld();
        DeviceServices device = w.Engine.GetSystem<DeviceServices>();
        var recorder = new Recorder();
        device.Launcher = recorder;
        device.OpenLink(link);
        Assert.Equal(opened ? [link] : [], recorder.Links);
        Assert.Equal(opened ? 0 : 1, w.World.Log.Count(LogLevel.Warning, "not opened"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData(null)]
    public void An_empty_link_opens_nothing_and_says_nothing(string? link)
    {
        var w = new UiWorld();
        DeviceServices device = w.Engine.GetSystem<DeviceServices>();
        var recorder = new Recorder();
        device.Launcher = recorder;
        device.OpenLink(link);
        Assert.Empty(recorder.Links);
        // Information entries are allowed, since the engine may write some of its own; a warning
        // or worse fails the test.
        Assert.DoesNotContain(w.World.Log.Lines, l => l.Level != LogLevel.Information);
    }

    [Fact]
    public void The_desktop_opener_is_started_without_a_shell_with_the_link_as_one_argument()
    {
        const string link = "https://contoh.id/a b;rm -rf ~ && $(touch /tmp/x) `id` | cat > /dev/null 'q\"";
        var started = new List<ProcessStartInfo>();
        // A Start that returns null counts as a failed launch, which is why Launch must give false
        // and a problem below.
        var launcher = new DesktopLinkLauncher { Start = psi => { started.Add(psi); return null; } };

        Assert.False(launcher.Launch(link, out string? problem));
        Assert.NotNull(problem);
        ProcessStartInfo s = Assert.Single(started);
        Assert.Equal(launcher.Opener, s.FileName);
        Assert.False(s.UseShellExecute);
        // The link has to be a single entry despite its spaces and quotes. ArgumentList passes
        // each entry as one argument, and Arguments must stay empty because .NET refuses to start
        // a process with both filled.
        Assert.Equal([link], s.ArgumentList);
        Assert.Equal("", s.Arguments);
    }

    [Fact]
    public void A_link_that_nothing_can_open_is_logged()
    {
        var w = new UiWorld();
        DeviceServices device = w.Engine.GetSystem<DeviceServices>();
        // Start is left alone here, so a real attempt is made on a path that does not exist. The
        // error must end as a warning and not escape from OpenLink.
        device.Launcher = new DesktopLinkLauncher { Opener = "/nonexistent/sopir-opener" };
        device.OpenLink("https://contoh.id");
        Assert.Equal(1, w.World.Log.Count(LogLevel.Warning, "Nothing could open the link 'https://contoh.id'"));
    }

    [Theory]
    [InlineData("market://details?id=x", true, false)]
    [InlineData("https://example.org/bus", true, true)]
    [InlineData("https://example.org/bus", false, false)]
    public void The_desktop_opens_web_links_only_with_its_opener_and_store_links_never(string link, bool openerInstalled, bool opens)
    {
        // OpenerExists decides for web links only; a market link gives false even with the opener
        // installed.
        var launcher = new DesktopLinkLauncher { OpenerExists = _ => openerInstalled };
        Assert.Equal(opens, launcher.CanOpen(link));
    }
}
