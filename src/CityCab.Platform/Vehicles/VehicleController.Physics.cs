using System.Numerics;
using CityCab.Engine.Core;
using CityCab.Engine.Physics;

namespace CityCab.Platform.Vehicles;

// One physics step of the car. Every force goes in at the wheel's mount rather than at the
// contact patch: with the centre of mass below the mounts the body leans a little into a turn
// instead of levering itself over a curb.
public sealed partial class VehicleController
{
    private const float DegToRad = MathF.PI / 180f;
    private float[] _lastCompression = [];
    private Vector3[] _contactNormal = [];
    private Vector3[] _anchor = [];

    /// <summary>
    /// Below this speed along the wheel (m/s), with no throttle, a tyre holds the car where it
    /// stands, so that a parked car does not creep down a gentle slope or wobble on its springs.
    /// </summary>
    private const float HoldSpeed = 0.5f;

    // What one tick works out once and its steps share.
    private Vector3 _tickUp;
    private Vector3 _tickForward;
    private float _tickReach;
    private float _tickWheelMass;
    private float _tickThrottle;
    private float _tickBrake;
    private float _tickDrivePerWheel;

    /// <summary>
    /// One tick of the car: the steering, the engine's push, then the suspension, anti-roll and
    /// tyre steps, and the air drag. Nothing happens without a body in the world or with a
    /// kinematic one.
    /// </summary>
    private void Simulate(float dt)
    {
        Rigidbody? body = _body;
        if (body is null || !body.isInWorld || body.isKinematic || dt <= 0f || _wheels.Length == 0)
        {
            return;
        }
        EnsureWheelState();
        Quaternion rot = body.rotation;
        _tickUp = Vector3.Transform(Vector3.UnitY, rot);
        _tickForward = Vector3.Transform(Vector3.UnitZ, rot);
        Vector3 velocity = body.velocity;
        SteerStep(velocity.Length() * KmhPerMs, dt);
        EngineStep(Vector3.Dot(velocity, _tickForward));
        SuspensionStep(body, dt);
        AntiRollStep();
        TyreStep(body, dt);

        float airSpeed = velocity.Length();
        if (airSpeed > 0.01f)
        {
            body.AddForce(-velocity * airSpeed * airDrag);
        }
    }

    /// <summary>
    /// The steering lock at <paramref name="speedKmh"/>, degrees: <see cref="maxSteerAngle"/> at low
    /// speed; faster, the angle whose turn asks <see cref="steerGripShare"/> of the tyres' grip
    /// (a wheelbase L turning at angle d bends the path to a radius of L / tan d, and v² over that
    /// radius is the sideways pull). Pure; callers that plan a steer (an autopilot) use it too.
    /// </summary>
    public float SteerLock(float speedKmh)
    {
        float v = MathF.Abs(speedKmh) / KmhPerMs;
        float pull = Math.Clamp(steerGripShare, 0f, 1f) * tyreGrip * StandardGravity;
        float gripDeg = v > 0.1f ? MathF.Atan(pull * wheelbase / (v * v)) / DegToRad : 90f;
        return MathF.Min(maxSteerAngle, gripDeg);
    }

    /// <summary>
    /// The front wheels turn toward the wanted angle: out at <see cref="steerSpeed"/>, back toward
    /// straight at <see cref="steerReturnSpeed"/> (to straight first when the wanted angle is on the other side).
    /// </summary>
    private void SteerStep(float speedKmh, float dt)
    {
        steerAngle = SteerRamp.Step(steerAngle, _steer * SteerLock(speedKmh), steerSpeed * dt, steerReturnSpeed * dt);
    }

    private const float StandardGravity = 9.81f;
    private const float DefaultWheelbase = 2.7f;

    private static float MeasureWheelbase(VehicleWheel[] wheels)
    {
        float steered = 0f, other = 0f;
        int steeredCount = 0, otherCount = 0;
        foreach (VehicleWheel w in wheels)
        {
            if (w.steered)
            {
                steered += w.localPosition.Z;
                steeredCount++;
            }
            else
            {
                other += w.localPosition.Z;
                otherCount++;
            }
        }
        if (steeredCount == 0 || otherCount == 0)
        {
            return DefaultWheelbase;
        }
        float length = MathF.Abs((steered / steeredCount) - (other / otherCount));
        return length > 0.1f ? length : DefaultWheelbase;
    }

    /// <summary>The pedals as the gearbox reads them, and the push each driven wheel gets.</summary>
    private void EngineStep(float vFwd)
    {
        bool reverse = currentGear < 0;
        float throttle = _gas;
        float brake = _brake;
        if (reverse && !semiAutomaticGear)
        {
            // In the automatic box the pedals swap in reverse: the brake backs up, the gas stops.
            throttle = _brake;
            brake = _gas;
        }
        // Rolling the other way from the gear chosen, slowly, with nothing driving: the brake takes
        // it to a stop, and the gear then drives off the way it was chosen.
        float against = (selectedGear < 0 ? vFwd : -vFwd) * KmhPerMs;
        stoppingForGear = !neutralGear && throttle < 0.01f && against > 0.05f && against <= directionChangeStopSpeed;
        if (stoppingForGear)
        {
            brake = 1f;
        }
        float drive = 0f;
        if (engineRunning && !neutralGear && !changingGear && throttle > 0f)
        {
            float top = reverse ? maxReverseSpeed : maxSpeed;
            float along = (reverse ? -vFwd : vFwd) * KmhPerMs;
            float ratio = Math.Clamp(along / MathF.Max(top, 1f), 0f, 1f);
            drive = throttle * (engineTorque * finalDriveRatio / wheelRadius) * (1f - (ratio * ratio)) * (reverse ? -1f : 1f);
        }
        int driven = 0;
        for (int i = 0; i < _wheels.Length; i++)
        {
            if (_wheels[i].driven)
            {
                driven++;
            }
        }
        _tickThrottle = throttle;
        _tickBrake = brake;
        _tickDrivePerWheel = driven > 0 ? drive / driven : 0f;
    }

    /// <summary>Each wheel's ray down from its mount: compression, contact normal and the spring and damper load.</summary>
    private void SuspensionStep(Rigidbody body, float dt)
    {
        int n = _wheels.Length;
        Quaternion rot = body.rotation;
        Vector3 pos = body.position;
        float wheelMass = body.mass / n;
        float omega = 2f * MathF.PI * suspensionFrequency;
        float spring = wheelMass * omega * omega;
        float damper = 2f * suspensionDampingRatio * MathF.Sqrt(spring * wheelMass);
        float reach = suspensionDistance + wheelRadius;
        _tickWheelMass = wheelMass;
        _tickReach = reach;
        var filter = new RaycastFilter { layerMask = groundLayers, ignore = body };
        PhysicsSystem physics = Host.physics;
        Vector3 down = -_tickUp;

        for (int i = 0; i < n; i++)
        {
            VehicleWheel wheel = _wheels[i];
            Vector3 anchor = pos + Vector3.Transform(wheel.localPosition, rot);
            _anchor[i] = anchor;
            if (physics.Raycast(anchor, down, out RaycastHit hit, reach, filter))
            {
                float compression = Math.Clamp(reach - hit.distance, 0f, suspensionDistance);
                float rate = (compression - _lastCompression[i]) / dt;
                _lastCompression[i] = compression;
                wheel.compression = compression;
                wheel.load = MathF.Max(0f, (spring * compression) + (damper * rate));
                wheel.isGrounded = true;
                _contactNormal[i] = hit.normal;
            }
            else
            {
                _lastCompression[i] = 0f;
                wheel.compression = 0f;
                wheel.load = 0f;
                wheel.isGrounded = false;
            }
        }
    }

    /// <summary>Anti-roll bars across each pair of wheels (left, right) take load from the light side.</summary>
    private void AntiRollStep()
    {
        int n = _wheels.Length;
        for (int i = 0; i + 1 < n; i += 2)
        {
            VehicleWheel left = _wheels[i];
            VehicleWheel right = _wheels[i + 1];
            if (!left.isGrounded || !right.isGrounded)
            {
                continue;
            }
            float bar = (left.compression - right.compression) * antiRoll;
            left.load = MathF.Max(0f, left.load + bar);
            right.load = MathF.Max(0f, right.load - bar);
        }
    }

    /// <summary>
    /// Each grounded wheel: the suspension load up, then the tyre's grip against sideways slip and
    /// its drive, brake and rolling resistance along the wheel, together capped by grip × load.
    /// </summary>
    private void TyreStep(Rigidbody body, float dt)
    {
        Vector3 up = _tickUp;
        Vector3 fwd = _tickForward;
        float wheelMass = _tickWheelMass;
        float reach = _tickReach;
        for (int i = 0; i < _wheels.Length; i++)
        {
            VehicleWheel wheel = _wheels[i];
            if (!wheel.isGrounded)
            {
                continue;
            }
            Vector3 anchor = _anchor[i];
            body.AddForceAtPosition(up * wheel.load, anchor);

            Vector3 normal = _contactNormal[i];
            Vector3 wf = wheel.steered && steerAngle != 0f
                ? Vector3.Transform(fwd, Quaternion.CreateFromAxisAngle(up, steerAngle * DegToRad))
                : fwd;
            wf -= normal * Vector3.Dot(wf, normal);
            float wfLength = wf.Length();
            if (wfLength < 1e-4f)
            {
                continue;
            }
            wf /= wfLength;
            Vector3 wr = Vector3.Cross(normal, wf);

            Vector3 contact = anchor - (up * (reach - wheel.compression));
            Vector3 pointVelocity = body.GetPointVelocity(contact);
            float vLat = Vector3.Dot(pointVelocity, wr);
            float vLong = Vector3.Dot(pointVelocity, wf);

            float lateral = -vLat * wheelMass * lateralStiffness / dt;
            float longitudinal = wheel.driven ? _tickDrivePerWheel : 0f;
            float resist = (_tickBrake * brakeTorque / wheelRadius) + (rollingResistance * wheel.load);
            if (_tickThrottle < 0.01f && MathF.Abs(vLong) < HoldSpeed)
            {
                resist = float.MaxValue;
            }
            // Never more than what stops the wheel this step, so a held car does not rock back and forth.
            resist = MathF.Min(resist, MathF.Abs(vLong) * wheelMass / dt);
            longitudinal -= MathF.Sign(vLong) * resist;

            float limit = tyreGrip * wheel.load;
            float total = MathF.Sqrt((lateral * lateral) + (longitudinal * longitudinal));
            if (total > limit && total > 0f)
            {
                float scale = limit / total;
                lateral *= scale;
                longitudinal *= scale;
            }
            body.AddForceAtPosition((wf * longitudinal) + (wr * lateral), anchor);
            wheel.spinDegrees = (wheel.spinDegrees + (vLong / wheelRadius * dt / DegToRad)) % 360f;
        }
    }

    private void EnsureWheelState()
    {
        if (_lastCompression.Length != _wheels.Length)
        {
            _lastCompression = new float[_wheels.Length];
            _contactNormal = new Vector3[_wheels.Length];
            _anchor = new Vector3[_wheels.Length];
        }
    }

    private void UpdateWheelVisuals()
    {
        for (int i = 0; i < _wheels.Length; i++)
        {
            VehicleWheel wheel = _wheels[i];
            if (wheel.visual is not { } visual)
            {
                continue;
            }
            visual.localPosition = wheel.localPosition - new Vector3(0f, suspensionDistance - wheel.compression, 0f);
            visual.localRotation = EulerAngles.ToQuaternion(wheel.spinDegrees, wheel.steered ? steerAngle : 0f, 0f);
        }
    }
}
