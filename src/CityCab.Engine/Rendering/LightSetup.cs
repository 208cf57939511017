using System.Numerics;

namespace CityCab.Engine.Rendering;

/// <summary>The lighting of a frame: one directional light plus a flat ambient term.</summary>
public struct LightSetup
{
    /// <summary>Direction the light travels in (from the light toward the scene), normalised.</summary>
    public Vector3 direction;
    public Color color;
    public float intensity;
    public Color ambient;

    /// <summary>A soft late-afternoon sun, used when a scene has no light.</summary>
    public static LightSetup Default => new()
    {
        direction = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f)),
        color = new Color(1f, 0.97f, 0.9f),
        intensity = 1f,
        ambient = new Color(0.35f, 0.38f, 0.45f),
    };
}
