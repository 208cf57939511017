using System.Numerics;
using CityCab.Engine.Core;
using CityCab.Engine.Hosting;

namespace CityCab.Engine.Rendering;

/// <summary>
/// A view of the scene, looking along its object's +Z. Cameras are drawn in order of
/// <see cref="depth"/> (lowest first). The one tagged "MainCamera" is <see cref="RenderRegistry.mainCamera"/>.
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
