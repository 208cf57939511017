using System.Numerics;
using CityCab.Engine.Core;
using CityCab.Engine.Hosting;
using CityCab.Engine.Rendering;
using Jitter2.Collision.Shapes;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace CityCab.Engine.Physics;

/// <summary>
/// A shape of an object that takes part in contacts and queries. While it is active and enabled
/// it is in the host's physics world (<c>host.physics</c>):
/// <list type="bullet">
/// <item>Below a <see cref="Rigidbody"/> (on its object or a descendant, the nearest one wins) it is
/// part of that body and moves with it. Code that moves it relative to the body (or reparents it)
/// takes effect on the next physics step.</item>
/// <item>Without one it is static scenery. A static collider that code moves (its transform or an
/// ancestor changes) is put at its new place on the next physics step.</item>
/// </list>
/// A trigger collider (<see cref="isTrigger"/>) never pushes or is pushed: its overlaps become
/// OnTriggerEnter, OnTriggerStay (each step) and OnTriggerExit. Solid colliders report
/// OnCollisionEnter. Events reach the components of the collider's object and of its rigid
/// body's object; see <see cref="PhysicsSystem"/> for the rules. The world scale of the object
/// (lossy scale) scales the shape. Main thread only.
/// </summary>
public abstract class Collider : Behaviour, ITrackedComponent
{
    private bool _isTrigger;

    // Simulation state, owned by the physics system; a copy made by Instantiate starts without it.
    [NonSerialized] internal PhysicsSystem? system;
    [NonSerialized] internal Rigidbody? owner;
    [NonSerialized] internal JRigidBody? staticBody;
    [NonSerialized] internal readonly List<RigidBodyShape> shapes = [];
    [NonSerialized] internal Transform? cachedTransform;
    [NonSerialized] internal int placedVersion;
    [NonSerialized] internal Vector3 placedScale;
    [NonSerialized] internal LocalPose placedPose;
    [NonSerialized] internal int staticSlot = -1;
    [NonSerialized] internal int triggerSlot = -1;

    /// <summary>
    /// When true, contacts become trigger events and are kept out of the solver. Changing it on a
    /// collider in the world rebuilds its shape at once.
    /// </summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value)
            {
                return;
            }
            _isTrigger = value;
            ShapeChanged();
        }
    }

    /// <summary>
    /// The rigid body this collider moves with: the one it is attached to while in the world,
    /// otherwise the nearest <see cref="Rigidbody"/> on its object or an ancestor. Null for a
    /// static collider.
    /// </summary>
    public virtual Rigidbody? attachedRigidbody => system is not null ? owner : GetComponentInParent<Rigidbody>();

    /// <summary>True while the collider is part of a physics world.</summary>
    public bool isInWorld => system is not null;

    /// <summary>
    /// The world-space box around the collider as of the last physics step (or its placement);
    /// a zero box while it is not in the world.
    /// </summary>
    public Bounds bounds
    {
        get
        {
            if (shapes.Count == 0)
            {
                return default;
            }
            var box = shapes[0].WorldBoundingBox;
            var result = new Bounds(box.Min, box.Max);
            for (int i = 1; i < shapes.Count; i++)
            {
                box = shapes[i].WorldBoundingBox;
                result = result.Encapsulate(new Bounds(box.Min, box.Max));
            }
            return result;
        }
    }

    /// <summary>
    /// Appends the Jitter shapes for this collider. <paramref name="scale"/> is the object's lossy
    /// scale; <paramref name="offset"/> and <paramref name="rotation"/> place the object's origin
    /// in the frame of the Jitter body the shapes go on.
    /// </summary>
    internal abstract void AppendShapes(List<RigidBodyShape> into, Vector3 scale, Vector3 offset, Quaternion rotation);

    /// <summary>False for colliders that can only be static scenery.</summary>
    internal virtual bool canAttachToBody => true;

    /// <summary>A shape setting changed: rebuild it when the collider is in the world.</summary>
    protected void ShapeChanged() => system?.RebuildCollider(this);

    /// <summary>Stores a shape setting and rebuilds the shape, unless the value is unchanged.</summary>
    protected void SetShape<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value))
        {
            return;
        }
        field = value;
        ShapeChanged();
    }

    /// <summary>The value when it is finite and not negative; otherwise a setter's argument error naming <paramref name="what"/>.</summary>
    protected static float NonNegative(float value, string what) =>
        float.IsFinite(value) && value >= 0f
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, $"{what} must be finite and not negative");

    /// <summary>The absolute value of each scale axis, kept above zero so that a flat object still has a shape.</summary>
    internal static Vector3 SafeScale(Vector3 scale) => Vector3.Max(Vector3.Abs(scale), new Vector3(MinimumExtent));

    /// <summary>The smallest extent a shape is given, in world units.</summary>
    internal const float MinimumExtent = 1e-4f;

    void ITrackedComponent.OnTrackedEnable(EngineHost host) => host.physics.AddCollider(this);

    void ITrackedComponent.OnTrackedDisable(EngineHost host) => system?.RemoveCollider(this);
}
