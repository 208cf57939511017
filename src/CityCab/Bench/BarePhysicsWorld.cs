using System.Numerics;
using CityCab.Engine.Core;
using CityCab.Engine.Hosting;
using CityCab.Engine.Physics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace CityCab.Bench;

/// <summary>
/// The `physics` section's baseline: a bare Jitter2 world holding the same bodies as the bench city
/// (one per solid box collider, with its size and pose: the static buildings and ground, the kinematic
/// cars, the dynamic taxi; the trigger zones are the engine's own and stay out), stepped with the same per-step work done straight on Jitter2: the cars
/// moved by velocity and wrapped at the edge, the taxi's four wheel rays with spring, grip and drive
/// forces. No engine: no components, no transforms, no contact events or trigger tests.
/// </summary>
internal sealed class BarePhysicsWorld : IDisposable
{
    private static readonly Vector3[] _wheels = [new(-0.8f, -0.3f, 1.4f), new(0.8f, -0.3f, 1.4f), new(-0.8f, -0.3f, -1.4f), new(0.8f, -0.3f, -1.4f)];
    private const float Reach = 1.0f, RestLength = 0.7f, Stiffness = 40000f, Damping = 4000f, SteerAngle = -0.14f;

    private readonly World _world = new();
    private readonly List<(RigidBody body, float speed)> _cars = [];
    private readonly RigidBody _taxi;
    private readonly float _limit;
    private readonly Vector3 _taxiCentreOfMass;
    private readonly DynamicTree.RayCastFilterPre _notTaxi;
    private readonly DynamicTree.RayCastFilterPost _withNormal = static r => r.Normal != JVector.Zero;

    /// <summary>Copies the box colliders of <paramref name="host"/>'s scene as they stand; <paramref name="speedOf"/> gives a kinematic car's speed.</summary>
    public BarePhysicsWorld(EngineHost host, float limit, Func<GameObject, float> speedOf)
    {
        _limit = limit;
        RigidBody? taxi = null;
        foreach (BoxCollider box in host.FindObjectsOfType<BoxCollider>())
        {
            if (box.isTrigger)
            {
                // Jitter2 has no triggers: keeping them out of the solver and testing overlaps is the engine's own work.
                continue;
            }
            RigidBody body = _world.CreateRigidBody();
            Rigidbody? rb = box.gameObject.GetComponent<Rigidbody>();
            // As the engine does: the body sits at its centre of mass, the box offset from it.
            Vector3 centreOfMass = rb?.centerOfMass ?? Vector3.Zero;
            Quaternion rotation = box.transform.rotation;
            body.AddShape(new TransformedShape(new BoxShape(box.size.X, box.size.Y, box.size.Z), -centreOfMass));
            body.Position = box.transform.position + Vector3.Transform(centreOfMass, rotation);
            body.Orientation = rotation;
            if (rb is null)
            {
                body.MotionType = MotionType.Static;
            }
            else if (rb.isKinematic)
            {
                body.MotionType = MotionType.Kinematic;
                _cars.Add((body, speedOf(box.gameObject)));
            }
            else
            {
                body.SetMassInertia(rb.mass);
                body.Velocity = rb.velocity;
                body.AngularVelocity = rb.angularVelocity;
                taxi = body;
                _taxiCentreOfMass = centreOfMass;
            }
        }
        _taxi = taxi ?? throw new InvalidOperationException("the bench city has no dynamic taxi");
        _notTaxi = proxy => proxy is not RigidBodyShape shape || !ReferenceEquals(shape.RigidBody, _taxi);
    }

    /// <summary>True while the taxi still drives upright at speed: a baseline whose taxi crashed or stopped would step cheaper than the engine's.</summary>
    /// <summary>Where the taxi is and how fast it goes, for the message when it left its course.</summary>
    public string taxiState => $"{(Vector3)_taxi.Position} at {((Vector3)_taxi.Velocity).Length():0.0} units/s";

    public bool taxiOnCourse => ((Vector3)_taxi.Velocity).Length() > 5f && Vector3.Transform(Vector3.UnitY, (Quaternion)_taxi.Orientation).Y > 0.9f;

    /// <summary>One 1/60 s step with the bench's per-step work.</summary>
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
        for (int i = 0; i < _wheels.Length; i++)
        {
            Vector3 mount = origin + Vector3.Transform(_wheels[i], q);
            if (!_world.DynamicTree.RayCast(mount, -up, Reach, _notTaxi, _withNormal, out _, out _, out float distance))
            {
                continue;
            }
            grounded++;
            Vector3 pointVelocity = velocity + Vector3.Cross(angular, mount - centre);
            float spring = Stiffness * (RestLength - distance) - Damping * Vector3.Dot(pointVelocity, up);
            JVector lift = up * MathF.Max(spring, 0f), at = mount;
            _taxi.AddForce(lift, at);
            Vector3 side = i < 2 ? Vector3.Transform(right, Quaternion.CreateFromAxisAngle(up, SteerAngle)) : right;
            JVector grip = -side * (Vector3.Dot(pointVelocity, side) * mass * 2f);
            _taxi.AddForce(grip, at);
        }
        if (grounded > 0)
        {
            JVector drive = forward * ((10f - Vector3.Dot(velocity, forward)) * mass * 0.8f);
            _taxi.AddForce(drive);
        }
    }

    public void Dispose() => _world.Dispose();
}
