using System.Numerics;
using CityCab.Engine.Rendering;
using CityCab.Engine.Text;
using Rect = CityCab.Engine.Core.Rect;

namespace CityCab.Engine.UI;

/// <summary>
/// One thing the UI draws, in screen pixels with the origin at the top left, back to front.
/// <para>
/// A quad covers <see cref="rect"/> with the texture's part <see cref="uv"/> (u0, v0, u1, v1;
/// v down from the top row; the whole texture is (0, 0, 1, 1)) times <see cref="color"/>, or with
/// the colour alone when there is no texture. A non-zero <see cref="rotation"/> (degrees,
/// clockwise on screen) turns it about the rectangle's centre. Quads that are not turned arrive
/// already cut to their mask.
/// </para>
/// <para>
/// A glyph draws <see cref="codepoint"/> of <see cref="face"/> rasterised at
/// <see cref="rasterHeight"/> pixels (ascent to descent), with the top-left of its line box at
/// <see cref="rect"/>'s position (its size is the em size and raster height, for culling),
/// turned by <see cref="rotation"/> about that point.
/// </para>
/// <para>
/// When <see cref="clipped"/> is set the command lies under a mask and the backend clips it to
/// <see cref="clip"/> (screen pixels); consecutive commands share the same mask rectangle.
/// </para>
/// </summary>
public readonly record struct UiDrawCommand(
    UiDrawKind kind,
    Rect rect,
    float rotation,
    Vector4 uv,
    Texture2D? texture,
    Color color,
    int codepoint,
    FontFace? face,
    float rasterHeight,
    Rect clip,
    bool clipped);
