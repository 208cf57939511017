using CityCab.Engine.Core;
using CityCab.Engine.Physics;
using CityCab.Platform.Traffic;

namespace CityCab.Game.Tests.GameScene;

/// <summary>
/// Put on the taxi: counts the collisions that traffic cars begin with it, and notes which of the
/// taxi's own colliders they touched.
/// </summary>
internal sealed class TrafficCollisions : Behaviour
{
    public int count;
    public readonly HashSet<Collider> touched = [];

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!collision.collider.CompareTag(TrafficCar.Tag) && collision.rigidbody?.CompareTag(TrafficCar.Tag) != true)
        {
            return;
        }
        count++;
        foreach (ContactPoint c in collision.contacts)
        {
            touched.Add(c.thisCollider);
        }
    }
}
