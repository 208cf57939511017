namespace CityCab.Engine.Text;

/// <summary>The style of a text label's font.</summary>
public enum FontStyle
{
    Normal,
    Bold,
    Italic,
    BoldAndItalic,
}
