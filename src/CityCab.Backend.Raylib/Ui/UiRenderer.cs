using System.Numerics;
using CityCab.Backend.Raylib.Drawing;
using CityCab.Backend.Raylib.Offscreen;
using CityCab.Backend.Raylib.Replay;
using CityCab.Engine.Rendering;
using CityCab.Engine.Hosting;
using CityCab.Engine.UI;
using Microsoft.Extensions.Logging;
using Raylib_cs;
using EngineRect = CityCab.Engine.Core.Rect;
using Rl = Raylib_cs.Raylib;

namespace CityCab.Backend.Raylib.Ui;

/// <summary>
/// Draws a host's UI draw list into the window: quads (solid from the glyph page's white block,
/// small grey sprites from their copies in the same page, other pictures through the shared
/// texture cache) and glyphs at the positions the engine's text
/// layout chose, so measuring and drawing agree. Runs of commands under the same mask are drawn
/// inside one scissor rectangle. Glyphs of turned text sit along the turned line but stay
/// upright. Allocates nothing in steady frames (a new font size costs one rasterisation).
/// Main thread, inside a frame; create after the window, dispose before it.
/// </summary>
public sealed class UiRenderer : IDisposable
{
    private const int PageSize = 2048;

    private readonly List<GlyphPage> _pages = [];
    private readonly UiGlyphCache _glyphs;
    private readonly UiSpriteAtlas _sprites;
    private int _frame;
    private int _coverVersion = -1;
    private int _coverWidth, _coverHeight;
    private int _cover = -1;
    private bool _disposed;

    public UiRenderer(ILogger? logger = null)
    {
        _pages.Add(new GlyphPage(PageSize, withWhiteBlock: true));
        // The sprites' block is taken before any glyph, so it is always on the page with the white block.
        _sprites = new UiSpriteAtlas(_pages[0]);
        _glyphs = new UiGlyphCache(_pages, PageSize, logger);
    }

    /// <summary>Draws the UI of <paramref name="host"/>, if it has one.</summary>
    public void Draw(EngineHost host)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (host.GetSystem<UiSystem>() is not { } ui)
        {
            return;
        }
        _frame++;
        IReadOnlyList<UiDrawCommand> commands = ui.drawCommands;
        int first = 0;
        int cover = Cover(ui, commands);
        if (cover >= 0)
        {
            // A plain opaque backdrop over the whole window hides everything before it, and a
            // clear fills it far faster than a blended quad on a software renderer.
            Raw2D.ClearBackground(ColorConvert.ToRaylib(commands[cover].color));
            first = cover + 1;
        }
        bool scissor = false;
        EngineRect current = default;
        for (int i = first; i < commands.Count; i++)
        {
            UiDrawCommand cmd = commands[i];
            if (cmd.clipped != scissor || (cmd.clipped && cmd.clip != current))
            {
                if (scissor)
                {
                    Raw2D.EndScissor();
                }
                scissor = cmd.clipped;
                current = cmd.clip;
                if (scissor)
                {
                    int x = (int)MathF.Floor(current.xMin), y = (int)MathF.Floor(current.yMin);
                    Raw2D.BeginScissor(x, y, (int)MathF.Ceiling(current.xMax) - x, (int)MathF.Ceiling(current.yMax) - y);
                }
            }
            if (cmd.kind == UiDrawKind.Quad)
            {
                DrawQuad(cmd);
            }
            else
            {
                DrawGlyph(cmd);
            }
        }
        if (scissor)
        {
            Raw2D.EndScissor();
        }
    }

    /// <summary>The last command that is a solid, opaque, unclipped quad covering the whole window, or -1. Cached per draw list and window size.</summary>
    private int Cover(UiSystem ui, IReadOnlyList<UiDrawCommand> commands)
    {
        int width = Rl.GetRenderWidth(), height = Rl.GetRenderHeight();
        if (ui.drawListVersion == _coverVersion && width == _coverWidth && height == _coverHeight)
        {
            return _cover;
        }
        _coverVersion = ui.drawListVersion;
        _coverWidth = width;
        _coverHeight = height;
        _cover = -1;
        for (int i = commands.Count - 1; i >= 0; i--)
        {
            UiDrawCommand c = commands[i];
            if (c.kind == UiDrawKind.Quad && c.texture is null && !c.clipped && c.rotation == 0f && c.color.a >= 1f
                && c.rect.xMin <= 0f && c.rect.yMin <= 0f && c.rect.xMax >= width && c.rect.yMax >= height)
            {
                _cover = i;
                break;
            }
        }
        return _cover;
    }

    private void DrawQuad(in UiDrawCommand cmd)
    {
        Raylib_cs.Texture2D texture;
        Rectangle source;
        if (cmd.texture is { } stand && RenderTexture.OwnerOf(stand) is { } renderTexture
            && RenderTargetCache.Find(renderTexture) is { } target)
        {
            // A camera's picture: its rows are stored bottom first, so the source runs upward.
            texture = target.ColorTexture;
            Vector4 uv = cmd.uv;
            source = new Rectangle(uv.X * texture.Width, (1f - uv.W) * texture.Height, (uv.Z - uv.X) * texture.Width, -(uv.W - uv.Y) * texture.Height);
        }
        else if (cmd.texture is { } sprite && _sprites.TryGet(sprite, _frame, out texture, out Rectangle region))
        {
            // A sprite in the glyph page: drawn in the same batch as the panels and text around it.
            Vector4 uv = cmd.uv;
            source = new Rectangle(region.X + (uv.X * region.Width), region.Y + (uv.Y * region.Height), (uv.Z - uv.X) * region.Width, (uv.W - uv.Y) * region.Height);
        }
        else if (cmd.texture is { } engineTexture)
        {
            Vector4 uv = cmd.uv;
            // A picture drawn at its size or larger needs no mipmaps; drawn smaller it gets them, once.
            float wide = MathF.Abs(uv.Z - uv.X) * engineTexture.width, high = MathF.Abs(uv.W - uv.Y) * engineTexture.height;
            bool shrunk = cmd.rect.width < wide * 0.95f || cmd.rect.height < high * 0.95f;
            texture = GpuTextureCache.Get(engineTexture, shrunk);
            source = new Rectangle(uv.X * texture.Width, uv.Y * texture.Height, (uv.Z - uv.X) * texture.Width, (uv.W - uv.Y) * texture.Height);
        }
        else
        {
            // The white block of the first page: solid quads batch with the glyphs drawn from it.
            GlyphPage first = _pages[0];
            texture = first.Texture;
            source = first.WhiteRect;
        }
        EngineRect r = cmd.rect;
        Raylib_cs.Color tint = ColorConvert.ToRaylib(cmd.color);
        if (cmd.rotation == 0f)
        {
            Raw2D.TexturePro(texture, source, new Rectangle(r.x, r.y, r.width, r.height), Vector2.Zero, 0f, tint);
            return;
        }
        var dest = new Rectangle(r.x + r.width * 0.5f, r.y + r.height * 0.5f, r.width, r.height);
        Raw2D.TexturePro(texture, source, dest, new Vector2(r.width * 0.5f, r.height * 0.5f), cmd.rotation, tint);
    }

    private void DrawGlyph(in UiDrawCommand cmd)
    {
        if (cmd.face is null)
        {
            return;
        }
        GlyphSet set = _glyphs.Get(cmd.face, cmd.rasterHeight, _frame, out float scale);
        // Whole pixels keep small text sharp under bilinear sampling.
        var pen = new Vector2(MathF.Round(cmd.rect.x), MathF.Round(cmd.rect.y));
        set.DrawGlyph(set.GlyphIndex(cmd.codepoint), pen, scale, ColorConvert.ToRaylib(cmd.color));
    }

    /// <summary>Unloads the glyph pages. Idempotent; safe after the window closed.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        foreach (GlyphPage page in _pages)
        {
            page.Dispose();
        }
        _pages.Clear();
    }
}
