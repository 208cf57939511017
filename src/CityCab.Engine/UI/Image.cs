using System.Numerics;
using CityCab.Engine.Rendering;
using Rect = CityCab.Engine.Core.Rect;

namespace CityCab.Engine.UI;

/// <summary>
/// Draws a sprite (or a plain colour without one) over its rectangle: whole
/// (<see cref="Type.Simple"/>), with the sprite's border kept unstretched
/// (<see cref="Type.Sliced"/>), or partly, by <see cref="fillAmount"/> from one side
/// (<see cref="Type.Filled"/>: a progress bar). As a layout element it asks for the sprite's
/// size. Main thread only.
/// </summary>
public sealed class Image : Graphic, ILayoutElement
{
    /// <summary>How the sprite covers the rectangle.</summary>
    public enum Type
    {
        Simple,
        Sliced,
        Filled,
    }

    /// <summary>The direction a filled image fills in.</summary>
    public enum FillMethod
    {
        Horizontal,
        Vertical,
    }

    /// <summary>Where a horizontal fill starts.</summary>
    public enum OriginHorizontal
    {
        Left,
        Right,
    }

    /// <summary>Where a vertical fill starts.</summary>
    public enum OriginVertical
    {
        Bottom,
        Top,
    }

    private Sprite? _sprite;
    private Type _type;
    private FillMethod _fillMethod;
    private int _fillOrigin;
    private float _fillAmount = 1f;
    private bool _fillCenter = true;
    private bool _preserveAspect;

    /// <summary>The picture; null draws the colour alone.</summary>
    public Sprite? sprite
    {
        get => _sprite;
        set
        {
            if (_sprite == value)
            {
                return;
            }
            _sprite = value;
            SetLayoutDirty();
        }
    }

    public Type type
    {
        get => _type;
        set
        {
            if (_type == value)
            {
                return;
            }
            _type = value;
            SetVerticesDirty();
        }
    }

    public FillMethod fillMethod
    {
        get => _fillMethod;
        set
        {
            if (_fillMethod == value)
            {
                return;
            }
            _fillMethod = value;
            SetVerticesDirty();
        }
    }

    /// <summary>The side a fill starts from: 0 left (or bottom), 1 right (or top); see <see cref="OriginHorizontal"/>.</summary>
    public int fillOrigin
    {
        get => _fillOrigin;
        set
        {
            if (_fillOrigin == value)
            {
                return;
            }
            _fillOrigin = value;
            SetVerticesDirty();
        }
    }

    /// <summary>How much of a filled image shows, 0..1 (values outside are clamped).</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set
        {
            value = Math.Clamp(value, 0f, 1f);
            if (_fillAmount == value)
            {
                return;
            }
            _fillAmount = value;
            if (_type == Type.Filled)
            {
                SetVerticesDirty();
            }
        }
    }

    /// <summary>For a sliced image: draw the middle part (false leaves a frame).</summary>
    public bool fillCenter
    {
        get => _fillCenter;
        set
        {
            if (_fillCenter == value)
            {
                return;
            }
            _fillCenter = value;
            SetVerticesDirty();
        }
    }

    /// <summary>For a simple image: keep the sprite's proportions, centred in the rectangle.</summary>
    public bool preserveAspect
    {
        get => _preserveAspect;
        set
        {
            if (_preserveAspect == value)
            {
                return;
            }
            _preserveAspect = value;
            SetVerticesDirty();
        }
    }

    /// <summary>The texture drawn, or null.</summary>
    public Texture2D? mainTexture => _sprite?.texture;

    protected internal override void OnPopulate(UiMeshBuilder builder)
    {
        Rect r = rectTransform.rect;
        Color c = drawColor;
        Texture2D? texture = _sprite?.texture;
        Vector4 uv = _sprite?.uv ?? new Vector4(0f, 0f, 1f, 1f);
        switch (_type)
        {
            case Type.Sliced when _sprite is not null && _sprite.border != Vector4.Zero:
                Sliced(builder, r, _sprite, c);
                break;
            case Type.Filled:
                Filled(builder, r, uv, texture, c);
                break;
            default:
                builder.AddQuad(_preserveAspect && _sprite is not null ? Fit(r, _sprite.rect.size) : r, uv, texture, c);
                break;
        }
    }

    private static Rect Fit(Rect r, Vector2 size)
    {
        if (size.X <= 0f || size.Y <= 0f || r.width <= 0f || r.height <= 0f)
        {
            return r;
        }
        float scale = MathF.Min(r.width / size.X, r.height / size.Y);
        Vector2 s = size * scale;
        return new Rect(r.center.X - s.X * 0.5f, r.center.Y - s.Y * 0.5f, s.X, s.Y);
    }

    private void Filled(UiMeshBuilder builder, Rect r, Vector4 uv, Texture2D? texture, Color c)
    {
        float amount = _fillAmount;
        if (amount <= 0f)
        {
            return;
        }
        if (_fillMethod == FillMethod.Horizontal)
        {
            float w = r.width * amount, du = (uv.Z - uv.X) * amount;
            if (_fillOrigin == (int)OriginHorizontal.Right)
            {
                builder.AddQuad(new Rect(r.xMax - w, r.y, w, r.height), uv with { X = uv.Z - du }, texture, c);
            }
            else
            {
                builder.AddQuad(new Rect(r.x, r.y, w, r.height), uv with { Z = uv.X + du }, texture, c);
            }
            return;
        }
        // Texture rows run top to bottom while local y runs up.
        float h = r.height * amount, dv = (uv.W - uv.Y) * amount;
        if (_fillOrigin == (int)OriginVertical.Top)
        {
            builder.AddQuad(new Rect(r.x, r.yMax - h, r.width, h), uv with { W = uv.Y + dv }, texture, c);
        }
        else
        {
            builder.AddQuad(new Rect(r.x, r.y, r.width, h), uv with { Y = uv.W - dv }, texture, c);
        }
    }

    private void Sliced(UiMeshBuilder builder, Rect r, Sprite sprite, Color c)
    {
        Vector4 border = sprite.border; // left, bottom, right, top (pixels)
        float left = border.X, bottom = border.Y, right = border.Z, top = border.W;
        // Borders larger than the rectangle shrink together so the corners still meet.
        float sx = left + right > r.width && left + right > 0f ? r.width / (left + right) : 1f;
        float sy = bottom + top > r.height && bottom + top > 0f ? r.height / (bottom + top) : 1f;
        Span<float> xs = [r.xMin, r.xMin + left * sx, r.xMax - right * sx, r.xMax];
        Span<float> ys = [r.yMin, r.yMin + bottom * sy, r.yMax - top * sy, r.yMax];
        Texture2D t = sprite.texture;
        Rect pr = sprite.rect;
        Span<float> us = [pr.xMin / t.width, (pr.xMin + left) / t.width, (pr.xMax - right) / t.width, pr.xMax / t.width];
        // Texture v grows downwards: the bottom of the sprite is its last row.
        Span<float> vs = [pr.yMax / t.height, (pr.yMax - bottom) / t.height, (pr.yMin + top) / t.height, pr.yMin / t.height];
        for (int y = 0; y < 3; y++)
        {
            for (int x = 0; x < 3; x++)
            {
                if (x == 1 && y == 1 && !_fillCenter)
                {
                    continue;
                }
                var cell = new Rect(xs[x], ys[y], xs[x + 1] - xs[x], ys[y + 1] - ys[y]);
                builder.AddQuad(cell, new Vector4(us[x], vs[y + 1], us[x + 1], vs[y]), t, c);
            }
        }
    }

    void ILayoutElement.CalculateLayoutInputHorizontal()
    {
    }

    void ILayoutElement.CalculateLayoutInputVertical()
    {
    }

    public float minWidth => 0f;
    public float preferredWidth => _sprite?.rect.width ?? 0f;
    public float flexibleWidth => -1f;
    public float minHeight => 0f;
    public float preferredHeight => _sprite?.rect.height ?? 0f;
    public float flexibleHeight => -1f;
    public int layoutPriority => 0;
}
