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
}
