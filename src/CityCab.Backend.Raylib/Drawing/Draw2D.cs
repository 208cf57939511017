using System.Numerics;
using CityCab.Backend.Raylib.Replay;
using Raylib_cs;
using EngineColor = CityCab.Engine.Rendering.Color;
using EngineTexture = CityCab.Engine.Rendering.Texture2D;

namespace CityCab.Backend.Raylib.Drawing;

/// <summary>
/// Screen-space 2D drawing in pixels, origin top-left, into raylib's batch. Main thread,
/// inside a frame (or a render target's Begin/End). Nothing here allocates per call.
/// </summary>
public static class Draw2D
{
    /// <summary>A filled rectangle.</summary>
    public static void Rect(float x, float y, float w, float h, EngineColor color)
    {
        if (color.a <= 0f || w <= 0f || h <= 0f)
        {
            return;
        }
        Raw2D.RectangleRec(new Rectangle(x, y, w, h), ColorConvert.ToRaylib(color));
    }

    /// <summary>
    /// An engine texture stretched over the rectangle, multiplied by <paramref name="tint"/>.
    /// The texture is uploaded on first use and again after it changes (its version), which
    /// costs one upload; otherwise this is one batched quad.
    /// </summary>
    public static void Texture(EngineTexture texture, float x, float y, float w, float h, EngineColor tint) =>
        Texture(texture, x, y, w, h, tint, new Vector4(0f, 0f, 1f, 1f));

    /// <summary>
    /// Part of an engine texture, given as a normalised rectangle (u, v, width, height; v down
    /// from the top row), stretched over the rectangle. For sprite sheets and partly filled bars.
    /// </summary>
    public static void Texture(EngineTexture texture, float x, float y, float w, float h, EngineColor tint, Vector4 uvRect)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (tint.a <= 0f || w <= 0f || h <= 0f)
        {
            return;
        }
        Raylib_cs.Texture2D gpu = GpuTextureCache.Get(texture);
        var source = new Rectangle(uvRect.X * gpu.Width, uvRect.Y * gpu.Height, uvRect.Z * gpu.Width, uvRect.W * gpu.Height);
        Raw2D.TexturePro(gpu, source, new Rectangle(x, y, w, h), Vector2.Zero, 0f, ColorConvert.ToRaylib(tint));
    }

    /// <summary>What a render target holds, stretched over the rectangle, upright.</summary>
    public static void Target(RenderTarget target, float x, float y, float w, float h, EngineColor tint)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (tint.a <= 0f || w <= 0f || h <= 0f)
        {
            return;
        }
        Raylib_cs.Texture2D gpu = target.ColorTexture;
        // Render textures are stored bottom row first: a negative source height flips them.
        var source = new Rectangle(0f, 0f, gpu.Width, -gpu.Height);
        Raw2D.TexturePro(gpu, source, new Rectangle(x, y, w, h), Vector2.Zero, 0f, ColorConvert.ToRaylib(tint));
    }
}
