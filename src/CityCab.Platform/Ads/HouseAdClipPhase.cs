namespace CityCab.Platform.Ads;

/// <summary>Where a <see cref="HouseAdClip"/> is in its run.</summary>
public enum HouseAdClipPhase
{
    /// <summary>Nothing shows; input reaches the game.</summary>
    Hidden,

    /// <summary>The clip plays and counts down; the corner close button ends it early.</summary>
    Playing,

    /// <summary>The clip has played to its end; the close buttons wait for the player.</summary>
    Finished,
}
