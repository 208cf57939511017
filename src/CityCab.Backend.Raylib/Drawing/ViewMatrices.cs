using System.Numerics;
using CityCab.Engine.Rendering;

namespace CityCab.Backend.Raylib.Drawing;

/// <summary>
/// Builds OpenGL view and projection matrices (row-vector System.Numerics form) from an engine
/// view. The engine is left-handed; OpenGL eye space is right-handed and looks down -Z. The view
/// matrix therefore mirrors Z: eye = (dot(p, right), dot(p, up), -dot(p, forward)). That mirror
/// is what turns the engine's clockwise front faces into OpenGL's counter-clockwise ones.
/// </summary>
internal static class ViewMatrices
{
    internal static Matrix4x4 View(in RenderView view)
    {
        Quaternion q = view.rotation;
        q = q.LengthSquared() < 1e-12f ? Quaternion.Identity : Quaternion.Normalize(q);
        Vector3 right = Vector3.Transform(Vector3.UnitX, q);
        Vector3 up = Vector3.Transform(Vector3.UnitY, q);
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, q);
        Vector3 p = view.position;
        return new Matrix4x4(
            right.X, up.X, -forward.X, 0f,
            right.Y, up.Y, -forward.Y, 0f,
            right.Z, up.Z, -forward.Z, 0f,
            -Vector3.Dot(right, p), -Vector3.Dot(up, p), Vector3.Dot(forward, p), 1f);
    }

    /// <summary>Projection with clip depth -w..w, as OpenGL expects. Degenerate clip values are repaired.</summary>
    internal static Matrix4x4 Projection(in RenderView view, float aspect, out float near, out float far)
    {
        near = view.nearClip > 0f ? view.nearClip : 0.01f;
        far = view.farClip > near ? view.farClip : near + 1000f;
        if (!(aspect > 0f) || float.IsInfinity(aspect))
        {
            aspect = 1f;
        }
        if (view.orthographic)
        {
            float halfHeight = view.orthographicSize > 0f ? view.orthographicSize : 5f;
            float halfWidth = halfHeight * aspect;
            return new Matrix4x4(
                1f / halfWidth, 0f, 0f, 0f,
                0f, 1f / halfHeight, 0f, 0f,
                0f, 0f, -2f / (far - near), 0f,
                0f, 0f, -(far + near) / (far - near), 1f);
        }
        float fov = Math.Clamp(view.fieldOfView, 1f, 179f) * (MathF.PI / 180f);
        float f = 1f / MathF.Tan(fov * 0.5f);
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / (near - far), -1f,
            0f, 0f, 2f * far * near / (near - far), 0f);
    }
}
