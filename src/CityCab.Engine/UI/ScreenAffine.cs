using System.Numerics;

namespace CityCab.Engine.UI;

/// <summary>
/// A 2D affine map: (x, y) to (a x + c y + tx, b x + d y + ty). Used from an element's local
/// space (y up) to screen pixels (y down), and back.
/// </summary>
internal readonly record struct ScreenAffine(float a, float b, float c, float d, float tx, float ty)
{
    /// <summary>From a world matrix (row-vector form, canvas world = screen pixels y up) to screen pixels y down.</summary>
    public static ScreenAffine FromWorld(in Matrix4x4 m, float screenHeight) =>
        new(m.M11, -m.M12, m.M21, -m.M22, m.M41, screenHeight - m.M42);

    public Vector2 Apply(Vector2 p) => new(a * p.X + c * p.Y + tx, b * p.X + d * p.Y + ty);

    /// <summary>True when the map only scales and moves (no rotation or skew).</summary>
    public bool isAxisAligned => MathF.Abs(b) < 1e-5f && MathF.Abs(c) < 1e-5f;

    /// <summary>The area scale's square root: how much lengths grow on average.</summary>
    public float uniformScale => MathF.Sqrt(MathF.Abs(a * d - b * c));

    /// <summary>The turn of the x axis on screen, degrees clockwise.</summary>
    public float rotationDegrees => MathF.Atan2(b, a) * (180f / MathF.PI);

    public ScreenAffine Inverse()
    {
        float det = a * d - b * c;
        if (MathF.Abs(det) < 1e-12f)
        {
            // A collapsed element: nothing maps into it.
            return new ScreenAffine(0, 0, 0, 0, float.NaN, float.NaN);
        }
        float ia = d / det, ib = -b / det, ic = -c / det, id = a / det;
        return new ScreenAffine(ia, ib, ic, id, -(ia * tx + ic * ty), -(ib * tx + id * ty));
    }
}
