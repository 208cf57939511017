using System.Numerics;
using CityCab.Engine.Core;

namespace CityCab.Engine.Tests.Physics;

/// <summary>Moves its transform by a fixed velocity on every physics step (how a traffic car drives a kinematic body).</summary>
internal sealed class TransformMover : Behaviour
{
    public Vector3 velocity;

    protected override void FixedUpdate() => transform.position += velocity * Time.deltaTime;
}

/// <summary>Runs callbacks on every physics step and every frame.</summary>
internal sealed class StepProbe : Behaviour
{
    public Action? fixedUpdate;
    public Action? update;

    protected override void FixedUpdate() => fixedUpdate?.Invoke();

    protected override void Update() => update?.Invoke();
}
