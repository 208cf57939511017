using CityCab.Engine.Hosting;

namespace CityCab.Engine.Physics;

/// <summary>Reaches a host's physics world as <c>host.physics</c>.</summary>
public static class PhysicsHostExtensions
{
    extension(EngineHost host)
    {
        /// <summary>The host's physics world: rigid bodies, colliders, contact events and raycasts. Created on first use. Same as <see cref="PhysicsSystem.For"/>.</summary>
        public PhysicsSystem physics => PhysicsSystem.For(host);
    }
}
