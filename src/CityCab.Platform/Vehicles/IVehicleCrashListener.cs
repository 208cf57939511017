namespace CityCab.Platform.Vehicles;

/// <summary>
/// Hears the crashes of the <see cref="VehicleController"/> on the same object: the game's taxi
/// component implements it to wear the taxi down. Called on the main thread from the physics
/// step's collision callback, after the crash sound has started.
/// </summary>
public interface IVehicleCrashListener
{
    /// <summary>One crash happened (see <see cref="VehicleCrashRule"/> for what counts).</summary>
    void LowLife();
}
