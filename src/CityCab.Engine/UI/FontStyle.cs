namespace CityCab.Engine.UI;

/// <summary>The style of a text label's font.</summary>
public enum FontStyle
{
    Normal,
    Bold,
    Italic,
    BoldAndItalic,
}
