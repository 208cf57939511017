namespace CityCab.Platform.Network;

/// <summary>How <see cref="NetworkReachabilityProbe"/> answers. Immutable; any thread.</summary>
public sealed record ReachabilitySettings
{
    /// <summary>Detect by default; a setting can force the answer either way.</summary>
    public ReachabilityMode Mode { get; init; } = ReachabilityMode.Detect;
}
