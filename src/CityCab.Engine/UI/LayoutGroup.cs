using System.Numerics;
using CityCab.Engine.Core;
using CityCab.Engine.Text;

namespace CityCab.Engine.UI;

/// <summary>
/// Base of the layout groups: it places its active children that do not ignore layout inside
/// its rectangle less <see cref="padding"/>, aligned by <see cref="childAlignment"/>, and as a
/// layout element it reports the size its children need. Children are anchored to the top-left
/// corner and placed by the group in the layout pass. Settings invalidate the layout.
/// Main thread only.
/// </summary>
public abstract class LayoutGroup : UIBehaviour, ILayoutElement, ILayoutController
{
    private RectOffset _padding = new();
    private TextAnchor _childAlignment;
    [NonSerialized] private Vector2 _totalMin, _totalPreferred, _totalFlexible;

    /// <summary>The children laid out in the current pass, in order.</summary>
    [NonSerialized] protected readonly List<RectTransform> rectChildren = [];

    protected LayoutGroup() => _padding.owner = this;

    public RectOffset padding
    {
        get
        {
            // Copies made by Instantiate carry their own offsets; claim them.
            _padding.owner = this;
            return _padding;
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(_padding, value))
            {
                return;
            }
            _padding = value;
            _padding.owner = this;
            SetLayoutDirty();
        }
    }

    /// <summary>Where the children sit when they do not fill the group.</summary>
    public TextAnchor childAlignment
    {
        get => _childAlignment;
        set => Set(ref _childAlignment, value);
    }

    internal void PaddingChanged() => SetLayoutDirty();

    /// <summary>Sets a field and relayouts when the value changed.</summary>
    protected void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }
        field = value;
        SetLayoutDirty();
    }

    /// <summary>Collects the children to lay out; the subclasses then compute their horizontal input.</summary>
    public virtual void CalculateLayoutInputHorizontal()
    {
        _padding.owner = this;
        rectChildren.Clear();
        Transform t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            if (t.GetChild(i) is RectTransform child && child.gameObject.activeSelf && !LayoutUtility.IgnoresLayout(child))
            {
                rectChildren.Add(child);
            }
        }
    }

    public abstract void CalculateLayoutInputVertical();
    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    public float minWidth => _totalMin.X;
    public float preferredWidth => _totalPreferred.X;
    public float flexibleWidth => _totalFlexible.X;
    public float minHeight => _totalMin.Y;
    public float preferredHeight => _totalPreferred.Y;
    public float flexibleHeight => _totalFlexible.Y;
    public int layoutPriority => 0;

    protected float GetTotalMinSize(int axis) => _totalMin.Component(axis);
    protected float GetTotalPreferredSize(int axis) => _totalPreferred.Component(axis);
    protected float GetTotalFlexibleSize(int axis) => _totalFlexible.Component(axis);

    protected void SetLayoutInputForAxis(float totalMin, float totalPreferred, float totalFlexible, int axis)
    {
        _totalMin = _totalMin.With(axis, totalMin);
        _totalPreferred = _totalPreferred.With(axis, totalPreferred);
        _totalFlexible = _totalFlexible.With(axis, totalFlexible);
    }

    /// <summary>0, 0.5 or 1: where <see cref="childAlignment"/> puts children along an axis (y measured down from the top).</summary>
    protected float GetAlignmentOnAxis(int axis) => axis == 0 ? (int)_childAlignment % 3 * 0.5f : (int)_childAlignment / 3 * 0.5f;

    /// <summary>The offset from the start edge (left or top) at which content of that size starts, with alignment.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        float required = requiredSpaceWithoutPadding + (axis == 0 ? _padding.horizontal : _padding.vertical);
        float available = rectTransform.rect.size.Component(axis);
        float surplus = available - required;
        return (axis == 0 ? _padding.left : _padding.top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>Places a child along an axis at a distance from the left or top edge, with a size.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float position, float size) =>
        child.SetInsetAndSizeFromParentEdge(axis == 0 ? RectTransformEdge.Left : RectTransformEdge.Top, position, size);

    /// <summary>Places a child along an axis at a distance from the left or top edge, keeping its size.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float position) =>
        child.SetInsetAndSizeFromParentEdge(axis == 0 ? RectTransformEdge.Left : RectTransformEdge.Top, position, child.sizeDelta.Component(axis));

    private protected override void OnUiEnable(Hosting.EngineHost host)
    {
        _padding.owner = this;
        base.OnUiEnable(host);
    }
}
