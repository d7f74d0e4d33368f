/*
 * Checks how the state of the network interfaces becomes a NetworkReachability. The first test
 * feeds made-up interface lists to NetworkState.FromInterfaces; the second compares
 * Application.InternetReachability with the machine's real interfaces and then overrides it.
 */
using System.Net.NetworkInformation;

namespace Engine.Tests.Platform;

[Collection("Host")]
public sealed class NetworkStateTests
{
    [Theory]
    [InlineData("", NetworkReachability.NotReachable)]
    [InlineData("Up Loopback", NetworkReachability.NotReachable)]                   // loopback alone is offline
    [InlineData("Up Loopback,Down Ethernet,Up Tunnel", NetworkReachability.NotReachable)]
    [InlineData("Up Loopback,Up Ethernet", NetworkReachability.ReachableViaLocalAreaNetwork)]
    [InlineData("Unknown Wireless80211", NetworkReachability.ReachableViaLocalAreaNetwork)]
    [InlineData("Up Wwanpp", NetworkReachability.ReachableViaCarrierDataNetwork)]
    [InlineData("Up Wwanpp2,Up Ethernet", NetworkReachability.ReachableViaLocalAreaNetwork)]
    [InlineData("Dormant Ethernet,Up Wwanpp", NetworkReachability.ReachableViaCarrierDataNetwork)]
    public void Reachability_follows_the_interfaces_that_are_up(string interfaces, NetworkReachability expected)
    {
        // Turns each "status type" pair into a tuple of enum values: "Up Loopback,Up Ethernet"
        // gives (Up, Loopback) and (Up, Ethernet).
        var list = interfaces.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(i => i.Split(' '))
            .Select(p => (Enum.Parse<OperationalStatus>(p[0]), Enum.Parse<NetworkInterfaceType>(p[1])));
        Assert.Equal(expected, NetworkState.FromInterfaces(list));
    }

    [Fact]
    public void Without_a_fixed_value_the_platform_state_is_read_and_a_set_value_wins()
    {
        using var host = new HeadlessHost();
        // Repeats the rule of the rows above on the real interfaces: Up or Unknown counts,
        // loopback and tunnels do not.
        bool up = NetworkInterface.GetAllNetworkInterfaces().Any(i => i.OperationalStatus is OperationalStatus.Up or OperationalStatus.Unknown
            && i.NetworkInterfaceType is not (NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel));
        Assert.Equal(up ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable, Application.InternetReachability);
        // An assigned value replaces the platform's answer, whatever the machine's interfaces say.
        Application.InternetReachability = NetworkReachability.NotReachable;
        Assert.Equal(NetworkReachability.NotReachable, Application.InternetReachability);
    }
}
