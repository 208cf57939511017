namespace CityCab.Platform.Vehicles;

// Who drives: the drivers attached to this car, the last one in charge. The car asks it for a
// DriverInput at the top of every fixed tick.
public sealed partial class VehicleController
{
    [NonSerialized]
    private readonly List<IVehicleDriver> _drivers = [];

    [NonSerialized]
    private VehicleRegistry? _registry;

    /// <summary>The driver in charge (the last one attached), or null: code then drives the car through the input setters.</summary>
    public IVehicleDriver? driver => _drivers.Count > 0 ? _drivers[^1] : null;

    /// <summary>True while a <see cref="VehiclePlayerInput"/> is attached: the player can drive this car.</summary>
    public bool playerControllable
    {
        get
        {
            for (int i = 0; i < _drivers.Count; i++)
            {
                if (_drivers[i] is VehiclePlayerInput)
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>True when code drives this car and the player cannot (a driver is attached, none of them the player's input).</summary>
    public bool aiDriven => _drivers.Count > 0 && !playerControllable;

    /// <summary>
    /// Puts <paramref name="source"/> in charge of this car (again, when it was attached before).
    /// Drivers call it when they are enabled. Allocates only the first time the list grows.
    /// </summary>
    public void AttachDriver(IVehicleDriver source)
    {
        ArgumentNullException.ThrowIfNull(source);
        _drivers.Remove(source);
        _drivers.Add(source);
    }

    /// <summary>Takes <paramref name="source"/> off this car; the driver attached before it is in charge again.</summary>
    public void DetachDriver(IVehicleDriver source) => _drivers.Remove(source);

    /// <summary>OnEnable: listed with the host's vehicles.</summary>
    protected override void OnEnable() => (_registry ??= VehicleRegistry.For(Host)).Add(this);

    // The top of a fixed tick: the driver's input, or nothing while control is taken away. With no
    // driver, whatever code last set stays.
    private void TakeInput()
    {
        if (!canControl)
        {
            _gas = 0f;
            _brake = 0f;
            _steer = 0f;
            return;
        }
        if (driver is { } source)
        {
            DriverInput input = source.ReadDriverInput(this);
            _gas = input.gas;
            _brake = input.brake;
            _steer = input.steer;
        }
    }
}
