using System.Numerics;

namespace CityCab.Engine.UI.Adaptive;

/// <summary>A rectangle's anchor corners as one state keeps them. Each state owns its own.</summary>
public sealed class Anchors
{
    /// <summary>The lower-left anchor.</summary>
    public Vector2 Min { get; set; } = Vector2.Zero;

    /// <summary>The upper-right anchor.</summary>
    public Vector2 Max { get; set; } = Vector2.One;
}
