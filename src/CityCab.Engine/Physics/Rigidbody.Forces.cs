using System.Numerics;

namespace CityCab.Engine.Physics;

public sealed partial class Rigidbody
{
    // What the next step applies: continuous parts are multiplied by the step length, and the
    // mass-dependent ones by the inverse mass and inertia, when the step starts.
    [NonSerialized] internal Vector3 pendingForce;
    [NonSerialized] internal Vector3 pendingImpulse;
    [NonSerialized] internal Vector3 pendingAcceleration;
    [NonSerialized] internal Vector3 pendingVelocityChange;
    [NonSerialized] internal Vector3 pendingTorque;
    [NonSerialized] internal Vector3 pendingAngularImpulse;
    [NonSerialized] internal Vector3 pendingAngularAcceleration;
    [NonSerialized] internal Vector3 pendingAngularVelocityChange;
    [NonSerialized] internal bool hasPendingForces;

    /// <summary>
    /// Pushes the body's centre of mass with a world-space force (see <see cref="ForceMode"/>),
    /// applied at the start of the next physics step and then cleared: call it from FixedUpdate
    /// for a force that lasts. Ignored for a kinematic body or one not in the world; a non-zero
    /// force wakes a sleeping body. Allocation-free.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!AcceptsForces(force))
        {
            return;
        }
        switch (mode)
        {
            case ForceMode.Force:
                pendingForce += force;
                break;
            case ForceMode.Acceleration:
                pendingAcceleration += force;
                break;
            case ForceMode.Impulse:
                pendingImpulse += force;
                break;
            case ForceMode.VelocityChange:
                pendingVelocityChange += force;
                break;
        }
        hasPendingForces = true;
    }

    /// <summary>As <see cref="AddForce(Vector3, ForceMode)"/> with the force in the object's local axes.</summary>
    public void AddRelativeForce(Vector3 localForce, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(localForce, rotation), mode);

    /// <summary>
    /// Pushes the body at a world point: the force moves the centre of mass, and its lever about
    /// the centre of mass turns the body (a suspension spring at a wheel, a hit on a bumper).
    /// The lever is measured from the body's pose at the time of the call. The mass-free modes
    /// are taken as the same push on a body of this mass.
    /// </summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPosition, ForceMode mode = ForceMode.Force)
    {
        if (!AcceptsForces(force))
        {
            return;
        }
        Vector3 lever = worldPosition - worldCenterOfMass;
        Vector3 torque = Vector3.Cross(lever, force);
        switch (mode)
        {
            case ForceMode.Force:
                pendingForce += force;
                pendingTorque += torque;
                break;
            case ForceMode.Acceleration:
                pendingForce += force * _mass;
                pendingTorque += torque * _mass;
                break;
            case ForceMode.Impulse:
                pendingImpulse += force;
                pendingAngularImpulse += torque;
                break;
            case ForceMode.VelocityChange:
                pendingImpulse += force * _mass;
                pendingAngularImpulse += torque * _mass;
                break;
        }
        hasPendingForces = true;
    }

    /// <summary>
    /// Turns the body with a world-space torque (newton-metres for <see cref="ForceMode.Force"/>);
    /// the mass-free modes change the angular velocity directly. Applied as <see cref="AddForce(Vector3, ForceMode)"/> is.
    /// </summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!AcceptsForces(torque))
        {
            return;
        }
        switch (mode)
        {
            case ForceMode.Force:
                pendingTorque += torque;
                break;
            case ForceMode.Acceleration:
                pendingAngularAcceleration += torque;
                break;
            case ForceMode.Impulse:
                pendingAngularImpulse += torque;
                break;
            case ForceMode.VelocityChange:
                pendingAngularVelocityChange += torque;
                break;
        }
        hasPendingForces = true;
    }

    /// <summary>As <see cref="AddTorque"/> with the torque about the object's local axes.</summary>
    public void AddRelativeTorque(Vector3 localTorque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(localTorque, rotation), mode);

    private bool AcceptsForces(Vector3 value)
    {
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
        {
            throw new ArgumentException("a force must be finite", nameof(value));
        }
        return body is not null && !_isKinematic && value != Vector3.Zero;
    }

    internal void ClearPendingForces()
    {
        pendingForce = pendingImpulse = pendingAcceleration = pendingVelocityChange = Vector3.Zero;
        pendingTorque = pendingAngularImpulse = pendingAngularAcceleration = pendingAngularVelocityChange = Vector3.Zero;
        hasPendingForces = false;
    }
}
