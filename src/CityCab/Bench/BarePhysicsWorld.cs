using System.Numerics;
using CityCab.Engine.Hosting;
using CityCab.Engine.Physics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace CityCab.Bench;

/// <summary>
/// A baseline for the engine's physics tick: a bare Jitter2 world holding the same bodies as a
/// scene as it stands (each solid box collider with its size, centre, scale and pose; the colliders
/// under one rigid body as one Jitter body, static boxes as static bodies; trigger zones are the
/// engine's own work and stay out), stepped with the same kind of per-step work done straight on
/// Jitter2: the kinematic bodies moved by velocity along their heading and wrapped at the city's
/// edge, the taxi's four wheel rays with spring, grip and drive forces. No engine: no components,
/// no transforms, no contact events or trigger tests.
/// </summary>
internal sealed class BarePhysicsWorld : IDisposable
{
    private readonly World _world = new();
    private readonly List<(RigidBody body, float speed)> _cars = [];
    private readonly RigidBody _taxi;
    private readonly BareTaxi _drive;
    private readonly float _limit;
    private readonly Vector3 _taxiCentreOfMass;
    private readonly DynamicTree.RayCastFilterPre _notTaxi;
    private readonly DynamicTree.RayCastFilterPost _withNormal = static r => r.Normal != JVector.Zero;

    /// <summary>
    /// Copies the solid box colliders of <paramref name="host"/>'s scene as they stand. The taxi is
    /// the dynamic body tagged "Player" and gets <paramref name="taxi"/>'s work each step; a kinematic
    /// body drives at <paramref name="speedOf"/> its rigid body's speed; the edge is the static boxes' reach.
    /// </summary>
    public BarePhysicsWorld(EngineHost host, BareTaxi taxi, Func<Rigidbody, float> speedOf)
    {
        _drive = taxi;
        RigidBody? taxiBody = null;
        var bodies = new Dictionary<Rigidbody, RigidBody>(ReferenceEqualityComparer.Instance);
        float reach = 0f;
        foreach (BoxCollider box in host.FindObjectsOfType<BoxCollider>())
        {
            if (box.isTrigger || !box.isActiveAndEnabled)
            {
                // Jitter2 has no triggers: keeping them out of the solver and testing overlaps is the engine's own work.
                continue;
            }
            Rigidbody? rb = box.attachedRigidbody;
            if (rb is null)
            {
                RigidBody scenery = _world.CreateRigidBody();
                scenery.AddShape(BoxShapeOf(box, Vector3.Zero, Quaternion.Identity, out Vector3 centre));
                scenery.MotionType = MotionType.Static;
                reach = MathF.Max(reach, MathF.Max(MathF.Abs(centre.X), MathF.Abs(centre.Z)));
                continue;
            }
            if (!bodies.TryGetValue(rb, out RigidBody? body))
            {
                body = _world.CreateRigidBody();
                bodies.Add(rb, body);
                // As the engine does: the body sits at its centre of mass, its boxes offset from it.
                Quaternion rotation = rb.transform.rotation;
                body.Position = rb.transform.position + Vector3.Transform(rb.centerOfMass, rotation);
                body.Orientation = rotation;
                if (rb.isKinematic)
                {
                    body.MotionType = MotionType.Kinematic;
                    _cars.Add((body, speedOf(rb)));
                }
                else if (rb.gameObject.tag == "Player")
                {
                    taxiBody = body;
                    _taxiCentreOfMass = rb.centerOfMass;
                }
            }
            body.AddShape(BoxShapeOf(box, body.Position, body.Orientation, out _), MassInertiaUpdateMode.Preserve);
        }
        foreach ((Rigidbody rb, RigidBody body) in bodies)
        {
            if (!rb.isKinematic)
            {
                body.SetMassInertia(rb.mass);
                body.Velocity = rb.velocity;
                body.AngularVelocity = rb.angularVelocity;
            }
        }
        _limit = reach;
        _taxi = taxiBody ?? throw new InvalidOperationException("the scene has no dynamic body tagged Player");
        // The taxi drives on in play; standing still here, it must not fall asleep and step for free.
        _taxi.DeactivationTime = TimeSpan.MaxValue;
        _notTaxi = proxy => proxy is not RigidBodyShape shape || !ReferenceEquals(shape.RigidBody, _taxi);
    }

    /// <summary>The box of <paramref name="box"/> relative to a body at <paramref name="bodyPosition"/> turned by <paramref name="bodyRotation"/>; <paramref name="centre"/> is its world centre.</summary>
    private static TransformedShape BoxShapeOf(BoxCollider box, Vector3 bodyPosition, Quaternion bodyRotation, out Vector3 centre)
    {
        Vector3 scale = Vector3.Abs(box.transform.lossyScale);
        centre = box.transform.TransformPoint(box.center);
        Quaternion inverse = Quaternion.Inverse(bodyRotation);
        Vector3 offset = Vector3.Transform(centre - bodyPosition, inverse);
        Quaternion turn = inverse * box.transform.rotation;
        Vector3 size = Vector3.Max(box.size * scale, new Vector3(1e-4f));
        return new TransformedShape(new BoxShape(size.X, size.Y, size.Z), offset, JMatrix.CreateFromQuaternion(turn));
    }

    /// <summary>Where the taxi is and how fast it goes, for the message when it left its course.</summary>
    public string taxiState => $"{(Vector3)_taxi.Position} at {((Vector3)_taxi.Velocity).Length():0.0} units/s";

    /// <summary>True while the taxi still drives upright at speed: a baseline whose taxi crashed or stopped would step cheaper than the engine's.</summary>
    public bool taxiOnCourse => ((Vector3)_taxi.Velocity).Length() > 5f && Vector3.Transform(Vector3.UnitY, (Quaternion)_taxi.Orientation).Y > 0.9f;

    /// <summary>One 1/60 s step with the per-step work.</summary>
    public void Step()
    {
        const float dt = 1f / 60f;
        for (int i = 0; i < _cars.Count; i++)
        {
            (RigidBody body, float speed) = _cars[i];
            Vector3 forward = Vector3.Transform(Vector3.UnitZ, (Quaternion)body.Orientation);
            Vector3 p = body.Position;
            if (MathF.Abs(p.X) > _limit || MathF.Abs(p.Z) > _limit)
            {
                body.Position = p - forward * (2f * _limit);
            }
            body.Velocity = forward * speed;
        }
        DriveTaxi();
        _world.Step(dt, multiThread: false);
    }

    private void DriveTaxi()
    {
        var q = (Quaternion)_taxi.Orientation;
        Vector3 up = Vector3.Transform(Vector3.UnitY, q), forward = Vector3.Transform(Vector3.UnitZ, q), right = Vector3.Transform(Vector3.UnitX, q);
        Vector3 centre = _taxi.Position, velocity = _taxi.Velocity, angular = _taxi.AngularVelocity;
        Vector3 origin = centre - Vector3.Transform(_taxiCentreOfMass, q);
        float mass = _taxi.Mass;
        int grounded = 0;
        ReadOnlySpan<Vector3> wheels = _drive.wheels;
        for (int i = 0; i < wheels.Length; i++)
        {
            Vector3 mount = origin + Vector3.Transform(wheels[i], q);
            if (!_world.DynamicTree.RayCast(mount, -up, _drive.reach, _notTaxi, _withNormal, out _, out _, out float distance))
            {
                continue;
            }
            grounded++;
            Vector3 pointVelocity = velocity + Vector3.Cross(angular, mount - centre);
            float spring = _drive.stiffness * (_drive.restLength - distance) - _drive.damping * Vector3.Dot(pointVelocity, up);
            JVector lift = up * MathF.Max(spring, 0f), at = mount;
            _taxi.AddForce(lift, at);
            // The front wheels (the first two) are steered.
            Vector3 side = i < 2 ? Vector3.Transform(right, Quaternion.CreateFromAxisAngle(up, _drive.steerAngle)) : right;
            JVector grip = -side * (Vector3.Dot(pointVelocity, side) * mass * 2f);
            _taxi.AddForce(grip, at);
        }
        if (grounded > 0)
        {
            JVector drive = forward * ((_drive.targetSpeed - Vector3.Dot(velocity, forward)) * mass * 0.8f);
            _taxi.AddForce(drive);
        }
    }

    public void Dispose() => _world.Dispose();
}

/// <summary>
/// The taxi's per-step work in a <see cref="BarePhysicsWorld"/>: wheel mounts (from the body's
/// origin, front pair first), ray reach, spring rest length, stiffness and damping, the front wheels'
/// steering angle, and the speed the drive force holds.
/// </summary>
internal readonly record struct BareTaxi(Vector3[] wheels, float reach, float restLength, float stiffness, float damping,
    float steerAngle, float targetSpeed);
