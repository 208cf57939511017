using System.Numerics;
using CityCab.Engine.Rendering;
using Rect = CityCab.Engine.Core.Rect;

namespace CityCab.Engine.UI;

/// <summary>
/// A picture for an <see cref="Image"/>: a texture, the part of it used (pixels, origin at the
/// texture's top-left, y down), and a border (left, bottom, right, top, pixels) that a sliced
/// image keeps unstretched. Shared by reference like a texture.
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture2D texture, Rect? rect = null, Vector4 border = default, string name = "")
    {
        ArgumentNullException.ThrowIfNull(texture);
        this.texture = texture;
        this.rect = rect ?? new Rect(0, 0, texture.width, texture.height);
        this.border = border;
        this.name = name;
    }

    public string name { get; set; }
    public Texture2D texture { get; }

    /// <summary>The part of the texture, in pixels from the top-left corner.</summary>
    public Rect rect { get; }

    /// <summary>Left, bottom, right and top border widths in pixels.</summary>
    public Vector4 border { get; }

    /// <summary>The texture coordinates of <see cref="rect"/>: u0, v0, u1, v1 (v down).</summary>
    public Vector4 uv => new(rect.xMin / texture.width, rect.yMin / texture.height, rect.xMax / texture.width, rect.yMax / texture.height);

    public override string ToString() => name;
}
