using System.Numerics;
using CityCab.Engine.Core;

namespace CityCab.Showcase.City;

/// <summary>
/// Flies the camera in a slow ellipse over the city, looking down ahead of itself, and keeps
/// <see cref="groundPoint"/> on the ground where it looks (traffic gathers round that point).
/// </summary>
public sealed class CityFlyover : Behaviour
{
    public Vector3 centre = new(-10f, -55f, 0f);
    public float radiusX = 150f;
    public float radiusZ = 130f;
    public float height = 55f;
    public float degreesPerSecond = 4f;

    /// <summary>Moved each frame to the ground point the camera looks at.</summary>
    public Transform? groundPoint;

    private float _angle = 200f;

    protected override void LateUpdate()
    {
        _angle += degreesPerSecond * Time.deltaTime;
        float a = _angle * MathF.PI / 180f;
        var position = new Vector3(centre.X + MathF.Sin(a) * radiusX, centre.Y + height, centre.Z + MathF.Cos(a) * radiusZ);
        // Look inward and ahead, at a point part way to the centre.
        float ahead = a + 0.5f;
        var look = new Vector3(centre.X + MathF.Sin(ahead) * radiusX * 0.45f, centre.Y, centre.Z + MathF.Cos(ahead) * radiusZ * 0.45f);
        transform.position = position;
        transform.LookAt(look);
        if (groundPoint is not null)
        {
            groundPoint.position = look;
        }
    }
}
