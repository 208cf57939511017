/*
 * Checks how route tables and settings turn into an InternetLink. The table cases pass IPv4 and
 * IPv6 text and a set of running interfaces straight to FromRouteTables, so they don't depend on
 * the machine; the other tests build a probe and ask Current.
 */
using CityCab.Platform.Network;
using Microsoft.Extensions.Logging.Abstractions;

namespace CityCab.Platform.Tests.Network;

public sealed class NetworkReachabilityProbeTests
{
    private const string Header = "Iface\tDestination\tGateway \tFlags\tRefCnt\tUse\tMetric\tMask\t\tMTU\tWindow\tIRTT\n";
    private const string Ipv6Unreachable = "00000000000000000000000000000000 00 00000000000000000000000000000000 00 00000000000000000000000000000000 ffffffff 00000001 00000000 00200200       lo\n";

    /// <summary>
    /// In the case with two routes, wwan0 comes first and has the lower Metric, 0 against 600, yet
    /// wlan0 decides the answer: a local link beats a cellular one. Unreadable text gives None
    /// rather than an exception.
    /// </summary>
    [Theory]
    [InlineData(Header + "eth0\t00000000\t010200C0\t0003\t0\t0\t0\t00000000\t0\t0\t0\n", "", "eth0", InternetLink.LocalArea)]
    [InlineData(Header + "eth0\t000200C0\t00000000\t0001\t0\t0\t0\t00FFFFFF\t0\t0\t0\n", Ipv6Unreachable, "eth0", InternetLink.None)]
    [InlineData(Header + "eth0\t00000000\t010200C0\t0003\t0\t0\t0\t00000000\t0\t0\t0\n", "", "", InternetLink.None)]
    [InlineData(Header + "eth0\t00000000\t010200C0\t0002\t0\t0\t0\t00000000\t0\t0\t0\n", "", "eth0", InternetLink.None)]
    [InlineData(Header + "wwan0\t00000000\t010A0A0A\t0003\t0\t0\t0\t00000000\t0\t0\t0\n", "", "wwan0", InternetLink.Cellular)]
    [InlineData(Header + "wwan0\t00000000\t010A0A0A\t0003\t0\t100\t0\t00000000\t0\t0\t0\nwlan0\t00000000\t0101A8C0\t0003\t0\t0\t600\t00000000\t0\t0\t0\n", "", "wwan0,wlan0", InternetLink.LocalArea)]
    [InlineData(Header, "00000000000000000000000000000000 00 00000000000000000000000000000000 00 fd000000000000000000000000000001 00000400 00000003 00000000 00000003     eth0\n", "eth0", InternetLink.LocalArea)]
    [InlineData("garbage\n\n\t\t", "also garbage", "eth0", InternetLink.None)]
    public void A_default_route_on_an_interface_that_is_up_means_reachable(string ipv4, string ipv6, string up, InternetLink expected)
    {
        // Dropping empty entries makes an empty string mean that no interface is up.
        HashSet<string> upNames = [.. up.Split(',', StringSplitOptions.RemoveEmptyEntries)];
        Assert.Equal(expected, NetworkReachabilityProbe.FromRouteTables(ipv4, ipv6, upNames.Contains));
    }

    /// <summary>
    /// A forced mode settles the answer whatever routes the machine has.
    /// </summary>
    [Theory]
    [InlineData(ReachabilityMode.Offline, InternetLink.None)]
    [InlineData(ReachabilityMode.Online, InternetLink.LocalArea)]
    public void A_setting_forces_the_answer(ReachabilityMode mode, InternetLink expected)
    {
        var probe = new NetworkReachabilityProbe(new ReachabilitySettings { Mode = mode }, NullLogger.Instance);
        Assert.Equal(expected, probe.Current());
    }

    [Fact]
    public void Detection_on_this_machine_answers_without_throwing()
    {
        var probe = new NetworkReachabilityProbe(new ReachabilitySettings(), NullLogger.Instance);
        // The link depends on the machine, so any defined value passes; an exception fails the
        // test.
        Assert.True(Enum.IsDefined(probe.Current()));
    }
}
