namespace SopirNusantara.Engine.Device;

/// <summary>How the device reaches the internet, as the operating system's network interfaces tell.</summary>
public enum InternetReachability
{
    NotReachable,

    /// <summary>Through a mobile data link (a modem or a tethered phone).</summary>
    CarrierDataNetwork,

    /// <summary>Through a local network: cable or Wi-Fi.</summary>
    LocalAreaNetwork,
}
