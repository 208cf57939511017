using System.Numerics;
using CityCab.Engine.Core;
using CityCab.Engine.Hosting;
using Jitter2.Dynamics;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace CityCab.Engine.Physics;

/// <summary>
/// A simulated body. The colliders on its object and its descendants (down to the next rigid
/// body) are its shapes. While active it is in the host's physics world (<c>host.physics</c>):
/// <list type="bullet">
/// <item>A dynamic body (the default) is moved by the world on each fixed step: gravity, forces,
/// contacts. The world writes its pose to the transform after each step; code that sets the
/// transform (or <see cref="position"/>) teleports it, keeping its velocity.</item>
/// <item>A kinematic body (<see cref="isKinematic"/>) follows its transform: on each step the world
/// gives it the velocity that carries it to where the transform is, so it pushes dynamic bodies
/// it meets and reports its speed. A jump of more than <see cref="PhysicsSystem.kinematicTeleportDistance"/>
/// in one step is a teleport instead.</item>
/// </list>
/// Forces (<see cref="AddForce(Vector3, ForceMode)"/> and friends) collect until the next step and
/// are applied at its start, then cleared. A body that leaves the world (deactivated, destroyed)
/// comes back at rest. Main thread only; every member is O(1) unless stated.
/// </summary>
public sealed partial class Rigidbody : Component, ITrackedComponent
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private Vector3 _centerOfMass;
    private RigidbodyConstraints _constraints;
    private float _friction = 0.2f;
    private float _bounciness;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    // Simulation state, owned by the physics system; a copy made by Instantiate starts without it.
    [NonSerialized] internal PhysicsSystem? system;
    [NonSerialized] internal JRigidBody? body;
    [NonSerialized] internal readonly List<Collider> colliders = [];
    [NonSerialized] internal int slot = -1;

    /// <summary>Mass in kilograms; must be positive. 1 by default. The shapes' proportions give the inertia, scaled to this mass.</summary>
    public float mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "a mass must be positive and finite");
            }
            _mass = value;
            system?.RefreshMass(this);
        }
    }

    /// <summary>Linear drag: each step the velocity loses drag x step length of itself (0 = none, the default).</summary>
    public float drag
    {
        get => _drag;
        set
        {
            _drag = NonNegative(value);
            dampingStep = 0f;
        }
    }

    /// <summary>Angular drag, as <see cref="drag"/> for the spin; 0.05 by default.</summary>
    public float angularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = NonNegative(value);
            dampingStep = 0f;
        }
    }

    /// <summary>Whether the world's gravity pulls a dynamic body; true by default.</summary>
    public bool useGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (body is not null)
            {
                body.AffectedByGravity = value;
            }
        }
    }

    /// <summary>
    /// True: the body follows its transform and forces do not move it (see the type's remarks).
    /// Switching to dynamic starts it from where its transform is, at the velocity it was moving with.
    /// </summary>
    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
            {
                return;
            }
            _isKinematic = value;
            system?.MotionTypeChanged(this);
        }
    }

    /// <summary>
    /// The centre of mass in the object's local axes (unscaled, relative to its origin); the
    /// origin by default. A low centre of mass keeps a car on its wheels. Changing it rebuilds the
    /// body's shapes.
    /// </summary>
    public Vector3 centerOfMass
    {
        get => _centerOfMass;
        set
        {
            if (_centerOfMass == value)
            {
                return;
            }
            _centerOfMass = value;
            system?.CenterOfMassChanged(this);
        }
    }

    /// <summary>The centre of mass in world space, as of the last step.</summary>
    public Vector3 worldCenterOfMass => body is not null ? body.Position : transform.position + Vector3.Transform(_centerOfMass, transform.rotation);

    /// <summary>World axes the body may not move along or turn about.</summary>
    public RigidbodyConstraints constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (body is not null)
            {
                body.AllowedMotion = ToMotionAxes(value);
            }
        }
    }

    /// <summary>
    /// What the transform of a dynamic body shows between steps; see <see cref="RigidbodyInterpolation"/>.
    /// With <see cref="RigidbodyInterpolation.Interpolate"/>, Update, LateUpdate and drawing see a
    /// pose blended between the last two steps, while FixedUpdate and <see cref="position"/> see the
    /// simulated one. Kinematic bodies show their transform as it is.
    /// </summary>
    public RigidbodyInterpolation interpolation { get; set; }

    /// <summary>
    /// Friction against other surfaces, 0 (ice) upward; 0.2 by default, as static colliders have.
    /// The higher of two touching surfaces' values counts.
    /// </summary>
    public float friction
    {
        get => _friction;
        set
        {
            _friction = NonNegative(value);
            if (body is not null)
            {
                body.Friction = _friction;
            }
        }
    }

    /// <summary>Bounciness in [0, 1]; 0 by default. The higher of two touching surfaces' values counts.</summary>
    public float bounciness
    {
        get => _bounciness;
        set
        {
            _bounciness = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
            if (body is not null)
            {
                body.Restitution = _bounciness;
            }
        }
    }

    /// <summary>
    /// Linear velocity in world units per second. Setting it on a dynamic body takes effect at
    /// once (and wakes it); on a kinematic body it is the speed of its last move and setting it has
    /// no effect, since its transform drives it.
    /// </summary>
    public Vector3 velocity
    {
        get => body is not null ? body.Velocity : _velocity;
        set
        {
            if (body is null)
            {
                _velocity = value;
                return;
            }
            if (_isKinematic)
            {
                return;
            }
            body.Velocity = value;
            WakeIfMoving(value);
        }
    }

    /// <summary>Angular velocity in radians per second, about world axes; set as <see cref="velocity"/>.</summary>
    public Vector3 angularVelocity
    {
        get => body is not null ? body.AngularVelocity : _angularVelocity;
        set
        {
            if (body is null)
            {
                _angularVelocity = value;
                return;
            }
            if (_isKinematic)
            {
                return;
            }
            body.AngularVelocity = value;
            WakeIfMoving(value);
        }
    }

    /// <summary>
    /// The simulated world position of the object's origin. Unlike the transform of an
    /// interpolated body this is the pose of the last step. Setting it teleports the body and its
    /// transform.
    /// </summary>
    public Vector3 position
    {
        get => body is not null ? body.Position - Vector3.Transform(_centerOfMass, rotation) : transform.position;
        set => Teleport(value, rotation);
    }

    /// <summary>The simulated world rotation; setting it teleports as <see cref="position"/> does.</summary>
    public Quaternion rotation
    {
        get => body is not null ? Quaternion.Normalize(body.Orientation) : transform.rotation;
        set => Teleport(position, value);
    }

    /// <summary>True while the body is in a physics world.</summary>
    public bool isInWorld => body is not null;

    /// <summary>
    /// Moves the body to a pose. A kinematic body glides there over the next step (its transform
    /// is set and it follows); a dynamic one is teleported.
    /// </summary>
    public void MovePosition(Vector3 worldPosition)
    {
        if (_isKinematic)
        {
            transform.position = worldPosition;
            return;
        }
        position = worldPosition;
    }

    /// <summary>Turns the body to a rotation, as <see cref="MovePosition"/> moves it.</summary>
    public void MoveRotation(Quaternion worldRotation)
    {
        if (_isKinematic)
        {
            transform.rotation = worldRotation;
            return;
        }
        rotation = worldRotation;
    }

    /// <summary>The velocity of a world point fixed to the body (linear plus the spin's share), as of the last step.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (body is null)
        {
            return _velocity;
        }
        Vector3 w = body.AngularVelocity;
        return (Vector3)body.Velocity + Vector3.Cross(w, worldPoint - (Vector3)body.Position);
    }

    /// <summary>The velocity of a point given in the object's local space (see <see cref="GetPointVelocity"/>).</summary>
    public Vector3 GetRelativePointVelocity(Vector3 localPoint) => GetPointVelocity(transform.TransformPoint(localPoint));

    /// <summary>True while the world has put the body to sleep (it stopped moving for a while).</summary>
    public bool IsSleeping() => body is not null && !body.IsActive;

    /// <summary>Wakes the body at the start of the next step.</summary>
    public void WakeUp() => body?.SetActivationState(true);

    /// <summary>Puts the body to sleep at the start of the next step (a force or a contact wakes it again).</summary>
    public void Sleep() => body?.SetActivationState(false);

    private void WakeIfMoving(Vector3 value)
    {
        if (value != Vector3.Zero && body is { IsActive: false })
        {
            body.SetActivationState(true);
        }
    }

    private void Teleport(Vector3 worldPosition, Quaternion worldRotation)
    {
        if (system is null)
        {
            transform.SetPositionAndRotation(worldPosition, worldRotation);
            return;
        }
        system.Teleport(this, worldPosition, Quaternion.Normalize(worldRotation));
    }

    private static float NonNegative(float value) => float.IsFinite(value) && value > 0f ? value : 0f;

    internal static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        MotionAxes axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }

    void ITrackedComponent.OnTrackedEnable(EngineHost host) => host.physics.AddRigidbody(this);

    void ITrackedComponent.OnTrackedDisable(EngineHost host) => system?.RemoveRigidbody(this);
}
