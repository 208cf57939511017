namespace CityCab.Platform.Vehicles;

/// <summary>
/// A source of a car's input: the player's keys, pad and on-screen controls
/// (<see cref="VehiclePlayerInput"/>), or code such as <see cref="VehicleAutopilot"/>. A driver
/// attaches itself to the <see cref="VehicleController"/> on its object while it is enabled; the
/// one attached last is in charge.
/// </summary>
public interface IVehicleDriver
{
    /// <summary>
    /// This tick's input. The car calls it at the top of each fixed tick, before any force is
    /// worked out, so that what the driver asks for reaches the wheels in the same tick. Main
    /// thread; must not allocate.
    /// </summary>
    DriverInput ReadDriverInput(VehicleController vehicle);
}
