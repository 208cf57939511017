namespace CityCab.Engine.Gui;

/// <summary>Where a <see cref="VideoOverlay"/> is in its clip.</summary>
public enum VideoOverlayPhase
{
    /// <summary>Nothing shows; input reaches the game.</summary>
    Hidden,

    /// <summary>The clip plays and counts down; the corner close button ends it early.</summary>
    Playing,

    /// <summary>The clip has played to its end; the close buttons wait for the player.</summary>
    Finished,
}
