/*
 * Reduces the machine's network interfaces to one reachability value. FromInterfaces lists them,
 * asks HasGateway about each one's route out, has Classify rate it and keeps the highest rating.
 * Nothing is sent over the network, so a positive result means a configured route, not a proven
 * connection.
 */
using System.Net;
using System.Net.NetworkInformation;

namespace SopirNusantara.Engine.Device;

/// <summary>Reads internet reachability from the network interfaces that are up and have a route out (a gateway).</summary>
public static class NetworkReachability
{
    public static InternetReachability FromInterfaces()
    {
        NetworkInterface[] all;
        try
        {
            all = NetworkInterface.GetAllNetworkInterfaces();
        }
        catch (NetworkInformationException)
        {
            return InternetReachability.NotReachable;
        }
        var best = InternetReachability.NotReachable;
        foreach (NetworkInterface ni in all)
        {
            InternetReachability r = Classify(ni.NetworkInterfaceType, ni.OperationalStatus, HasGateway(ni));
            // Relies on the enum's declaration order (NotReachable 0, CarrierDataNetwork 1,
            // LocalAreaNetwork 2): with a modem and Wi-Fi both up, LocalAreaNetwork wins.
            if (r > best) best = r;
        }
        return best;
    }

    /// <summary>What one interface gives: nothing unless it is up, not a loopback, and has a gateway.</summary>
    public static InternetReachability Classify(NetworkInterfaceType type, OperationalStatus status, bool hasGateway)
    {
        if (status != OperationalStatus.Up || !hasGateway) return InternetReachability.NotReachable;
        return type switch
        {
            NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel => InternetReachability.NotReachable,
            NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2 or NetworkInterfaceType.Ppp => InternetReachability.CarrierDataNetwork,
            _ => InternetReachability.LocalAreaNetwork,
        };
    }

    private static bool HasGateway(NetworkInterface ni)
    {
        try
        {
            foreach (GatewayIPAddressInformation g in ni.GetIPProperties().GatewayAddresses)
            {
                IPAddress a = g.Address;
                if (!a.Equals(IPAddress.Any) && !a.Equals(IPAddress.IPv6Any) && !IPAddress.IsLoopback(a)) return true;
            }
        }
        catch (NetworkInformationException)
        {
        }
        catch (PlatformNotSupportedException)
        {
        }
        // Also reached when the properties cannot be read: that interface rates as unreachable and
        // the loop over the others goes on.
        return false;
    }
}
