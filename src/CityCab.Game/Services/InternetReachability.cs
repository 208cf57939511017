using CityCab.Engine.Hosting;
using CityCab.Game.Analytics;
using CityCab.Platform.Network;

namespace CityCab.Game.Services;

/// <summary>The game's view of the platform's network probe, in the form the video buttons and analytics read.</summary>
public static class InternetReachability
{
    /// <summary>
    /// How the device reaches the internet now. A host without the probe registered cannot reach
    /// anything it could ask, so it reads as not reachable. Main thread; the probe reads two small
    /// files.
    /// </summary>
    public static NetworkReachability Of(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.GetService<NetworkReachabilityProbe>()?.Current() switch
        {
            InternetLink.LocalArea => NetworkReachability.ReachableViaLocalAreaNetwork,
            InternetLink.Cellular => NetworkReachability.ReachableViaCarrierDataNetwork,
            _ => NetworkReachability.NotReachable,
        };
    }
}
