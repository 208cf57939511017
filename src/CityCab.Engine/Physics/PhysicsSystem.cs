using System.Numerics;
using CityCab.Engine.Hosting;
using Jitter2;
using Microsoft.Extensions.Logging;

namespace CityCab.Engine.Physics;

/// <summary>
/// A host's physics world, on Jitter2. Reached through <c>host.physics</c>, created with the first
/// collider or rigid body. What it does on each fixed step (60 Hz through the host's accumulator;
/// a time scale of 0 runs none), after the components' FixedUpdate:
/// <list type="number">
/// <item>Static colliders whose transforms moved are put at their new places; kinematic bodies
/// get the velocity that carries them to their transforms; dynamic bodies whose transforms code
/// moved are teleported there; the forces collected since the last step are applied.</item>
/// <item>The world steps (single-threaded, so contacts and events come in a fixed order).</item>
/// <item>Dynamic bodies write their new poses to their transforms.</item>
/// <item>Events go out, in this order: trigger exits, trigger enters, trigger stays, collision
/// enters.</item>
/// </list>
/// Triggers: a trigger collider overlapping another collider is one pair, reported with
/// OnTriggerEnter on the first step it overlaps, OnTriggerStay on each later step it still does,
/// and OnTriggerExit on the first step it no longer does. A pair counts only when at least one of
/// the two moves with a rigid body (dynamic or kinematic; two static colliders never report), the
/// two are not parts of one body, and their layers collide. A collider that leaves the world
/// (disabled, deactivated, destroyed, or rebuilt as something that no longer qualifies) ends its
/// pairs: on the next step the other side gets OnTriggerExit with it. Overlaps are tested on
/// current poses every step, so a body asleep inside a trigger keeps getting OnTriggerStay.
/// <para>Collisions: OnCollisionEnter when two solid colliders start touching (at least one of them
/// on a dynamic body), once per pair of colliders until they part: until they have gone without
/// contact for <see cref="collisionReleaseTime"/>, or one of them left the world. <see cref="Collision"/> carries
/// the contact points, the other collider and the relative velocity.</para>
/// <para>Each event goes to both sides: to every enabled component overriding the hook on the
/// collider's object, and on its rigid body's object when that is another one. The argument is
/// always the other side's collider. Tags and layers are those of the collider's object.</para>
/// <para>Queries (<see cref="Raycast(Vector3, Vector3, out RaycastHit, float, int, QueryTriggerInteraction)"/>) see
/// the world as of the last step, plus colliders added since. Main thread only; no member allocates
/// in steady play.</para>
/// </summary>
public sealed partial class PhysicsSystem : HostSystem, IDisposable
{
    /// <summary>A layer mask with every layer.</summary>
    public const int AllLayers = ~0;

    private readonly EngineHost _host;
    private readonly World _world;
    private readonly ILogger _log;
    private readonly uint[] _layerCollisions = new uint[32];
    private bool _disposed;

    internal PhysicsSystem(EngineHost host)
    {
        _host = host;
        _log = host.LoggerFor(typeof(PhysicsSystem));
        Array.Fill(_layerCollisions, uint.MaxValue);
        _world = new World
        {
            BroadPhaseFilter = new ContactFilter(this),
        };
        _rayPre = RayPreFilter;
        _rayPost = RayPostFilter;
    }

    /// <summary>
    /// The physics world of <paramref name="host"/>, created on first use (the first collider or rigid
    /// body that becomes active creates it).
    /// </summary>
    public static PhysicsSystem For(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.GetSystem<PhysicsSystem>() ?? host.AddSystem(new PhysicsSystem(host));
    }

    /// <summary>Gravity in world units per second squared; (0, -9.81, 0) by default.</summary>
    public Vector3 gravity
    {
        get => _world.Gravity;
        set => _world.Gravity = value;
    }

    /// <summary>
    /// A kinematic body whose transform moved further than this within one step is teleported
    /// rather than swept there at speed (a respawned traffic car does not ram what stands between).
    /// 5 world units by default, which is 300 units per second at 60 Hz.
    /// </summary>
    public float kinematicTeleportDistance { get; set; } = 5f;

    /// <summary>
    /// How long (seconds of physics time) two colliders must go without contact before they count as
    /// parted, so that touching again is a new collision. A resting contact drops its points for a
    /// step or a few as bodies settle or a kinematic body is re-placed by a hair; this keeps it one
    /// collision. 0.3 s by default; 0 parts a pair on the first step without contact.
    /// </summary>
    public float collisionReleaseTime
    {
        get => _collisionReleaseTime;
        set => _collisionReleaseTime = float.IsFinite(value) ? MathF.Max(0f, value) : _collisionReleaseTime;
    }

    private float _collisionReleaseTime = 0.3f;

    /// <summary>Physics steps run since the world was created.</summary>
    public long stepCount { get; private set; }

    /// <summary>Colliders in the world.</summary>
    public int colliderCount { get; private set; }

    /// <summary>Rigid bodies in the world.</summary>
    public int bodyCount => _bodies.Count;

    /// <summary>
    /// Makes colliders on two layers pass through each other (or collide again). It applies to
    /// solid contacts and trigger pairs alike, and to pairs that begin after the call.
    /// </summary>
    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        if (ignore)
        {
            _layerCollisions[layer1] &= ~(1u << layer2);
            _layerCollisions[layer2] &= ~(1u << layer1);
        }
        else
        {
            _layerCollisions[layer1] |= 1u << layer2;
            _layerCollisions[layer2] |= 1u << layer1;
        }
    }

    /// <summary>True when colliders on the two layers pass through each other.</summary>
    public bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        return (_layerCollisions[layer1] & (1u << layer2)) == 0;
    }

    internal bool LayersCollide(int layer1, int layer2) => (_layerCollisions[layer1 & 31] & (1u << (layer2 & 31))) != 0;

    private static void CheckLayer(int layer)
    {
        if ((uint)layer > 31)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are 0 to 31");
        }
    }

    protected internal override void Shutdown(EngineHost host) => Dispose();

    /// <summary>Releases the Jitter world. The host calls this when it shuts down.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        _world.Dispose();
    }
}
