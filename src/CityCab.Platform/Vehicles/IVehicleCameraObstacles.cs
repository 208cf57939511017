using System.Numerics;

namespace CityCab.Platform.Vehicles;

/// <summary>
/// Things the follow camera must keep out of that have no collider of their own (a tree's crown).
/// The scene hands one to <see cref="VehicleCamera.obstacles"/>; the camera asks it every frame,
/// beside its physics cast. Main thread; a cast must not allocate.
/// </summary>
public interface IVehicleCameraObstacles
{
    /// <summary>
    /// The distance along the ray from <paramref name="origin"/> (unit <paramref name="direction"/>)
    /// to the nearest obstacle within <paramref name="maxDistance"/>; false when there is none.
    /// </summary>
    bool Cast(Vector3 origin, Vector3 direction, float maxDistance, out float distance);
}
