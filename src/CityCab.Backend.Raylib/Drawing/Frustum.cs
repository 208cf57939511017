using System.Numerics;
using CityCab.Engine.Rendering;

namespace CityCab.Backend.Raylib.Drawing;

/// <summary>
/// The six planes of a view volume in world space, taken from a row-vector view-projection
/// matrix with OpenGL clip depth (-w..w), and the world box round its eight corners. Planes are
/// not normalised: only signs are tested.
/// </summary>
internal struct Frustum
{
    private Vector4 _left, _right, _bottom, _top, _near, _far;
    private Vector3 _min, _max;

    internal static Frustum FromViewProjection(in Matrix4x4 m)
    {
        // Clip coordinates are dot(point, column j) for a row vector, so each plane is a sum or
        // difference of the w column and one of the others (Gribb and Hartmann).
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        var frustum = new Frustum
        {
            _left = c4 + c1,
            _right = c4 - c1,
            _bottom = c4 + c2,
            _top = c4 - c2,
            _near = c4 + c3,
            _far = c4 - c3,
            _min = new Vector3(float.NegativeInfinity),
            _max = new Vector3(float.PositiveInfinity),
        };
        if (Matrix4x4.Invert(m, out Matrix4x4 inverse))
        {
            var min = new Vector3(float.PositiveInfinity);
            var max = new Vector3(float.NegativeInfinity);
            for (int corner = 0; corner < 8; corner++)
            {
                var clip = new Vector4((corner & 1) == 0 ? -1f : 1f, (corner & 2) == 0 ? -1f : 1f, (corner & 4) == 0 ? -1f : 1f, 1f);
                Vector4 world = Vector4.Transform(clip, inverse);
                var point = new Vector3(world.X, world.Y, world.Z) / world.W;
                min = Vector3.Min(min, point);
                max = Vector3.Max(max, point);
            }
            if (float.IsFinite(min.X + min.Y + min.Z + max.X + max.Y + max.Z))
            {
                frustum._min = min;
                frustum._max = max;
            }
        }
        return frustum;
    }

    /// <summary>
    /// False when the box lies wholly outside one plane, or outside the box round the volume's
    /// corners: the planes alone keep boxes beyond a corner of a view turned against the world's
    /// axes (a heading-up map), the corners' box alone keeps those beside its slanted sides.
    /// </summary>
    internal readonly bool Intersects(in Bounds box)
    {
        return box.max.X >= _min.X && box.min.X <= _max.X && box.max.Y >= _min.Y && box.min.Y <= _max.Y
            && box.max.Z >= _min.Z && box.min.Z <= _max.Z
            && Inside(_left, box) && Inside(_right, box) && Inside(_bottom, box)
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
