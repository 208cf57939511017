using System.Numerics;
using CityCab.Engine.Core;

namespace CityCab.Showcase;

/// <summary>Turns its object steadily about its own Y axis.</summary>
public sealed class Spin : Behaviour
{
    public float degreesPerSecond = 45f;

    protected override void Update() => transform.Rotate(new Vector3(0, degreesPerSecond * Time.deltaTime, 0));
}
