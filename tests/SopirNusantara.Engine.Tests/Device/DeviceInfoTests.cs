/*
 * Checks what the game learns about the machine it runs on: screen density, window height, kind of
 * network connection and product details. Density and reachability are worked out by static
 * functions, which are tested with plain numbers and enum values and need no real hardware.
 * DeviceServices, taken from the engine of a UiWorld, is then checked as the place where the game
 * reads the results.
 */
using System.Net.NetworkInformation;
using System.Text.RegularExpressions;
using SopirNusantara.Engine;
using SopirNusantara.Engine.Tests.UI;

namespace SopirNusantara.Engine.Tests.Device;

public class DeviceInfoTests
{
    /// <summary>
    /// Density is pixels * 25.4 / millimetres: 3840 * 25.4 / 600 = 162.56. Without a usable size
    /// the answer is 96. A width of 5 mm would give about 6502, so it is rejected.
    /// </summary>
    [Theory]
    [InlineData(1920, 508, 96f)] // a 20-inch-wide 1080p monitor
    [InlineData(3840, 600, 162.56f)]
    [InlineData(1280, 0, 96f)] // a virtual screen with no size
    [InlineData(1280, 5, 96f)] // a nonsense size
    [InlineData(0, 300, 96f)]
    public void Dpi_comes_from_the_monitors_physical_width_with_a_sane_default(int pixels, int millimetres, float dpi) =>
        Assert.Equal(dpi, ScreenDensity.FromMonitor(pixels, millimetres), 2);

    [Fact]
    public void The_dpi_option_and_the_window_size_are_what_the_game_reads()
    {
        HostOptions o = HostOptions.Parse(["--dpi", "480"]);
        var w = new UiWorld(width: 1080, height: 1920);
        // Parsing only yields the value. It has to be copied to the engine's screen, from which
        // DeviceServices reports it.
        w.Engine.Screen.Dpi = o.Dpi!.Value;
        DeviceServices device = w.Engine.GetSystem<DeviceServices>();
        Assert.Equal((480f, 1920), (device.Dpi, device.ScreenHeight));
        // A world whose density was not set reports the default.
        Assert.Equal(96f, new UiWorld().Engine.GetSystem<DeviceServices>().Dpi);
    }

    /// <summary>
    /// The last three rows each spoil one condition: the link is down, there is no gateway, or the
    /// interface is a loopback.
    /// </summary>
    [Theory]
    [InlineData(NetworkInterfaceType.Ethernet, OperationalStatus.Up, true, InternetReachability.LocalAreaNetwork)]
    [InlineData(NetworkInterfaceType.Wireless80211, OperationalStatus.Up, true, InternetReachability.LocalAreaNetwork)]
    [InlineData(NetworkInterfaceType.Wwanpp, OperationalStatus.Up, true, InternetReachability.CarrierDataNetwork)]
    [InlineData(NetworkInterfaceType.Ppp, OperationalStatus.Up, true, InternetReachability.CarrierDataNetwork)]
    [InlineData(NetworkInterfaceType.Ethernet, OperationalStatus.Down, true, InternetReachability.NotReachable)]
    [InlineData(NetworkInterfaceType.Ethernet, OperationalStatus.Up, false, InternetReachability.NotReachable)]
    [InlineData(NetworkInterfaceType.Loopback, OperationalStatus.Up, true, InternetReachability.NotReachable)]
    public void An_interface_reaches_the_internet_only_when_up_with_a_gateway(NetworkInterfaceType type, OperationalStatus status, bool gateway, InternetReachability expected) =>
        Assert.Equal(expected, NetworkReachability.Classify(type, status, gateway));

    [Fact]
    public void Product_name_version_and_package_id()
    {
        DeviceServices device = new UiWorld().Engine.GetSystem<DeviceServices>();
        Assert.Equal("Sopir Nusantara", device.ProductName);
        Assert.Equal("id.sopirnusantara.game", device.PackageId);
        // Three numeric parts are required, and a suffix after a hyphen is allowed.
        Assert.Matches(new Regex(@"^\d+\.\d+\.\d+(-[0-9A-Za-z.-]+)?$"), device.Version);
        // The machine's own interfaces give an answer without throwing, whatever it is.
        Assert.True(Enum.IsDefined(device.Reachability));
    }
}
