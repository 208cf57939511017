using System.Numerics;
using CityCab.Engine.Core;
using CityCab.Engine.Input;

namespace CityCab.Engine.UI.Adaptive.Editing;

public sealed partial class LayoutEditor
{
    // How near a corner, in screen pixels, a press takes the corner rather than the whole element.
    private const float CornerReach = 10f;

    // The smallest size a corner drag leaves, in the element's own units.
    private const float MinSize = 4f;

    private readonly List<RectTransform> _hits = [];
    private Drag _drag;

    private enum DragMode
    {
        None,
        Move,
        Resize,
    }

    private struct Drag
    {
        public DragMode mode;
        public RectTransform element;
        public Vector2 startPointer;
        public Vector2 startPosition;
        public Vector2 startSize;
        public int corner;
        public bool moved;
        public bool pressedOnSelected;
    }

    private void HandlePointer(InputState input)
    {
        Vector2 pointer = input.pointerPosition;
        if (input.pointerPressedThisFrame)
        {
            Press(pointer);
        }
        else if (input.pointerHeld && _drag.mode != DragMode.None)
        {
            DragTo(pointer);
        }
        if (input.pointerReleasedThisFrame && _drag.mode != DragMode.None)
        {
            Release();
        }
    }

    private void Press(Vector2 pointer)
    {
        HitTest(pointer);
        if (selected is { } current && NearCorner(current, pointer) is { } corner)
        {
            StartDrag(DragMode.Resize, current, pointer, corner, pressedOnSelected: true);
            return;
        }
        if (selected is { } chosen && _hits.Contains(chosen))
        {
            StartDrag(DragMode.Move, chosen, pointer, 0, pressedOnSelected: true);
            return;
        }
        // The topmost element that can be edited, else the topmost one (a label inside a panel).
        RectTransform? first = _hits.Find(h => h.gameObject.GetComponent<Switcher>() is not null) ?? (_hits.Count > 0 ? _hits[0] : null);
        Select(first);
        if (selected is { } picked)
        {
            StartDrag(DragMode.Move, picked, pointer, 0, pressedOnSelected: false);
        }
    }

    private void StartDrag(DragMode mode, RectTransform element, Vector2 pointer, int corner, bool pressedOnSelected) =>
        _drag = new Drag
        {
            mode = mode,
            element = element,
            startPointer = pointer,
            startPosition = element.anchoredPosition,
            startSize = element.sizeDelta,
            corner = corner,
            pressedOnSelected = pressedOnSelected,
        };

    private void DragTo(Vector2 pointer)
    {
        RectTransform element = _drag.element;
        if (!EngineObject.IsAlive(element))
        {
            _drag = default;
            return;
        }
        Vector2 screenDelta = pointer - _drag.startPointer;
        if (!_drag.moved)
        {
            if (screenDelta == Vector2.Zero)
            {
                return;
            }
            if (!CanEdit(element))
            {
                _drag = default;
                return;
            }
            BeginEdit(_drag.mode == DragMode.Move ? EditKind.Move : EditKind.Resize, element);
            _drag.moved = true;
        }
        // Screen pixels (y down) into the parent's units (y up), in whole units.
        Vector3 parentScale = element.parent?.lossyScale ?? Vector3.One;
        var delta = new Vector2(
            MathF.Round(screenDelta.X / NonZero(parentScale.X)),
            MathF.Round(-screenDelta.Y / NonZero(parentScale.Y)));
        if (_drag.mode == DragMode.Move)
        {
            element.anchoredPosition = _drag.startPosition + delta;
            return;
        }
        Resize(element, delta);
    }

    /// <summary>
    /// Moves the dragged corner by <paramref name="delta"/> (parent units) and keeps the opposite
    /// one in place: the size grows by the delta over the element's scale, and the position moves
    /// by the share of the delta that the pivot puts on the moving side.
    /// </summary>
    private void Resize(RectTransform element, Vector2 delta)
    {
        Vector2 pivot = element.pivot;
        Vector3 scale = element.localScale;
        // World corners: 0 lower left, 1 upper left, 2 upper right, 3 lower right.
        bool right = _drag.corner is 2 or 3;
        bool top = _drag.corner is 1 or 2;
        Vector2 size = _drag.startSize;
        Vector2 position = _drag.startPosition;
        size.X += (right ? delta.X : -delta.X) / NonZero(scale.X);
        size.Y += (top ? delta.Y : -delta.Y) / NonZero(scale.Y);
        position.X += delta.X * (right ? pivot.X : 1f - pivot.X);
        position.Y += delta.Y * (top ? pivot.Y : 1f - pivot.Y);
        Vector2 span = element.rect.size - element.sizeDelta;
        if (span.X + size.X < MinSize || span.Y + size.Y < MinSize)
        {
            return;
        }
        element.sizeDelta = size;
        element.anchoredPosition = position;
    }

    private void Release()
    {
        // A click that moved nothing on the element already chosen goes to the one under it.
        if (!_drag.moved && _drag.pressedOnSelected && _drag.mode == DragMode.Move && _hits.Count > 1)
        {
            int at = _hits.IndexOf(_drag.element);
            Select(_hits[(at + 1) % _hits.Count]);
        }
        _drag = default;
    }

    /// <summary>The shown elements under <paramref name="pointer"/>, topmost first (the canvases' own rectangles left out).</summary>
    private void HitTest(Vector2 pointer)
    {
        _hits.Clear();
        var world = new Vector2(pointer.X, _host.screen.height - pointer.Y);
        IReadOnlyList<Canvas> canvases = _host.ui.rootCanvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            if (canvases[i].gameObject.scene == _scene)
            {
                Collect(canvases[i].rectTransform, world, isRoot: true);
            }
        }
        _hits.Reverse();
    }

    private void Collect(RectTransform element, Vector2 world, bool isRoot)
    {
        if (!element.gameObject.activeInHierarchy)
        {
            return;
        }
        if (!isRoot && Contains(element, world))
        {
            _hits.Add(element);
        }
        IReadOnlyList<Transform> children = element.children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i] is RectTransform rt)
            {
                Collect(rt, world, isRoot: false);
            }
        }
    }

    private static bool Contains(RectTransform element, Vector2 world)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        element.GetWorldCorners(c);
        float minX = MathF.Min(c[0].X, c[2].X), maxX = MathF.Max(c[0].X, c[2].X);
        float minY = MathF.Min(c[0].Y, c[2].Y), maxY = MathF.Max(c[0].Y, c[2].Y);
        return maxX - minX >= 1f && maxY - minY >= 1f && world.X >= minX && world.X <= maxX && world.Y >= minY && world.Y <= maxY;
    }

    private int? NearCorner(RectTransform element, Vector2 pointer)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        element.GetWorldCorners(c);
        for (int i = 0; i < 4; i++)
        {
            var corner = new Vector2(c[i].X, _host.screen.height - c[i].Y);
            if (Vector2.Distance(corner, pointer) <= CornerReach)
            {
                return i;
            }
        }
        return null;
    }

    private static float NonZero(float v) => MathF.Abs(v) < 1e-6f ? 1f : v;
}
