using CityCab.Engine.Core;

namespace CityCab.Platform.Vehicles;

/// <summary>
/// The camera settings that suit one vehicle (a tall van sits the camera higher than a taxi).
/// Put it on the vehicle; <see cref="SetCameraSettings"/> hands them to the follow camera.
/// </summary>
public sealed class VehicleCameraConfig : Behaviour
{
    /// <summary>The follow distance for this vehicle, metres.</summary>
    public float distance { get; set; } = 6.5f;

    /// <summary>The follow height for this vehicle, metres.</summary>
    public float height { get; set; } = 2.6f;

    /// <summary>
    /// Applies these settings (distance and height; the dampings are the camera's own) to
    /// <paramref name="camera"/>, or when none is given to the scene's <see cref="VehicleCamera"/>
    /// (a search of the scene). Does nothing when there is no camera.
    /// </summary>
    public void SetCameraSettings(VehicleCamera? camera = null)
    {
        camera ??= Host.FindObjectOfType<VehicleCamera>();
        if (camera is null)
        {
            return;
        }
        camera.tpsDistance = distance;
        camera.tpsHeight = height;
    }
}
