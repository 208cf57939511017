using System.Globalization;
using System.Net.NetworkInformation;
using Microsoft.Extensions.Logging;

namespace CityCab.Platform.Network;

/// <summary>
/// Tells whether the machine can reach the internet: there must be a network interface other
/// than loopback that is up and carries a default route. On Linux the routes come from
/// <c>/proc/net/route</c> and <c>/proc/net/ipv6_route</c> and an interface's state from
/// <c>/sys/class/net</c>; elsewhere from the interfaces' gateway addresses. It says nothing about
/// whether a given server answers: it is the cheap "is there a network at all" check a game makes
/// before asking for something online.
/// </summary>
/// <remarks>
/// Any thread. Each <see cref="Current"/> reads two small files (or lists the interfaces), well
/// under a millisecond; callers ask on a tap, not per frame. Unreadable files count as no route;
/// nothing here throws for the machine's state.
/// </remarks>
public sealed class NetworkReachabilityProbe
{
    private const string RouteTable = "/proc/net/route";
    private const string Ipv6RouteTable = "/proc/net/ipv6_route";
    private const string InterfaceFolder = "/sys/class/net";
    private const int RouteUp = 0x1;

    private readonly ILogger _logger;

    public NetworkReachabilityProbe(ReachabilitySettings settings, ILogger logger)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(logger);
        Settings = settings;
        _logger = logger;
    }

    public ReachabilitySettings Settings { get; }

    /// <summary>How the internet is reached right now; <see cref="InternetLink.None"/> when it is not.</summary>
    public InternetLink Current()
    {
        InternetLink link = Settings.Mode switch
        {
            ReachabilityMode.Offline => InternetLink.None,
            ReachabilityMode.Online => InternetLink.LocalArea,
            _ => OperatingSystem.IsLinux() ? FromLinuxRoutes() : FromInterfaces(),
        };
        _logger.LogDebug("Internet reachability: {Link}", link);
        return link;
    }

    private InternetLink FromLinuxRoutes()
    {
        InternetLink link = FromRouteTables(ReadOrEmpty(RouteTable), ReadOrEmpty(Ipv6RouteTable), IsLinuxInterfaceUp);
        // A machine without procfs (a container that hides it) still has the managed view.
        return link == InternetLink.None && !File.Exists(RouteTable) ? FromInterfaces() : link;
    }

    /// <summary>
    /// Reads the kernel's IPv4 and IPv6 route tables (their text as procfs gives it) and picks the
    /// best link that holds a default route, is up, and is not loopback. Pure apart from
    /// <paramref name="isUp"/>; malformed lines are skipped.
    /// </summary>
    public static InternetLink FromRouteTables(string ipv4, string ipv6, Func<string, bool> isUp)
    {
        InternetLink best = InternetLink.None;
        foreach (string name in DefaultRouteInterfaces(ipv4, ipv6))
        {
            if (name == "lo" || !isUp(name))
            {
                continue;
            }
            InternetLink link = ClassifyByName(name);
            if (link == InternetLink.LocalArea)
            {
                return link;
            }
            best = link;
        }
        return best;
    }

    private static IEnumerable<string> DefaultRouteInterfaces(string ipv4, string ipv6)
    {
        // Iface Destination Gateway Flags ...: a default route has destination and mask 0.
        foreach (string line in ipv4.Split('\n'))
        {
            string[] f = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (f.Length >= 8 && f[1] == "00000000" && f[7] == "00000000"
                && int.TryParse(f[3], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int flags) && (flags & RouteUp) != 0)
            {
                yield return f[0];
            }
        }
        // dest prefix src srcprefix nexthop metric refcnt use flags iface: the default route is ::/0.
        foreach (string line in ipv6.Split('\n'))
        {
            string[] f = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (f.Length >= 10 && f[1] == "00" && f[0].AsSpan().TrimStart('0').IsEmpty
                && int.TryParse(f[8], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int flags) && (flags & RouteUp) != 0
                && !IsRejectRoute(flags))
            {
                yield return f[9];
            }
        }
    }

    // The kernel lists an unreachable ::/0 on loopback with RTF_REJECT when there is no IPv6 route.
    private static bool IsRejectRoute(int flags) => (flags & 0x0200) != 0;

    private static InternetLink ClassifyByName(string name) =>
        name.StartsWith("ww", StringComparison.Ordinal) || name.StartsWith("ppp", StringComparison.Ordinal) || name.StartsWith("rmnet", StringComparison.Ordinal)
            ? InternetLink.Cellular
            : InternetLink.LocalArea;

    private static bool IsLinuxInterfaceUp(string name)
    {
        // A name from the route table becomes part of a path: keep it to one plain segment.
        if (name.Length == 0 || name.Contains('/', StringComparison.Ordinal) || name is "." or "..")
        {
            return false;
        }
        string state = ReadOrEmpty(Path.Combine(InterfaceFolder, name, "operstate")).Trim();
        // Virtual links (tunnels, some container veths) report "unknown" while they carry traffic.
        return state is "up" or "unknown" or "";
    }

    private static InternetLink FromInterfaces()
    {
        NetworkInterface[] interfaces;
        try
        {
            interfaces = NetworkInterface.GetAllNetworkInterfaces();
        }
        catch (NetworkInformationException)
        {
            return InternetLink.None;
        }
        InternetLink best = InternetLink.None;
        foreach (NetworkInterface nic in interfaces)
        {
            if (nic.OperationalStatus != OperationalStatus.Up || nic.NetworkInterfaceType is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel)
            {
                continue;
            }
            if (nic.GetIPProperties().GatewayAddresses.Count == 0)
            {
                continue;
            }
            if (nic.NetworkInterfaceType is NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2 or NetworkInterfaceType.Ppp)
            {
                best = InternetLink.Cellular;
                continue;
            }
            return InternetLink.LocalArea;
        }
        return best;
    }

    private static string ReadOrEmpty(string path)
    {
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "";
        }
    }
}
