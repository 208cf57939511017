namespace CityCab.Game.Content.Guidance;

/// <summary>Where a trip stands, as the guidance sees it.</summary>
public enum TripPhase
{
    /// <summary>No taxi placed yet (or no game scene).</summary>
    None,

    /// <summary>On the way to the waiting passenger's pick-up volume.</summary>
    Pickup,

    /// <summary>The passenger is aboard: on the way to the drop place.</summary>
    Drop,

    /// <summary>The trip has been paid; nothing more to guide.</summary>
    Done,
}
