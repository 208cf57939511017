namespace CityCab.Platform.Vehicles;

/// <summary>
/// When a collision of a vehicle counts as a crash. Kept apart from the collision callback so
/// that each condition can be checked on its own.
/// </summary>
public static class VehicleCrashRule
{
    /// <summary>The tag of road surfaces, which never count as a crash.</summary>
    public const string RoadTag = "Road";

    /// <summary>
    /// True when all hold: the other collider is not a road, the collision has a contact point,
    /// the impact speed (magnitude of the relative velocity) is at least
    /// <paramref name="minimumCollisionForce"/>, the vehicle has crash clips, and the vehicle's
    /// collider that was hit is not on the vehicle's parent object. Pure; allocation-free.
    /// </summary>
    public static bool IsCrash(bool otherIsRoad, int contactCount, float relativeSpeed, float minimumCollisionForce,
        bool hasCrashClips, bool hitColliderIsOnParent) =>
        !otherIsRoad
        && contactCount > 0
        && relativeSpeed >= minimumCollisionForce
        && hasCrashClips
        && !hitColliderIsOnParent;
}
