using System.Numerics;

namespace CityCab.Engine.Rendering;

/// <summary>
/// One camera's view of the world for a frame, in engine coordinates (left-handed, +Y up,
/// the camera looking along its local +Z). Built by the host from a <c>Camera</c>; the
/// backend turns it into OpenGL matrices.
/// </summary>
public struct RenderView
{
    /// <summary>Camera position in world space.</summary>
    public Vector3 position;
    /// <summary>Camera rotation in world space; the view looks along rotation * +Z.</summary>
    public Quaternion rotation;
    /// <summary>True for an orthographic projection.</summary>
    public bool orthographic;
    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float fieldOfView;
    /// <summary>Half the view height in world units (orthographic).</summary>
    public float orthographicSize;
    public float nearClip;
    public float farClip;
    /// <summary>Colour the target is cleared to before drawing.</summary>
    public Color background;
    /// <summary>Normalised viewport rectangle within the target (x, y, width, height), origin bottom-left.</summary>
    public Vector4 viewport;

    /// <summary>The direction the camera looks in.</summary>
    public readonly Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);
    /// <summary>The camera's up direction.</summary>
    public readonly Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);
}
