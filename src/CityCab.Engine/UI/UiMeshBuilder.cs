using System.Numerics;
using CityCab.Engine.Rendering;
using CityCab.Engine.Text;
using Rect = CityCab.Engine.Core.Rect;

namespace CityCab.Engine.UI;

/// <summary>
/// What a graphic draws into while its canvas's draw list is rebuilt: quads and glyphs given in
/// the element's local space (y up, as its <see cref="RectTransform.rect"/>), turned into screen
/// commands, clipped by the masks above the element. Only valid inside
/// <see cref="Graphic.OnPopulate"/>. Allocates nothing once the canvas's list has grown.
/// </summary>
public sealed class UiMeshBuilder
{
    private List<UiDrawCommand> _target = null!;
    private ScreenAffine _map;
    private Rect _clip;
    private bool _clipped;
    private Color _tint;

    internal void Begin(List<UiDrawCommand> target, ScreenAffine map, Rect clip, bool clipped, Color tint)
    {
        _target = target;
        _map = map;
        _clip = clip;
        _clipped = clipped;
        _tint = tint;
    }

    /// <summary>The factor from canvas units to screen pixels at this element (for picking raster sizes).</summary>
    public float pixelScale => _map.uniformScale;

    /// <summary>
    /// A rectangle in local space, filled with the texture's part <paramref name="uv"/>
    /// (u0, v0, u1, v1, v down from the top row) times <paramref name="color"/>, or with the
    /// colour alone when <paramref name="texture"/> is null.
    /// </summary>
    public void AddQuad(Rect local, Vector4 uv, Texture2D? texture, Color color)
    {
        color *= _tint;
        if (color.a <= 0f || local.width <= 0f || local.height <= 0f)
        {
            return;
        }
        if (!_map.isAxisAligned)
        {
            AddTurnedQuad(local, uv, texture, color);
            return;
        }
        // The local top-left corner is (xMin, yMax) because local space is y up.
        Vector2 p0 = _map.Apply(new Vector2(local.xMin, local.yMax));
        Vector2 p1 = _map.Apply(new Vector2(local.xMax, local.yMin));
        float u0 = uv.X, v0 = uv.Y, u1 = uv.Z, v1 = uv.W;
        if (p1.X < p0.X)
        {
            (p0.X, p1.X) = (p1.X, p0.X);
            (u0, u1) = (u1, u0);
        }
        if (p1.Y < p0.Y)
        {
            (p0.Y, p1.Y) = (p1.Y, p0.Y);
            (v0, v1) = (v1, v0);
        }
        if (_clipped)
        {
            float w = p1.X - p0.X, h = p1.Y - p0.Y;
            float x0 = MathF.Max(p0.X, _clip.xMin), y0 = MathF.Max(p0.Y, _clip.yMin);
            float x1 = MathF.Min(p1.X, _clip.xMax), y1 = MathF.Min(p1.Y, _clip.yMax);
            if (x1 <= x0 || y1 <= y0)
            {
                return;
            }
            // The texture coordinates shrink with the rectangle so the picture does not squash.
            float du = u1 - u0, dv = v1 - v0;
            float nu0 = u0 + du * (x0 - p0.X) / w, nu1 = u0 + du * (x1 - p0.X) / w;
            float nv0 = v0 + dv * (y0 - p0.Y) / h, nv1 = v0 + dv * (y1 - p0.Y) / h;
            (u0, u1, v0, v1) = (nu0, nu1, nv0, nv1);
            p0 = new Vector2(x0, y0);
            p1 = new Vector2(x1, y1);
        }
        // The mask goes along although the quad is already cut, so the backend keeps quads and
        // glyphs under one mask in one scissor run.
        _target.Add(new UiDrawCommand(UiDrawKind.Quad, new Rect(p0.X, p0.Y, p1.X - p0.X, p1.Y - p0.Y), 0f,
            new Vector4(u0, v0, u1, v1), texture, color, 0, null, 0f, _clip, _clipped));
    }

    private void AddTurnedQuad(Rect local, Vector4 uv, Texture2D? texture, Color color)
    {
        // Turned quads are cut by the backend's scissor rectangle, not here.
        Vector2 centre = _map.Apply(local.center);
        float sx = new Vector2(_map.a, _map.b).Length(), sy = new Vector2(_map.c, _map.d).Length();
        float w = local.width * sx, h = local.height * sy;
        _target.Add(new UiDrawCommand(UiDrawKind.Quad, new Rect(centre.X - w * 0.5f, centre.Y - h * 0.5f, w, h), _map.rotationDegrees,
            uv, texture, color, 0, null, 0f, _clip, _clipped));
    }

    /// <summary>
    /// One glyph whose line box has its top-left corner at <paramref name="localTopLeft"/> (local
    /// space, y up), drawn at <paramref name="emSize"/> canvas units per em.
    /// </summary>
    public void AddGlyph(Vector2 localTopLeft, int codepoint, FontFace face, float emSize, Color color)
    {
        ArgumentNullException.ThrowIfNull(face);
        color *= _tint;
        if (color.a <= 0f)
        {
            return;
        }
        Vector2 p = _map.Apply(localTopLeft);
        float scale = _map.uniformScale;
        float raster = face.RasterHeight(emSize * scale);
        if (raster < 0.5f)
        {
            return;
        }
        var box = new Rect(p.X, p.Y, emSize * scale, raster);
        if (_clipped && (box.xMax <= _clip.xMin || box.xMin >= _clip.xMax || box.yMax <= _clip.yMin || box.yMin >= _clip.yMax))
        {
            return;
        }
        float rotation = _map.isAxisAligned ? 0f : _map.rotationDegrees;
        _target.Add(new UiDrawCommand(UiDrawKind.Glyph, box, rotation, default, null, color, codepoint, face, raster, _clip, _clipped));
    }
}
