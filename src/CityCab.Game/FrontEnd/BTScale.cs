using System.Numerics;
using CityCab.Engine.Core;
using CityCab.Engine.UI;

namespace CityCab.Game.FrontEnd;

/// <summary>
/// Sizes a button every frame so that it keeps its proportions and fits a 1032 x 600 reference
/// layout inside <see cref="parentsize"/>: its size is its reference size times the smaller of
/// the two ratios. It owns the element's size, so layout switchers go on the container that holds
/// it. Main thread; one size write per frame (unchanged sizes lay nothing out), no allocation.
/// </summary>
public sealed class BTScale : Behaviour
{
    /// <summary>Width of the reference layout.</summary>
    public const float ReferenceWidth = 1032f;

    /// <summary>Height of the reference layout.</summary>
    public const float ReferenceHeight = 600f;

    /// <summary>The rectangle whose size the element follows.</summary>
    public RectTransform? parentsize;

    /// <summary>The element's width in the reference layout.</summary>
    public float realwidth;

    /// <summary>The element's height in the reference layout.</summary>
    public float realheight;

    protected override void Update()
    {
        if (Alive(parentsize) is not { } parent || transform is not RectTransform own)
        {
            return;
        }
        own.sizeDelta = Fit(parent.rect.width, parent.rect.height, realwidth, realheight);
    }

    /// <summary>The size an element of reference size (<paramref name="width"/>, <paramref name="height"/>) takes in a parent of that size.</summary>
    public static Vector2 Fit(float parentWidth, float parentHeight, float width, float height)
    {
        float w = parentWidth / ReferenceWidth;
        float h = parentHeight / ReferenceHeight;
        float s = w < h ? w : h;
        return new Vector2(s * width, s * height);
    }
}
