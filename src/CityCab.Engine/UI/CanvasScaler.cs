using System.Numerics;

namespace CityCab.Engine.UI;

/// <summary>
/// Sizes a root canvas for the screen. With <see cref="ScaleMode.ScaleWithScreenSize"/> the
/// canvas keeps about the <see cref="referenceResolution"/> in canvas units: the scale is the
/// screen-to-reference ratio of the width and of the height, blended in log space by
/// <see cref="matchWidthOrHeight"/> (0 follows the width, 1 the height, 0.5 their geometric mean).
/// With <see cref="ScaleMode.ConstantPixelSize"/> the scale is <see cref="scaleFactor"/>.
/// Read by the UI each frame before layout; a change of screen size relayouts the canvas.
/// </summary>
public sealed class CanvasScaler : UIBehaviour
{
    /// <summary>How the scale is chosen.</summary>
    public enum ScaleMode
    {
        ConstantPixelSize,
        ScaleWithScreenSize,
    }

    public ScaleMode uiScaleMode { get; set; } = ScaleMode.ScaleWithScreenSize;

    /// <summary>The screen size the layout was designed for, in pixels.</summary>
    public Vector2 referenceResolution { get; set; } = new(800f, 600f);

    /// <summary>0: scale by the width ratio; 1: by the height ratio; between: blended in log space.</summary>
    public float matchWidthOrHeight { get; set; }

    /// <summary>The scale in <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float scaleFactor { get; set; } = 1f;

    /// <summary>The canvas scale for a screen of that size.</summary>
    public float ComputeScale(float screenWidth, float screenHeight)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize)
        {
            return MathF.Max(0.0001f, scaleFactor);
        }
        Vector2 reference = referenceResolution;
        if (reference.X <= 0f || reference.Y <= 0f || screenWidth <= 0f || screenHeight <= 0f)
        {
            return 1f;
        }
        float logWidth = MathF.Log2(screenWidth / reference.X);
        float logHeight = MathF.Log2(screenHeight / reference.Y);
        float blend = logWidth + (logHeight - logWidth) * Math.Clamp(matchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, blend);
    }
}
