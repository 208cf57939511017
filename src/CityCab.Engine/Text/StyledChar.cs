using CityCab.Engine.Rendering;

namespace CityCab.Engine.Text;

/// <summary>One character of a text after markup is taken out: its codepoint and the style in force.</summary>
internal struct StyledChar
{
    public int codepoint;
    public FontStyle style;
    /// <summary>Em size from a size tag, or 0 for the label's size.</summary>
    public float size;
    public bool hasColor;
    public Color color;
}
