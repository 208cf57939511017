namespace CityCab.Engine.UI;

/// <summary>
/// Insets of a rectangle in canvas units: left, right, top, bottom (a layout group's padding).
/// Changing a value relayouts the layout group that holds it.
/// </summary>
[Serializable]
public sealed class RectOffset
{
    private int _left, _right, _top, _bottom;

    /// <summary>The layout group to tell about changes (set when assigned as its padding).</summary>
    internal LayoutGroup? owner;

    public RectOffset()
    {
    }

    public RectOffset(int left, int right, int top, int bottom)
    {
        _left = left;
        _right = right;
        _top = top;
        _bottom = bottom;
    }

    public int left { get => _left; set => Set(ref _left, value); }
    public int right { get => _right; set => Set(ref _right, value); }
    public int top { get => _top; set => Set(ref _top, value); }
    public int bottom { get => _bottom; set => Set(ref _bottom, value); }

    /// <summary>left + right.</summary>
    public int horizontal => _left + _right;

    /// <summary>top + bottom.</summary>
    public int vertical => _top + _bottom;

    /// <summary>Takes the four insets of <paramref name="from"/> one by one (left, right, top, bottom); this object stays its own.</summary>
    internal void CopyFrom(RectOffset from)
    {
        left = from.left;
        right = from.right;
        top = from.top;
        bottom = from.bottom;
    }

    private void Set(ref int field, int value)
    {
        if (field == value)
        {
            return;
        }
        field = value;
        owner?.PaddingChanged();
    }

    public override string ToString() => $"RectOffset (l:{_left} r:{_right} t:{_top} b:{_bottom})";
}
