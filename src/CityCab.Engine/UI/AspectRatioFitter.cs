using System.Numerics;

namespace CityCab.Engine.UI;

/// <summary>
/// Keeps its element at <see cref="aspectRatio"/> (width / height): the width follows the
/// height, the height follows the width, or the element is the largest rectangle of that ratio
/// inside its parent (<see cref="AspectMode.FitInParent"/>) or the smallest that covers it
/// (<see cref="AspectMode.EnvelopeParent"/>), centred.
/// </summary>
public sealed class AspectRatioFitter : UIBehaviour, ILayoutSelfController
{
    /// <summary>Which side follows which.</summary>
    public enum AspectMode
    {
        None,
        WidthControlsHeight,
        HeightControlsWidth,
        FitInParent,
        EnvelopeParent,
    }

    private AspectMode _aspectMode;
    private float _aspectRatio = 1f;

    public AspectMode aspectMode
    {
        get => _aspectMode;
        set
        {
            if (_aspectMode == value)
            {
                return;
            }
            _aspectMode = value;
            SetLayoutDirty();
        }
    }

    /// <summary>Width divided by height (kept above a tiny positive value).</summary>
    public float aspectRatio
    {
        get => _aspectRatio;
        set
        {
            value = MathF.Max(0.001f, value);
            if (_aspectRatio == value)
            {
                return;
            }
            _aspectRatio = value;
            SetLayoutDirty();
        }
    }

    // The height may have been set by a parent between the two phases, so both run the rule.
    public void SetLayoutHorizontal() => UpdateRect();

    public void SetLayoutVertical() => UpdateRect();

    private void UpdateRect()
    {
        RectTransform rect = rectTransform;
        switch (_aspectMode)
        {
            case AspectMode.HeightControlsWidth:
                rect.SetSizeWithCurrentAnchors(RectTransformAxis.Horizontal, rect.rect.height * _aspectRatio);
                break;
            case AspectMode.WidthControlsHeight:
                rect.SetSizeWithCurrentAnchors(RectTransformAxis.Vertical, rect.rect.width / _aspectRatio);
                break;
            case AspectMode.FitInParent:
            case AspectMode.EnvelopeParent:
                Vector2 parentSize = rect.parent is RectTransform p ? p.rect.size : Vector2.Zero;
                Vector2 sizeDelta = Vector2.Zero;
                // Whether the parent is wider than the ratio decides which side is bound by the parent.
                if ((parentSize.Y * _aspectRatio < parentSize.X) ^ (_aspectMode == AspectMode.FitInParent))
                {
                    sizeDelta.Y = parentSize.X / _aspectRatio - parentSize.Y;
                }
                else
                {
                    sizeDelta.X = parentSize.Y * _aspectRatio - parentSize.X;
                }
                rect.SetAll(Vector2.Zero, Vector2.One, sizeDelta, Vector2.Zero);
                break;
        }
    }
}
