/*
 * Repacks a colour for raylib; the float-to-byte scaling happens in the engine's ToBytes, so
 * rounding is decided there.
 */
using EngineColor = CityCab.Engine.Rendering.Color;
using RlColor = Raylib_cs.Color;

namespace CityCab.Backend.Raylib.Drawing;

/// <summary>Engine colours (floats 0..1) to raylib's byte colours.</summary>
internal static class ColorConvert
{
    internal static RlColor ToRaylib(EngineColor color)
    {
        var (r, g, b, a) = color.ToBytes();
        return new RlColor(r, g, b, a);
    }
}
