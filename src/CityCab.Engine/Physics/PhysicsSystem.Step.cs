using System.Numerics;
using CityCab.Engine.Core;
using CityCab.Engine.Hosting;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace CityCab.Engine.Physics;

public sealed partial class PhysicsSystem
{
    private readonly List<Collider> _movedStatics = [];

    /// <summary>
    /// Before the frame's fixed steps: interpolated bodies get their simulated pose back when steps
    /// are coming (FixedUpdate reads it), or show the blend for this frame when none are.
    /// </summary>
    protected internal override void BeginFrame(EngineHost host)
    {
        FixedStepPlan plan = host.fixedStepPlan;
        for (int i = 0; i < _bodies.Count; i++)
        {
            Rigidbody rb = _bodies[i];
            if (rb.interpolation != RigidbodyInterpolation.Interpolate || rb.isKinematic)
            {
                continue;
            }
            Transform t = rb.transform;
            if (t.version != rb.syncedVersion)
            {
                // Code moved it since the last write: the next step teleports it there.
                continue;
            }
            if (plan.stepsComing)
            {
                t.SetPositionAndRotation(rb.currentPosition, rb.currentRotation);
            }
            else
            {
                rb.InterpolatedPose(plan.alpha, out Vector3 p, out Quaternion q);
                t.SetPositionAndRotation(p, q);
            }
            rb.syncedVersion = t.version;
        }
    }

    /// <summary>One physics step: sync in, step the world, write poses out, report contacts.</summary>
    protected internal override void FixedStep(EngineHost host, in FixedStepPlan plan)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        float fixedDeltaTime = plan.stepSeconds;
        FlushOrphans();
        SyncStatics();
        SyncBodies(fixedDeltaTime);
        _world.Step(fixedDeltaTime, multiThread: false);
        stepCount++;

        WriteBodies(plan.isLast, plan.alpha);

        CollectCollisions(fixedDeltaTime);
        ScanTriggers();
        DispatchEvents();
    }

    /// <summary>
    /// Static colliders that code moved go to their new places; a new scale, or a new parent with a
    /// rigid body, rebuilds them.
    /// </summary>
    private void SyncStatics()
    {
        for (int i = 0; i < _statics.Count; i++)
        {
            Collider c = _statics[i];
            Transform t = c.cachedTransform!;
            if (t.version == c.placedVersion)
            {
                continue;
            }
            if (t.lossyScale != c.placedScale || (c.canAttachToBody && FindOwner(t) is not null))
            {
                // A new size, or moved under a rigid body: built anew.
                _movedStatics.Add(c);
                continue;
            }
            JRigidBody body = c.staticBody!;
            body.Position = t.position;
            body.Orientation = t.rotation;
            c.placedVersion = t.version;
        }
        if (_movedStatics.Count > 0)
        {
            for (int i = 0; i < _movedStatics.Count; i++)
            {
                RebuildCollider(_movedStatics[i]);
            }
            _movedStatics.Clear();
        }
    }

    private void SyncBodies(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            Rigidbody rb = _bodies[i];
            JRigidBody body = rb.body!;
            if (rb.dampingStep != dt)
            {
                body.Damping = (Math.Clamp(rb.drag * dt, 0f, 1f), Math.Clamp(rb.angularDrag * dt, 0f, 1f));
                rb.dampingStep = dt;
            }
            CheckColliders(rb);
            if (rb.isKinematic)
            {
                FollowTransform(rb, body, dt);
                continue;
            }
            Transform t = rb.transform;
            if (t.version != rb.syncedVersion)
            {
                Vector3 p = t.position;
                Quaternion q = t.rotation;
                body.Position = p + Vector3.Transform(rb.centerOfMass, q);
                body.Orientation = q;
                rb.ResetPoses(p, q);
                rb.syncedVersion = t.version;
            }
            if (rb.hasPendingForces)
            {
                ApplyPendingForces(rb, body, dt);
            }
            rb.stepStartVelocity = body.Velocity;
            rb.previousPosition = rb.currentPosition;
            rb.previousRotation = rb.currentRotation;
        }
    }

    /// <summary>
    /// Colliders moved out from under their body (or under another one below it) are re-homed, and
    /// colliders that code moved, turned or scaled relative to the body are rebuilt, before the step.
    /// </summary>
    private void CheckColliders(Rigidbody rb)
    {
        Transform bodyTransform = rb.transform;
        for (int i = rb.colliders.Count - 1; i >= 0; i--)
        {
            Collider c = rb.colliders[i];
            Transform t = c.cachedTransform!;
            if (ReferenceEquals(t, bodyTransform))
            {
                if (t.lossyScale != c.placedScale)
                {
                    Unplace(c);
                    AttachToBody(c, rb);
                    RefreshMass(rb);
                }
                continue;
            }
            if (!ReferenceEquals(FindOwner(t), rb))
            {
                Unplace(c);
                Place(c);
            }
            else if (RelativePose(t, bodyTransform) != c.placedPose || t.lossyScale != c.placedScale)
            {
                Unplace(c);
                AttachToBody(c, rb);
                RefreshMass(rb);
            }
        }
    }

    /// <summary>Gives a kinematic body the velocity that carries it to its transform within the step.</summary>
    private void FollowTransform(Rigidbody rb, JRigidBody body, float dt)
    {
        Transform t = rb.transform;
        Quaternion target = t.rotation;
        Vector3 targetCom = t.position + Vector3.Transform(rb.centerOfMass, target);
        Vector3 current = body.Position;
        if (rb.kinematicSnap || Vector3.DistanceSquared(targetCom, current) > kinematicTeleportDistance * kinematicTeleportDistance)
        {
            body.Position = targetCom;
            body.Orientation = target;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            rb.kinematicSnap = false;
            rb.stepStartVelocity = Vector3.Zero;
            return;
        }
        Vector3 v = (targetCom - current) / dt;
        Quaternion delta = target * Quaternion.Conjugate(Quaternion.Normalize(body.Orientation));
        if (delta.W < 0f)
        {
            // The same turn the short way round.
            delta = -delta;
        }
        var axis = new Vector3(delta.X, delta.Y, delta.Z);
        float sin = axis.Length();
        Vector3 w = sin > 1e-7f ? axis * (2f * MathF.Atan2(sin, delta.W) / (sin * dt)) : Vector3.Zero;
        body.Velocity = v;
        body.AngularVelocity = w;
        rb.stepStartVelocity = v;
    }

    /// <summary>Turns the forces collected since the last step into velocity changes for this one.</summary>
    private static void ApplyPendingForces(Rigidbody rb, JRigidBody body, float dt)
    {
        ref Jitter2.Dynamics.RigidBodyData data = ref body.Data;
        Vector3 inverseMass = data.InverseMassVector;
        Vector3 linear = (rb.pendingForce * dt + rb.pendingImpulse) * inverseMass
            + rb.pendingAcceleration * dt + rb.pendingVelocityChange;
        JVector angularMomentum = rb.pendingTorque * dt + rb.pendingAngularImpulse;
        Vector3 angular = JVector.Transform(angularMomentum, data.InverseInertiaWorld);
        angular += rb.pendingAngularAcceleration * dt + rb.pendingAngularVelocityChange;
        rb.ClearPendingForces();
        body.Velocity = (Vector3)body.Velocity + linear;
        body.AngularVelocity = (Vector3)body.AngularVelocity + angular;
        if (!body.IsActive)
        {
            body.SetActivationState(true);
        }
    }

    /// <summary>Dynamic bodies' new poses go to their transforms (the blend, for interpolated ones at the frame's last step).</summary>
    private void WriteBodies(bool lastOfFrame, float alpha)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            Rigidbody rb = _bodies[i];
            if (rb.isKinematic)
            {
                continue;
            }
            JRigidBody body = rb.body!;
            Quaternion q = Quaternion.Normalize(body.Orientation);
            Vector3 p = (Vector3)body.Position - Vector3.Transform(rb.centerOfMass, q);
            rb.currentPosition = p;
            rb.currentRotation = q;
            Transform t = rb.transform;
            if (lastOfFrame && rb.interpolation == RigidbodyInterpolation.Interpolate)
            {
                rb.InterpolatedPose(alpha, out p, out q);
            }
            t.SetPositionAndRotation(p, q);
            rb.syncedVersion = t.version;
        }
    }
}
