namespace CityCab.Platform.Vehicles;

/// <summary>
/// The names of the engine's virtual buttons that the on-screen driving controls hold and the
/// <see cref="VehicleController"/> reads. Keys and pad buttons may be bound to them as well.
/// </summary>
public static class VehicleInputNames
{
    public const string Gas = "VehicleGas";
    public const string Brake = "VehicleBrake";
    public const string SteerLeft = "VehicleSteerLeft";
    public const string SteerRight = "VehicleSteerRight";
}
