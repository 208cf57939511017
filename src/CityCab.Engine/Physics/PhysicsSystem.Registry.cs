using System.Numerics;
using CityCab.Engine.Core;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Microsoft.Extensions.Logging;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace CityCab.Engine.Physics;

public sealed partial class PhysicsSystem
{
    private readonly List<Rigidbody> _bodies = [];
    private readonly List<Collider> _statics = [];
    private readonly List<Collider> _triggers = [];
    private readonly List<Collider> _orphans = [];
    private readonly List<Collider> _scratchColliders = [];
    private readonly Dictionary<ulong, IColliderShape> _shapesById = [];

    /// <summary>A collider became active and enabled: it joins the nearest rigid body above it, or becomes static.</summary>
    internal void AddCollider(Collider c)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        c.system = this;
        c.cachedTransform = c.transform;
        colliderCount++;
        Place(c);
        if (c.isTrigger)
        {
            c.triggerSlot = _triggers.Count;
            _triggers.Add(c);
        }
    }

    /// <summary>A collider stopped being active and enabled, or is being destroyed.</summary>
    internal void RemoveCollider(Collider c) => RemoveCollider(c, forgetContacts: true);

    private void RemoveCollider(Collider c, bool forgetContacts)
    {
        if (c.system != this)
        {
            return;
        }
        if (forgetContacts)
        {
            ForgetContacts(c);
        }
        Unplace(c);
        if (c.triggerSlot >= 0)
        {
            SwapRemove(_triggers, c.triggerSlot, static (x, i) => x.triggerSlot = i);
            c.triggerSlot = -1;
        }
        _orphans.Remove(c);
        c.system = null;
        c.cachedTransform = null;
        colliderCount--;
    }

    /// <summary>A shape setting of a collider in the world changed: its shapes are built anew.</summary>
    internal void RebuildCollider(Collider c)
    {
        if (c.system != this)
        {
            return;
        }
        // The same collider in a new shape: what it touches goes on touching.
        RemoveCollider(c, forgetContacts: false);
        AddCollider(c);
    }

    /// <summary>A rigid body became active: it gets a Jitter body and takes over the colliders below it.</summary>
    internal void AddRigidbody(Rigidbody rb)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        Transform t = rb.transform;
        Vector3 origin = t.position;
        Quaternion rot = t.rotation;
        JRigidBody body = _world.CreateRigidBody();
        body.Tag = rb;
        body.Position = origin + Vector3.Transform(rb.centerOfMass, rot);
        body.Orientation = rot;
        rb.system = this;
        rb.body = body;
        rb.slot = _bodies.Count;
        _bodies.Add(rb);
        rb.ResetPoses(origin, rot);
        rb.syncedVersion = t.version;
        rb.dampingStep = 0f;
        rb.kinematicSnap = false;
        rb.ClearPendingForces();
        ApplyMotionSettings(rb);
        if (!rb.isKinematic)
        {
            body.Velocity = rb.storedVelocity;
            body.AngularVelocity = rb.storedAngularVelocity;
        }

        // Colliders already in the world below this body (static, or on a body further up) move onto it.
        _scratchColliders.Clear();
        CollectColliders(t, _scratchColliders);
        for (int i = 0; i < _scratchColliders.Count; i++)
        {
            Collider c = _scratchColliders[i];
            if (c.system == this && c.canAttachToBody && FindOwner(c.cachedTransform!) == rb)
            {
                Unplace(c);
                AttachToBody(c, rb);
            }
        }
        _scratchColliders.Clear();
        RefreshMass(rb);
    }

    /// <summary>
    /// A rigid body left the world. Its colliders that stay in the world are re-homed (onto a body
    /// further up, or as static scenery) before the next step or query; deferring it means an
    /// object that is being switched off as a whole does not rebuild shapes it is about to drop.
    /// </summary>
    internal void RemoveRigidbody(Rigidbody rb)
    {
        if (rb.system != this)
        {
            return;
        }
        for (int i = rb.colliders.Count - 1; i >= 0; i--)
        {
            Collider c = rb.colliders[i];
            Unplace(c);
            _orphans.Add(c);
        }
        rb.colliders.Clear();
        _world.Remove(rb.body!);
        SwapRemove(_bodies, rb.slot, static (x, i) => x.slot = i);
        rb.slot = -1;
        rb.body = null;
        rb.system = null;
        rb.storedVelocity = Vector3.Zero;
        rb.storedAngularVelocity = Vector3.Zero;
        rb.ClearPendingForces();
    }

    /// <summary>Re-homes colliders whose rigid body left the world.</summary>
    private void FlushOrphans()
    {
        if (_orphans.Count == 0)
        {
            return;
        }
        for (int i = 0; i < _orphans.Count; i++)
        {
            Collider c = _orphans[i];
            if (c.system == this && c.owner is null && c.staticBody is null)
            {
                Place(c);
            }
        }
        _orphans.Clear();
    }

    private void Place(Collider c)
    {
        if (!c.canAttachToBody && FindOwner(c.cachedTransform!) is { } ignored)
        {
            _log.LogDebug("{Collider} stays static scenery although it is below the rigid body {Body}", c, ignored);
        }
        Rigidbody? rb = c.canAttachToBody ? FindOwner(c.cachedTransform!) : null;
        if (rb is not null)
        {
            AttachToBody(c, rb);
            RefreshMass(rb);
        }
        else
        {
            PlaceStatic(c);
        }
    }

    /// <summary>Takes the collider's shapes out of the world, leaving it registered.</summary>
    private void Unplace(Collider c)
    {
        if (c.owner is { } rb)
        {
            for (int i = 0; i < c.shapes.Count; i++)
            {
                rb.body!.RemoveShape(c.shapes[i], MassInertiaUpdateMode.Preserve);
                _shapesById.Remove(c.shapes[i].ShapeId);
            }
            rb.colliders.Remove(c);
            c.owner = null;
            RefreshMass(rb);
        }
        else if (c.staticBody is { } body)
        {
            for (int i = 0; i < c.shapes.Count; i++)
            {
                _shapesById.Remove(c.shapes[i].ShapeId);
            }
            _world.Remove(body);
            c.staticBody = null;
            SwapRemove(_statics, c.staticSlot, static (x, i) => x.staticSlot = i);
            c.staticSlot = -1;
        }
        c.shapes.Clear();
    }

    private void AttachToBody(Collider c, Rigidbody rb)
    {
        Transform ct = c.cachedTransform!;
        Transform bt = rb.transform;
        // The collider's place in the body's frame, whose origin is the centre of mass. Both poses
        // come from the transform tree, so an interpolated body's display offset does not matter.
        Quaternion bodyRot = bt.rotation;
        Quaternion inverse = Quaternion.Inverse(bodyRot);
        Vector3 com = bt.position + Vector3.Transform(rb.centerOfMass, bodyRot);
        Vector3 offset = Vector3.Transform(ct.position - com, inverse);
        Quaternion rotation = Quaternion.Normalize(inverse * ct.rotation);
        c.AppendShapes(c.shapes, ct.lossyScale, offset, rotation);
        for (int i = 0; i < c.shapes.Count; i++)
        {
            rb.body!.AddShape(c.shapes[i], MassInertiaUpdateMode.Preserve);
            _shapesById[c.shapes[i].ShapeId] = (IColliderShape)c.shapes[i];
        }
        c.owner = rb;
        c.placedPose = RelativePose(ct, bt);
        c.placedScale = ct.lossyScale;
        rb.colliders.Add(c);
    }

    /// <summary>
    /// The local placement of <paramref name="t"/> within <paramref name="ancestor"/>, composed from
    /// the local values in between: it changes exactly when code moves, turns or scales the
    /// collider (or an object between it and its body) relative to the body.
    /// </summary>
    internal static LocalPose RelativePose(Transform t, Transform ancestor)
    {
        Vector3 position = Vector3.Zero, scale = Vector3.One;
        Quaternion rotation = Quaternion.Identity;
        for (Transform? node = t; node is not null && !ReferenceEquals(node, ancestor); node = node.parent)
        {
            position = node.localPosition + Vector3.Transform(node.localScale * position, node.localRotation);
            rotation = node.localRotation * rotation;
            scale = node.localScale * scale;
        }
        return new LocalPose(position, rotation, scale);
    }

    private void PlaceStatic(Collider c)
    {
        Transform t = c.cachedTransform!;
        JRigidBody body = _world.CreateRigidBody();
        body.MotionType = MotionType.Static;
        body.Tag = c;
        body.Position = t.position;
        body.Orientation = t.rotation;
        c.placedScale = t.lossyScale;
        c.placedVersion = t.version;
        c.AppendShapes(c.shapes, c.placedScale, Vector3.Zero, Quaternion.Identity);
        for (int i = 0; i < c.shapes.Count; i++)
        {
            body.AddShape(c.shapes[i], MassInertiaUpdateMode.Preserve);
            _shapesById[c.shapes[i].ShapeId] = (IColliderShape)c.shapes[i];
        }
        c.staticBody = body;
        c.owner = null;
        c.staticSlot = _statics.Count;
        _statics.Add(c);
    }

    /// <summary>The nearest rigid body in the world on this transform or an ancestor.</summary>
    private static Rigidbody? FindOwner(Transform start)
    {
        for (Transform? t = start; t is not null; t = t.parent)
        {
            Rigidbody? rb = t.gameObject.GetComponent<Rigidbody>();
            if (rb is { body: not null })
            {
                return rb;
            }
        }
        return null;
    }

    private static void CollectColliders(Transform t, List<Collider> into)
    {
        IReadOnlyList<Component> components = t.gameObject.components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider c)
            {
                into.Add(c);
            }
        }
        for (int i = 0; i < t.childCount; i++)
        {
            CollectColliders(t.GetChild(i), into);
        }
    }

    /// <summary>
    /// Mass and inertia of a body from its solid shapes (triggers weigh nothing), scaled to its
    /// mass. The inertia is about the centre of mass, the body frame's origin.
    /// </summary>
    internal void RefreshMass(Rigidbody rb)
    {
        if (rb.body is not { } body)
        {
            return;
        }
        JSymmetricMatrix inertia = JSymmetricMatrix.Zero;
        float unitMass = 0f;
        for (int i = 0; i < rb.colliders.Count; i++)
        {
            Collider c = rb.colliders[i];
            if (c.isTrigger)
            {
                continue;
            }
            for (int s = 0; s < c.shapes.Count; s++)
            {
                c.shapes[s].CalculateMassInertia(out JSymmetricMatrix shapeInertia, out _, out float shapeMass);
                inertia += shapeInertia;
                unitMass += shapeMass;
            }
        }
        if (unitMass > 1e-9f)
        {
            body.SetMassInertia(inertia * (rb.mass / unitMass), rb.mass, false);
        }
        else
        {
            // No solid shape: a unit inertia, scaled, keeps the body turnable by torques.
            body.SetMassInertia(JSymmetricMatrix.Identity * rb.mass, rb.mass, false);
        }
    }

    /// <summary>Motion type, gravity, axis locks, friction and bounciness from the component's settings.</summary>
    private static void ApplyMotionSettings(Rigidbody rb)
    {
        JRigidBody body = rb.body!;
        body.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = rb.useGravity;
        body.AllowedMotion = Rigidbody.ToMotionAxes(rb.constraints);
        body.Friction = rb.friction;
        body.Restitution = rb.bounciness;
    }

    internal void MotionTypeChanged(Rigidbody rb)
    {
        if (rb.body is not { } body)
        {
            return;
        }
        Vector3 v = body.Velocity, w = body.AngularVelocity;
        body.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (rb.isKinematic)
        {
            rb.ClearPendingForces();
        }
        else
        {
            // A body let go keeps the motion it had; its transform is where it starts.
            rb.syncedVersion = rb.transform.version - 1;
            body.Velocity = v;
            body.AngularVelocity = w;
            body.SetActivationState(true);
        }
    }

    internal void CenterOfMassChanged(Rigidbody rb)
    {
        if (rb.body is not { } body)
        {
            return;
        }
        Transform t = rb.transform;
        body.Position = t.position + Vector3.Transform(rb.centerOfMass, t.rotation);
        _scratchColliders.Clear();
        _scratchColliders.AddRange(rb.colliders);
        for (int i = 0; i < _scratchColliders.Count; i++)
        {
            Unplace(_scratchColliders[i]);
        }
        for (int i = 0; i < _scratchColliders.Count; i++)
        {
            AttachToBody(_scratchColliders[i], rb);
        }
        _scratchColliders.Clear();
        RefreshMass(rb);
    }

    /// <summary>Puts a body and its transform at a pose at once, keeping its velocity.</summary>
    internal void Teleport(Rigidbody rb, Vector3 worldPosition, Quaternion worldRotation)
    {
        JRigidBody body = rb.body!;
        body.Position = worldPosition + Vector3.Transform(rb.centerOfMass, worldRotation);
        body.Orientation = worldRotation;
        rb.ResetPoses(worldPosition, worldRotation);
        Transform t = rb.transform;
        t.SetPositionAndRotation(worldPosition, worldRotation);
        rb.syncedVersion = t.version;
        if (rb.isKinematic)
        {
            rb.kinematicSnap = true;
        }
    }

    private static void SwapRemove<T>(List<T> list, int index, Action<T, int> setSlot)
    {
        int last = list.Count - 1;
        if (index != last)
        {
            T moved = list[last];
            list[index] = moved;
            setSlot(moved, index);
        }
        list.RemoveAt(last);
    }
}
