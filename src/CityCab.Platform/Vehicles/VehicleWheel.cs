using System.Numerics;
using CityCab.Engine.Core;

namespace CityCab.Platform.Vehicles;

/// <summary>
/// One raycast wheel of a <see cref="VehicleController"/>: where its suspension is mounted on
/// the body, whether it steers and whether the engine drives it, and an optional visual that
/// follows the suspension and spins. The controller fills the live values each physics step.
/// </summary>
public sealed class VehicleWheel
{
    /// <summary>The suspension's top mount in the vehicle's local space.</summary>
    public Vector3 localPosition { get; set; }

    /// <summary>True for a wheel that turns with the steering (the front ones).</summary>
    public bool steered { get; set; }

    /// <summary>True for a wheel the engine pushes.</summary>
    public bool driven { get; set; }

    /// <summary>A drawn wheel (a child of the vehicle), moved along the suspension and spun; null for none.</summary>
    public Transform? visual { get; set; }

    /// <summary>True when the wheel touched the ground in the last physics step.</summary>
    public bool isGrounded { get; internal set; }

    /// <summary>How far the spring is pressed in, 0 (fully out) to the suspension's travel, as of the last step.</summary>
    public float compression { get; internal set; }

    /// <summary>The spring's push along the body's up axis in the last step, in newtons: the load on the tyre.</summary>
    public float load { get; internal set; }

    /// <summary>The visual's spin about its axle, in degrees.</summary>
    public float spinDegrees { get; internal set; }
}
