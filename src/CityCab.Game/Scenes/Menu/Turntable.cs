using System.Numerics;
using CityCab.Engine.Core;

namespace CityCab.Game.Scenes.Menu;

/// <summary>The garage's platform: turns slowly about its own upright axis in game time. Allocates nothing.</summary>
public sealed class Turntable : Behaviour
{
    public float degreesPerSecond = 14f;

    protected override void Update() => transform.Rotate(new Vector3(0, degreesPerSecond * Time.deltaTime, 0));
}
