using System.Numerics;
using CityCab.Engine.Rendering;

namespace CityCab.Engine.Text;

/// <summary>
/// Everything that decides how a text is laid out, besides the text itself. Compared by value,
/// so a label recomputes its glyphs only when one of these (or its text) changed. Sizes are in
/// the units of the rectangle the text fills (canvas units): a font size is pixels per em there.
/// </summary>
public readonly record struct TextGenerationSettings
{
    public Font font { get; init; }
    public int fontSize { get; init; }
    public FontStyle fontStyle { get; init; }

    /// <summary>Multiplier of the font's line height between consecutive baselines.</summary>
    public float lineSpacing { get; init; }
    public bool richText { get; init; }
    public TextAnchor alignment { get; init; }

    /// <summary>Align lines by the ink of their first and last glyph instead of their advance box.</summary>
    public bool alignByGeometry { get; init; }
    public HorizontalWrapMode horizontalOverflow { get; init; }
    public VerticalWrapMode verticalOverflow { get; init; }

    /// <summary>Use the largest whole size between the minimum and the maximum at which the text fits.</summary>
    public bool resizeTextForBestFit { get; init; }
    public int resizeTextMinSize { get; init; }
    public int resizeTextMaxSize { get; init; }
    public Color color { get; init; }

    /// <summary>Width and height of the rectangle the text is laid out in.</summary>
    public Vector2 generationExtents { get; init; }
}
