using CityCab.Engine.Physics;

namespace CityCab.Engine.Hosting;

public partial class EngineHost
{
    private PhysicsSystem? _physics;

    /// <summary>
    /// The host's physics world: rigid bodies, colliders, contact events and raycasts. Created on
    /// first use (the first collider or rigid body that becomes active creates it).
    /// </summary>
    public PhysicsSystem physics => _physics ??= AddSystem(new PhysicsSystem(this));

    /// <summary>
    /// Game time the fixed steps still owe; while a fixed step runs it includes that step. The
    /// physics system reads it to blend interpolated bodies by how far a frame is into the next tick.
    /// </summary>
    internal double fixedStepAccumulator => _fixedAccumulator;
}
