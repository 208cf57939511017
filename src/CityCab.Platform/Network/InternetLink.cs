namespace CityCab.Platform.Network;

/// <summary>How this machine reaches the internet, as far as its routes tell.</summary>
public enum InternetLink
{
    /// <summary>No usable default route: requests to the internet would fail.</summary>
    None,

    /// <summary>A default route through a mobile-broadband or dial-up link.</summary>
    Cellular,

    /// <summary>A default route through a wired or wireless local network.</summary>
    LocalArea,
}
