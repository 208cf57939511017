using System.Numerics;
using CityCab.Engine.Core;
using Rect = CityCab.Engine.Core.Rect;

namespace CityCab.Engine.UI;

/// <summary>
/// The transform of a UI element: a rectangle placed relative to its parent's rectangle by two
/// anchors (normalised points of the parent), a pivot (normalised point of its own), an anchored
/// position (the pivot's offset from the anchor reference point) and a size delta (its size
/// beyond the anchors' span). Canvas space is y-up with the origin at the canvas's bottom-left,
/// as the rest of the engine; it is flipped to screen pixels only for drawing and hit testing.
/// <para>
/// The local position follows from these values: setting them moves the element at once, and
/// the UI layout keeps children in place when a parent's rectangle changes. Setters return
/// early when the value is unchanged and otherwise invalidate the layout of the canvas.
/// Local rotation and scale are the plain transform's. Main thread only.
/// </para>
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);
    private float _z;

    [NonSerialized] private UiSystem? _system;
    [NonSerialized] private int _rectVersion = -1;
    [NonSerialized] private Rect _rect;
    [NonSerialized] private int _canvasVersion = -1;
    [NonSerialized] private Canvas? _rootCanvas;
    [NonSerialized] private Transform? _knownParent;
    [NonSerialized] private Vector3 _placedAt;

    /// <summary>The lower-left anchor, as a normalised point of the parent's rectangle.</summary>
    public Vector2 anchorMin
    {
        get => _anchorMin;
        set
        {
            if (_anchorMin == value)
            {
                return;
            }
            _anchorMin = value;
            GeometryChanged();
        }
    }

    /// <summary>The upper-right anchor, as a normalised point of the parent's rectangle.</summary>
    public Vector2 anchorMax
    {
        get => _anchorMax;
        set
        {
            if (_anchorMax == value)
            {
                return;
            }
            _anchorMax = value;
            GeometryChanged();
        }
    }

    /// <summary>The point the rectangle is placed and rotated by, as a normalised point of itself.</summary>
    public Vector2 pivot
    {
        get => _pivot;
        set
        {
            if (_pivot == value)
            {
                return;
            }
            _pivot = value;
            GeometryChanged();
        }
    }

    /// <summary>The pivot's offset from the anchor reference point (the pivot-weighted point between the anchors).</summary>
    public Vector2 anchoredPosition
    {
        get => _anchoredPosition;
        set
        {
            if (_anchoredPosition == value)
            {
                return;
            }
            _anchoredPosition = value;
            PositionChanged();
        }
    }

    /// <summary>The anchored position with the local z.</summary>
    public Vector3 anchoredPosition3D
    {
        get => new(_anchoredPosition, _z);
        set
        {
            var xy = new Vector2(value.X, value.Y);
            if (_anchoredPosition == xy && _z == value.Z)
            {
                return;
            }
            _anchoredPosition = xy;
            _z = value.Z;
            PositionChanged();
        }
    }

    /// <summary>The size beyond the span between the anchors: the size itself when both anchors coincide.</summary>
    public Vector2 sizeDelta
    {
        get => _sizeDelta;
        set
        {
            if (_sizeDelta == value)
            {
                return;
            }
            _sizeDelta = value;
            GeometryChanged();
        }
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            Vector2 change = value - offsetMin;
            SetSizeAndPosition(_sizeDelta - change, _anchoredPosition + change * (Vector2.One - _pivot));
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            Vector2 change = value - offsetMax;
            SetSizeAndPosition(_sizeDelta + change, _anchoredPosition + change * _pivot);
        }
    }

    /// <summary>
    /// The rectangle in its own space: its lower-left corner relative to the pivot, and its size.
    /// Computed from the parent's rectangle on first read after a change anywhere in the UI
    /// (a walk up the parents), then cached.
    /// </summary>
    public Rect rect
    {
        get
        {
            UiSystem system = System;
            if (_rectVersion != system.geometryVersion)
            {
                Vector2 parentSize = parent is RectTransform p ? p.rect.size : Vector2.Zero;
                Vector2 size = parentSize * (_anchorMax - _anchorMin) + _sizeDelta;
                _rect = new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
                _rectVersion = system.geometryVersion;
            }
            return _rect;
        }
    }

    /// <summary>Sets the size along one axis, keeping the anchors: the size delta absorbs the anchors' span.</summary>
    public void SetSizeWithCurrentAnchors(RectTransformAxis axis, float size)
    {
        int i = (int)axis;
        Vector2 parentSize = ParentSize();
        Vector2 delta = _sizeDelta;
        float value = size - parentSize.Component(i) * (_anchorMax.Component(i) - _anchorMin.Component(i));
        sizeDelta = i == 0 ? delta with { X = value } : delta with { Y = value };
    }

    /// <summary>
    /// Anchors the rectangle to one edge of its parent along that edge's axis, an inset away from
    /// it, with a size; the other axis is left alone.
    /// </summary>
    public void SetInsetAndSizeFromParentEdge(RectTransformEdge edge, float inset, float size)
    {
        int axis = edge is RectTransformEdge.Top or RectTransformEdge.Bottom ? 1 : 0;
        bool end = edge is RectTransformEdge.Top or RectTransformEdge.Right;
        float anchor = end ? 1f : 0f;
        float p = _pivot.Component(axis);
        float position = end ? -inset - size * (1f - p) : inset + size * p;
        if (axis == 0)
        {
            SetAll(_anchorMin with { X = anchor }, _anchorMax with { X = anchor }, _sizeDelta with { X = size }, _anchoredPosition with { X = position });
        }
        else
        {
            SetAll(_anchorMin with { Y = anchor }, _anchorMax with { Y = anchor }, _sizeDelta with { Y = size }, _anchoredPosition with { Y = position });
        }
    }

    /// <summary>Stretches the rectangle over its parent's (anchors at the corners, no offsets).</summary>
    public void StretchToParent() => SetAll(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);

    /// <summary>The four corners in world space (canvas units scaled to screen pixels, y up): lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("four corners are needed", nameof(corners));
        }
        Rect r = rect;
        Matrix4x4 m = localToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0f), m);
    }

    private void SetSizeAndPosition(Vector2 size, Vector2 position) => SetAll(_anchorMin, _anchorMax, size, position);

    internal void SetAll(Vector2 min, Vector2 max, Vector2 size, Vector2 position)
    {
        if (min == _anchorMin && max == _anchorMax && size == _sizeDelta && position == _anchoredPosition)
        {
            return;
        }
        _anchorMin = min;
        _anchorMax = max;
        _sizeDelta = size;
        _anchoredPosition = position;
        GeometryChanged();
    }

    internal UiSystem System => _system ??= Host.ui;

    /// <summary>The outermost canvas above (or on) this element, or null when it is not under one.</summary>
    internal Canvas? rootCanvas
    {
        get
        {
            UiSystem system = System;
            if (_canvasVersion != system.hierarchyVersion)
            {
                _rootCanvas = null;
                for (Transform? t = this; t is not null; t = t.parent)
                {
                    if (t.gameObject.GetComponent<Canvas>() is { } canvas)
                    {
                        _rootCanvas = canvas;
                    }
                }
                _canvasVersion = system.hierarchyVersion;
            }
            return _rootCanvas;
        }
    }

    private Vector2 ParentSize() => parent is RectTransform p ? p.rect.size : Vector2.Zero;

    /// <summary>Places the transform where the rectangle values say, under the parent's current rectangle.</summary>
    internal void UpdateLocalPosition()
    {
        Vector2 position = _anchoredPosition;
        if (parent is RectTransform p)
        {
            Rect parentRect = p.rect;
            Vector2 reference = Vector2.Lerp(_anchorMin, _anchorMax, _pivot);
            position += parentRect.position + parentRect.size * reference;
        }
        _placedAt = new Vector3(position, _z);
        localPosition = _placedAt;
    }

    /// <summary>
    /// Only the anchored position moved: no rectangle changes size, so no layout pass is needed;
    /// the element moves now and its canvas redraws. (A layout group that drives the element
    /// places it again in its next pass.)
    /// </summary>
    private void PositionChanged()
    {
        UpdateLocalPosition();
        System.InvalidateDraw(this);
    }

    private void GeometryChanged()
    {
        UiSystem system = System;
        system.geometryVersion++;
        UpdateLocalPosition();
        system.InvalidateLayout(this);
    }

    protected override void OnTransformChanged()
    {
        if (!IsAttached)
        {
            return;
        }
        if (parent != _knownParent)
        {
            // Attached to a parent while being created: that is a change of the hierarchy too.
            _knownParent = parent;
            UiSystem system = System;
            system.geometryVersion++;
            system.HierarchyChanged();
            return;
        }
        System.InvalidateDraw(this);
    }

    protected override void OnHierarchyChanged()
    {
        _knownParent = parent;
        UiSystem system = System;
        system.geometryVersion++;
        system.HierarchyChanged();
        if (localPosition != _placedAt)
        {
            // Re-parented keeping the world placement: the anchored position follows the new local position.
            Vector2 reference = parent is RectTransform p ? p.rect.position + p.rect.size * Vector2.Lerp(_anchorMin, _anchorMax, _pivot) : Vector2.Zero;
            Vector3 local = localPosition;
            _anchoredPosition = new Vector2(local.X, local.Y) - reference;
            _z = local.Z;
            _placedAt = local;
            return;
        }
        UpdateLocalPosition();
    }

    protected override void OnEnable() => System.InvalidateLayoutAbove(this);

    protected override void OnDisable() => System.InvalidateLayoutAbove(this);
}
