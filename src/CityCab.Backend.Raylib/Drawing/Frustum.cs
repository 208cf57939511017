using System.Numerics;
using CityCab.Engine.Rendering;

namespace CityCab.Backend.Raylib.Drawing;

/// <summary>
/// The six planes of a view volume in world space, taken from a row-vector view-projection
/// matrix with OpenGL clip depth (-w..w). Planes are not normalised: only signs are tested.
/// </summary>
internal struct Frustum
{
    private Vector4 _left, _right, _bottom, _top, _near, _far;

    internal static Frustum FromViewProjection(in Matrix4x4 m)
    {
        // Clip coordinates are dot(point, column j) for a row vector, so each plane is a sum or
        // difference of the w column and one of the others (Gribb and Hartmann).
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum
        {
            _left = c4 + c1,
            _right = c4 - c1,
            _bottom = c4 + c2,
            _top = c4 - c2,
            _near = c4 + c3,
            _far = c4 - c3,
        };
    }

    /// <summary>False only when the box lies wholly outside one plane (conservative near corners).</summary>
    internal readonly bool Intersects(in Bounds box)
    {
        return Inside(_left, box) && Inside(_right, box) && Inside(_bottom, box)
            && Inside(_top, box) && Inside(_near, box) && Inside(_far, box);
    }

    private static bool Inside(Vector4 plane, in Bounds box)
    {
        // The corner furthest along the plane normal decides.
        float x = plane.X >= 0f ? box.max.X : box.min.X;
        float y = plane.Y >= 0f ? box.max.Y : box.min.Y;
        float z = plane.Z >= 0f ? box.max.Z : box.min.Z;
        return plane.X * x + plane.Y * y + plane.Z * z + plane.W >= 0f;
    }
}
