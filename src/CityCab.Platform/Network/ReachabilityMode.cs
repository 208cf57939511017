namespace CityCab.Platform.Network;

/// <summary>Where the reachability answer comes from.</summary>
public enum ReachabilityMode
{
    /// <summary>Look at the machine's interfaces and routes.</summary>
    Detect,

    /// <summary>Always report no internet (to see the offline messages).</summary>
    Offline,

    /// <summary>Always report a local network (for machines with no route, such as test sandboxes).</summary>
    Online,
}
