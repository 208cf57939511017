using System.Numerics;
using CityCab.Engine.Core;
using CityCab.Engine.Hosting;
using CityCab.Engine.Input;
using Rect = CityCab.Engine.Core.Rect;

namespace CityCab.Engine.UI;

// Keyboard and gamepad navigation: the topmost shown navigation group takes the keys, after the pointer.
public sealed partial class UiSystem
{
    // Half a pixel: centres and edges closer than this count as level.
    private const float Level = 0.5f;

    private readonly List<NavigationGroup> _groups = [];
    private readonly NavigationInput _navigationInput = new();
    private Button? _selected;
    private NavigationGroup? _selectedGroup;
    private bool _navigating;
    private Vector2 _lastPointer;
    private float _navigationScreenHeight;

    /// <summary>
    /// The button that keyboard or gamepad navigation has selected (drawn highlighted and framed),
    /// or null while none is: no group shows, no navigation key was used on it yet, or the mouse
    /// or a finger was used since.
    /// </summary>
    public Button? selectedButton => _selected;

    /// <summary>
    /// True while a navigation group is shown, that is while a panel that takes the keys is up. Game
    /// keys that act on the screen beneath (a gear key) check it. Walks the enabled groups; allocates nothing.
    /// </summary>
    public bool navigationGroupShown => TopGroup() is not null;

    internal void AddNavigationGroup(NavigationGroup group) => _groups.Add(group);

    internal void RemoveNavigationGroup(NavigationGroup group)
    {
        _groups.Remove(group);
        if (_selectedGroup == group)
        {
            Select(null, null);
        }
    }

    /// <summary>Runs after the pointer in BeginFrame: one navigation command a frame, to the topmost shown group.</summary>
    private void Navigate(EngineHost host)
    {
        InputState input = host.input;
        bool pointerUsed = PointerUsed(input);
        NavigationCommand command = _navigationInput.Read(input, host.time.unscaledDeltaTime, _groups.Count > 0);
        if (pointerUsed || _groups.Count == 0)
        {
            _navigating = false;
        }
        if (!_navigating && command == NavigationCommand.None)
        {
            Select(null, null);
            return;
        }
        NavigationGroup? top = TopGroup();
        if (top is null)
        {
            _navigating = false;
            Select(null, null);
            return;
        }
        // The first key only shows where the selection is; so does a selection that had to move.
        bool reveal = !_navigating;
        _navigating = true;
        _navigationScreenHeight = host.screen.height;
        Button? current = _selectedGroup == top && _selected is not null && Available(top, _selected) ? _selected : null;
        if (current is null)
        {
            current = top.remembered is { } kept && Available(top, kept) ? kept : FirstAvailable(top);
            reveal = true;
        }
        if (current is null || reveal)
        {
            Select(top, current);
            return;
        }
        switch (command)
        {
            case NavigationCommand.Submit:
                Select(top, current);
                current.Press();
                return;
            case NavigationCommand.Next:
            case NavigationCommand.Previous:
                current = Cycle(top, current, command == NavigationCommand.Next);
                break;
            case NavigationCommand.Up:
            case NavigationCommand.Down:
            case NavigationCommand.Left:
            case NavigationCommand.Right:
                current = Nearest(top, current, command);
                break;
        }
        Select(top, current);
    }

    private bool PointerUsed(InputState input)
    {
        Vector2 position = input.pointerPosition;
        bool moved = position != _lastPointer;
        _lastPointer = position;
        return moved || input.pointerPressedThisFrame || input.scrollDelta != Vector2.Zero || input.touches.Count > 0;
    }

    private void Select(NavigationGroup? group, Button? button)
    {
        if (_selected == button && _selectedGroup == group)
        {
            return;
        }
        if (_selected is { } old && !old.destroyed)
        {
            old.SetSelected(false);
            InvalidateDraw(old.rectTransform);
        }
        _selected = button;
        _selectedGroup = button is null ? null : group;
        if (button is not null && group is not null)
        {
            group.remembered = button;
            button.SetSelected(true);
            InvalidateDraw(button.rectTransform);
        }
    }

    /// <summary>The shown group drawn last: the highest root canvas in drawing order, then the latest in the hierarchy.</summary>
    private NavigationGroup? TopGroup()
    {
        if (_rootsDirty)
        {
            RebuildRoots();
        }
        NavigationGroup? top = null;
        int topRoot = -1;
        for (int i = 0; i < _groups.Count; i++)
        {
            NavigationGroup group = _groups[i];
            int root = ShownRoot(group);
            if (root < 0)
            {
                continue;
            }
            if (top is null || root > topRoot || (root == topRoot && HierarchyOrder(group.transform, top.transform) > 0))
            {
                top = group;
                topRoot = root;
            }
        }
        return top;
    }

    /// <summary>The index among the root canvases of the canvas a group is drawn on, or -1 when it is not drawn.</summary>
    private int ShownRoot(NavigationGroup group)
    {
        if (group.destroyed || !group.isActiveAndEnabled)
        {
            return -1;
        }
        for (Transform? t = group.transform; t is not null; t = t.parent)
        {
            if (SwitchedOffCanvas(t.gameObject))
            {
                return -1;
            }
        }
        return group.rectTransform.rootCanvas is { } canvas ? _roots.IndexOf(canvas) : -1;
    }

    /// <summary>Compares two transforms by when they are drawn: a parent before its children, earlier siblings first.</summary>
    private static int HierarchyOrder(Transform a, Transform b)
    {
        if (a == b)
        {
            return 0;
        }
        int depthA = Depth(a), depthB = Depth(b);
        Transform x = a, y = b;
        for (int i = depthA; i > depthB; i--)
        {
            x = x.parent!;
        }
        for (int i = depthB; i > depthA; i--)
        {
            y = y.parent!;
        }
        if (x == y)
        {
            // One is above the other.
            return depthA > depthB ? 1 : -1;
        }
        while (x.parent != y.parent)
        {
            x = x.parent!;
            y = y.parent!;
        }
        return x.GetSiblingIndex().CompareTo(y.GetSiblingIndex());
    }

    private static int Depth(Transform t)
    {
        int depth = 0;
        for (Transform? p = t.parent; p is not null; p = p.parent)
        {
            depth++;
        }
        return depth;
    }

    private static bool SwitchedOffCanvas(GameObject obj)
    {
        IReadOnlyList<Component> components = obj.components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Canvas canvas && !IsLive(canvas))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>True when the button is in the group, shown, interactable and has an area on screen.</summary>
    private bool Available(NavigationGroup group, Button button)
    {
        if (button.destroyed || !button.isActiveAndEnabled || !button.interactable)
        {
            return false;
        }
        for (Transform? t = button.transform; t is not null; t = t.parent)
        {
            if (SwitchedOffCanvas(t.gameObject))
            {
                return false;
            }
            if (t == group.transform)
            {
                return HasArea(button);
            }
        }
        return false;
    }

    private bool HasArea(Button button)
    {
        Rect r = ScreenBounds(button.rectTransform, _navigationScreenHeight);
        return r.width > 0f && r.height > 0f;
    }

    private Button? FirstAvailable(NavigationGroup group)
    {
        if (group.firstSelected is { } first && Available(group, first))
        {
            return first;
        }
        var finder = new FirstFinder();
        Walk(group.transform, ref finder);
        return finder.found;
    }

    /// <summary>The next (or previous) available button in hierarchy order, wrapping round.</summary>
    private Button Cycle(NavigationGroup group, Button current, bool forward)
    {
        var cycler = new Cycler { current = current };
        Walk(group.transform, ref cycler);
        Button? next = forward ? cycler.after ?? cycler.first : cycler.before ?? cycler.last;
        return next ?? current;
    }

    /// <summary>
    /// The nearest available button in a direction. A button counts when it lies further that way
    /// (its near edge past the current one's near edge, or past its far edge, and its far edge
    /// beyond the current's): a wide button above a row is not "to the right" of the row's first.
    /// Buttons that overlap the current one across the direction (in its beam) come before the rest;
    /// among them the nearest wins, centre to centre, with the distance along the direction weighted
    /// well above the distance across it; the earlier in the hierarchy on a tie. None: the selection stays.
    /// </summary>
    private Button Nearest(NavigationGroup group, Button current, NavigationCommand direction)
    {
        var finder = new NearestFinder
        {
            current = current,
            from = ScreenBounds(current.rectTransform, _navigationScreenHeight),
            direction = direction,
            screenHeight = _navigationScreenHeight,
        };
        Walk(group.transform, ref finder);
        return finder.best ?? current;
    }

    /// <summary>Visits the available buttons under (and on) <paramref name="t"/> in hierarchy order.</summary>
    private void Walk<TVisitor>(Transform t, ref TVisitor visitor) where TVisitor : struct, IButtonVisitor
    {
        GameObject obj = t.gameObject;
        if (!obj.activeSelf || SwitchedOffCanvas(obj))
        {
            return;
        }
        if (obj.GetComponent<Button>() is { } button && !button.destroyed && button.isActiveAndEnabled && button.interactable && HasArea(button))
        {
            visitor.Visit(button);
        }
        for (int i = 0; i < t.childCount; i++)
        {
            Walk(t.GetChild(i), ref visitor);
        }
    }

    private interface IButtonVisitor
    {
        void Visit(Button button);
    }

    private struct FirstFinder : IButtonVisitor
    {
        public Button? found;

        public void Visit(Button button) => found ??= button;
    }

    private struct Cycler : IButtonVisitor
    {
        public Button current;
        public Button? first, last, before, after;
        private bool _passed;

        public void Visit(Button button)
        {
            first ??= button;
            last = button;
            if (button == current)
            {
                _passed = true;
            }
            else if (!_passed)
            {
                before = button;
            }
            else
            {
                after ??= button;
            }
        }
    }

    private struct NearestFinder : IButtonVisitor
    {
        public Button current;
        public Rect from;
        public NavigationCommand direction;
        public float screenHeight;
        public Button? best;
        private float _bestScore;
        private bool _bestInBeam;

        public void Visit(Button button)
        {
            if (button == current)
            {
                return;
            }
            Rect to = ScreenBounds(button.rectTransform, screenHeight);
            // Map both rectangles so that the direction is +along; across is the other axis.
            (float fromLo, float fromHi, float fromAcrossLo, float fromAcrossHi) = Axes(from, direction);
            (float toLo, float toHi, float toAcrossLo, float toAcrossHi) = Axes(to, direction);
            bool further = (toLo > fromLo + Level || toLo >= fromHi - Level) && toHi > fromHi + Level;
            if (!further)
            {
                return;
            }
            bool inBeam = MathF.Min(fromAcrossHi, toAcrossHi) - MathF.Max(fromAcrossLo, toAcrossLo) > Level;
            float along = (toLo + toHi - fromLo - fromHi) * 0.5f;
            float across = MathF.Abs((toAcrossLo + toAcrossHi - fromAcrossLo - fromAcrossHi) * 0.5f);
            // Distance along counts far more than distance across, so a button straight below a wide
            // one is not taken over the row just under it.
            float score = (13f * along * along) + (across * across);
            if (best is null || (inBeam && !_bestInBeam) || (inBeam == _bestInBeam && score < _bestScore))
            {
                best = button;
                _bestScore = score;
                _bestInBeam = inBeam;
            }
        }

        /// <summary>A screen rectangle (y down) as spans along and across a direction, the along span growing in that direction.</summary>
        private static (float lo, float hi, float acrossLo, float acrossHi) Axes(Rect r, NavigationCommand direction) => direction switch
        {
            NavigationCommand.Right => (r.xMin, r.xMax, r.yMin, r.yMax),
            NavigationCommand.Left => (-r.xMax, -r.xMin, r.yMin, r.yMax),
            NavigationCommand.Down => (r.yMin, r.yMax, r.xMin, r.xMax),
            _ => (-r.yMax, -r.yMin, r.xMin, r.xMax),
        };
    }

    /// <summary>The frame round the selected button, drawn after the button and what is on it.</summary>
    private void AddSelectionFrame(Canvas canvas, RectTransform rect, float screenHeight, Rect clip, bool clipped)
    {
        if (_selectedGroup is not { } group || group.outlineWidth <= 0f || group.outlineColor.a <= 0f)
        {
            return;
        }
        ScreenAffine map = ScreenAffine.FromWorld(rect.localToWorldMatrix, screenHeight);
        float scale = map.uniformScale;
        if (!(scale > 0f))
        {
            return;
        }
        // Widths are in canvas units; the button's own space may be scaled against the canvas.
        float toLocal = canvas.scaleFactor / scale;
        float width = group.outlineWidth * toLocal;
        float pad = group.outlinePadding * toLocal;
        Rect r = rect.rect;
        float ix0 = r.xMin - pad, iy0 = r.yMin - pad, ix1 = r.xMax + pad, iy1 = r.yMax + pad;
        float ox0 = ix0 - width, oy0 = iy0 - width, ox1 = ix1 + width, oy1 = iy1 + width;
        var uv = new Vector4(0f, 0f, 1f, 1f);
        Rendering.Color color = group.outlineColor;
        _builder.Begin(canvas.commands, map, clip, clipped, Rendering.Color.white);
        _builder.AddQuad(new Rect(ox0, iy1, ox1 - ox0, width), uv, null, color);
        _builder.AddQuad(new Rect(ox0, oy0, ox1 - ox0, width), uv, null, color);
        _builder.AddQuad(new Rect(ox0, iy0, width, iy1 - iy0), uv, null, color);
        _builder.AddQuad(new Rect(ix1, iy0, width, iy1 - iy0), uv, null, color);
    }
}
