namespace CityCab.Engine.UI;

/// <summary>What one UI draw command draws.</summary>
public enum UiDrawKind
{
    /// <summary>A rectangle filled with a colour, or with part of a texture times a colour.</summary>
    Quad,
    /// <summary>One glyph of a text, placed by the engine's text layout.</summary>
    Glyph,
}
