namespace CityCab.Game.Analytics;

/// <summary>How the device reaches the internet, as the internet-status event reports it.</summary>
public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}
