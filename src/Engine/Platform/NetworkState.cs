using System.Net.NetworkInformation;

namespace Engine;

/// <summary>The platform's network state, read through <see cref="NetworkInterface"/>.</summary>
internal static class NetworkState
{
    public static NetworkReachability Reachability()
    {
        try
        {
            return FromInterfaces(NetworkInterface.GetAllNetworkInterfaces().Select(i => (i.OperationalStatus, i.NetworkInterfaceType)));
        }
        catch (NetworkInformationException)
        {
            return NetworkReachability.NotReachable;
        }
    }

    /// <summary>
    /// Reachability from (status, type) of every interface: any operational interface that is neither
    /// loopback nor a tunnel reaches the network; mobile broadband alone is mobile data.
    /// </summary>
    internal static NetworkReachability FromInterfaces(IEnumerable<(OperationalStatus Status, NetworkInterfaceType Type)> interfaces)
    {
        bool mobile = false;
        foreach (var (status, type) in interfaces)
        {
            // Linux reports "unknown" for some working virtual links; only "down"-like states are out.
            if (status is not (OperationalStatus.Up or OperationalStatus.Unknown)) continue;
            if (type is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel) continue;
            if (type is NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2) mobile = true;
            else return NetworkReachability.ReachableViaLocalAreaNetwork;
        }

        return mobile ? NetworkReachability.ReachableViaCarrierDataNetwork : NetworkReachability.NotReachable;
    }
}
