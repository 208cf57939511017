using System.Numerics;
using CityCab.Engine.Rendering;

namespace CityCab.Engine.Text;

/// <summary>
/// One glyph as laid out: its codepoint, the face and em size it is drawn with, its colour, and
/// the top-left corner of its line box at that size (the baseline minus the face's ascent), in
/// the text rectangle's space: x right and y down from the rectangle's top-left corner.
/// </summary>
public readonly record struct GlyphPlacement(int codepoint, Vector2 position, float size, FontFace face, Color color);
