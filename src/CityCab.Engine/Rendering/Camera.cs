using System.Numerics;
using CityCab.Engine.Core;
using CityCab.Engine.Hosting;

namespace CityCab.Engine.Rendering;

/// <summary>
/// A view of the scene, looking along its object's +Z. Cameras are drawn in order of
/// <see cref="depth"/> (lowest first), those drawing into a <see cref="targetTexture"/> first. The one tagged "MainCamera" is <see cref="RenderRegistry.mainCamera"/>.
/// </summary>
public sealed class Camera : Behaviour, ITrackedComponent
{
    public const string MainCameraTag = "MainCamera";

    public bool orthographic { get; set; }

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float fieldOfView { get; set; } = 60f;

    /// <summary>Half the view height in world units (orthographic).</summary>
    public float orthographicSize { get; set; } = 5f;

    public float nearClipPlane { get; set; } = 0.3f;
    public float farClipPlane { get; set; } = 1000f;
    public Color backgroundColor { get; set; } = new(0.53f, 0.70f, 0.88f);
    public float depth { get; set; }

    /// <summary>Normalised viewport (x, y, width, height) with the origin at the bottom left.</summary>
    public Vector4 rect { get; set; } = new(0, 0, 1, 1);

    /// <summary>
    /// Where the camera draws: null for the window, else this texture. Cameras with a target are
    /// drawn before the window's cameras of the same frame, so the UI can show their picture.
    /// <see cref="rect"/> then applies within the texture.
    /// </summary>
    public RenderTexture? targetTexture { get; set; }

    /// <summary>Width over height of what the camera draws into, for a window of the given size.</summary>
    public float Aspect(int windowWidth, int windowHeight)
    {
        float w = targetTexture?.width ?? windowWidth, h = targetTexture?.height ?? windowHeight;
        Vector4 r = rect;
        if (r.Z > 0f && r.W > 0f)
        {
            w *= r.Z;
            h *= r.W;
        }
        return h > 0f ? w / h : 1f;
    }

    /// <summary>The view of this camera for the renderer.</summary>
    public RenderView ToRenderView() => new()
    {
        position = transform.position,
        rotation = transform.rotation,
        orthographic = orthographic,
        fieldOfView = fieldOfView,
        orthographicSize = orthographicSize,
        nearClip = nearClipPlane,
        farClip = farClipPlane,
        background = backgroundColor,
        viewport = rect,
    };

    void ITrackedComponent.OnTrackedEnable(EngineHost host) => host.rendering.Add(this);

    void ITrackedComponent.OnTrackedDisable(EngineHost host) => host.rendering.Remove(this);
}
