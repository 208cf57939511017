namespace CityCab.Engine.Text;

/// <summary>One laid-out line: its glyphs (a range of the generator's glyph list), its top and height, y down.</summary>
public readonly record struct TextLine(int firstGlyph, int glyphCount, float top, float height, float width);
