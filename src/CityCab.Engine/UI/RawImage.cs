using System.Numerics;
using CityCab.Engine.Rendering;
using Rect = CityCab.Engine.Core.Rect;

namespace CityCab.Engine.UI;

/// <summary>
/// Draws a texture (or a plain colour without one) stretched over its rectangle; a poster, a
/// header picture, a render target's picture. <see cref="uvRect"/> picks the part of the
/// texture (normalised, from the top-left corner, y down). Main thread only.
/// </summary>
public sealed class RawImage : Graphic
{
    private Texture2D? _texture;
    private Rect _uvRect = new(0f, 0f, 1f, 1f);

    public Texture2D? texture
    {
        get => _texture;
        set
        {
            if (_texture == value)
            {
                return;
            }
            _texture = value;
            SetVerticesDirty();
        }
    }

    /// <summary>The part of the texture drawn: x, y, width, height in 0..1, from the top-left corner.</summary>
    public Rect uvRect
    {
        get => _uvRect;
        set
        {
            if (_uvRect == value)
            {
                return;
            }
            _uvRect = value;
            SetVerticesDirty();
        }
    }

    /// <summary>The texture drawn, or null.</summary>
    public Texture2D? mainTexture => _texture;

    protected internal override void OnPopulate(UiMeshBuilder builder) =>
        builder.AddQuad(rectTransform.rect, new Vector4(_uvRect.xMin, _uvRect.yMin, _uvRect.xMax, _uvRect.yMax), _texture, drawColor);
}
