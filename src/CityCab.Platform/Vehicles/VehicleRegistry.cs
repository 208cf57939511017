using CityCab.Engine.Hosting;

namespace CityCab.Platform.Vehicles;

/// <summary>
/// The vehicles of one host that are active now, and the on-screen driving controls in use, so
/// that the dashboard, the controls and the cars find each other without searching the scene
/// every frame. Kept as a host service; components add and remove themselves as they are
/// enabled and disabled. Main thread only; lookups allocate nothing.
/// </summary>
public sealed class VehicleRegistry
{
    private readonly List<VehicleController> _vehicles = [];

    private VehicleRegistry()
    {
    }

    /// <summary>The registry of <paramref name="host"/>, created on first use.</summary>
    public static VehicleRegistry For(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        VehicleRegistry? registry = host.GetService<VehicleRegistry>();
        if (registry is null)
        {
            registry = new VehicleRegistry();
            host.SetService(registry);
        }
        return registry;
    }

    /// <summary>Active vehicles, in the order they were enabled.</summary>
    public IReadOnlyList<VehicleController> vehicles => _vehicles;

    /// <summary>The on-screen controls in use, or null.</summary>
    public VehicleMobileButtons? mobileButtons { get; internal set; }

    /// <summary>The first active vehicle that the player drives (player-controllable, not AI-driven), or null.</summary>
    public VehicleController? playerVehicle
    {
        get
        {
            for (int i = 0; i < _vehicles.Count; i++)
            {
                VehicleController v = _vehicles[i];
                if (v.playerControllable && !v.aiDriven)
                {
                    return v;
                }
            }
            return null;
        }
    }

    internal void Add(VehicleController vehicle)
    {
        if (!_vehicles.Contains(vehicle))
        {
            _vehicles.Add(vehicle);
        }
    }

    internal void Remove(VehicleController vehicle) => _vehicles.Remove(vehicle);
}
