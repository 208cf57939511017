using System.Numerics;
using CityCab.Engine.Core;

namespace CityCab.Showcase;

/// <summary>Circles the origin slowly, looking at the centre of the block (preview scene).</summary>
public sealed class OrbitCamera : Behaviour
{
    public float radius = 120f;
    public float height = 60f;
    public float degreesPerSecond = 6f;

    private float _angle = 35f;

    protected override void LateUpdate()
    {
        _angle += degreesPerSecond * Time.deltaTime;
        float a = _angle * MathF.PI / 180f;
        transform.position = new Vector3(MathF.Sin(a) * radius, height, -MathF.Cos(a) * radius);
        transform.LookAt(new Vector3(0, 4f, 0));
    }
}
