/*
 * Turns the frame's touches or mouse state into pointer events on UI components. BeginFrame calls
 * ProcessPointers, which passes a pointer's position and press edges to Process; that raycasts
 * once, then handles hover, press, drag, release and scroll in this order. What must survive
 * between frames sits in one PointerEventData per pointer id, held in _pointers. Handler calls use
 * _host.Swallow as an exception filter: when it returns true the exception ends there and
 * processing goes on, otherwise it propagates.
 */
using System.Numerics;
using CityCab.Engine.Core;
using CityCab.Engine.Hosting;
using CityCab.Engine.Input;

namespace CityCab.Engine.UI;

public sealed partial class UiSystem
{
    /// <summary>
    /// Keeps the mouse apart from fingers in the shared pointer list, so a finger must not use this
    /// id.
    /// </summary>
    private const int MousePointerId = -1;

    private readonly List<PointerEventData> _pointers = [];

    /// <summary>Pixels a pressed pointer must move before the press becomes a drag.</summary>
    public float dragThreshold { get; set; } = 10f;

    /// <summary>The pointers seen so far (the mouse and recent fingers).</summary>
    public IReadOnlyList<PointerEventData> pointers => _pointers;

    /// <summary>
    /// The topmost enabled raycast target under a screen point (pixels, origin top left), as
    /// drawn in the last frame: canvases from the highest sorting order down, and within one,
    /// the last drawn first. Null when the point is over no UI.
    /// </summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        // The order of the roots decides which canvas wins, so it has to be current before the
        // search.
        if (_rootsDirty)
        {
            RebuildRoots();
        }
        for (int r = _roots.Count - 1; r >= 0; r--)
        {
            List<UiHitTarget> targets = _roots[r].hitTargets;
            for (int i = targets.Count - 1; i >= 0; i--)
            {
                UiHitTarget target = targets[i];
                Graphic g = target.graphic;
                // The targets date from the last draw list build, so a graphic disabled or made
                // non-targetable since then is passed over here and the one beneath can be hit.
                if (IsLive(g) && g.raycastTarget && target.Contains(screenPoint))
                {
                    return g;
                }
            }
        }
        return null;
    }

    /// <summary>True when the mouse or a finger is over a raycast target of the UI (game code skips world clicks then).</summary>
    public bool IsPointerOverUi()
    {
        for (int i = 0; i < _pointers.Count; i++)
        {
            if (_pointers[i].pointerEnter is not null)
            {
                return true;
            }
        }
        return false;
    }

    protected internal override void BeginFrame(EngineHost host)
    {
        // Pointer handlers may show or hide a navigation group, and with this order Navigate sees
        // the result in the same frame.
        ProcessPointers(host);
        Navigate(host);
    }

    private void ProcessPointers(EngineHost host)
    {
        InputState input = host.input;
        IReadOnlyList<Touch> touches = input.touches;
        // While there are touches the mouse is not processed; the return at the end of this branch
        // leaves its entry as it was.
        if (touches.Count > 0)
        {
            for (int i = 0; i < _pointers.Count; i++)
            {
                _pointers[i].seen = false;
            }
            for (int i = 0; i < touches.Count; i++)
            {
                Touch t = touches[i];
                PointerEventData p = Pointer(t.fingerId);
                p.seen = true;
                // Press and release are derived by comparing the phase with p.pressed, not from a
                // begin phase. A finger first seen while already moving still presses, and one
                // first seen as ended produces neither event.
                bool down = t.phase is not (TouchPhase.Ended or TouchPhase.Canceled);
                Process(p, t.position, down && !p.pressed, !down && p.pressed, down, Vector2.Zero, touch: true);
            }
            for (int i = 0; i < _pointers.Count; i++)
            {
                PointerEventData p = _pointers[i];
                // A finger that was released normally is neither pressed nor over anything, so its
                // leftover entry is not processed again.
                if (!p.seen && p.pointerId != MousePointerId && (p.pressed || p.pointerEnter is not null))
                {
                    // A finger that vanished without an end phase: release it where it was.
                    Process(p, p.position, false, p.pressed, false, Vector2.Zero, touch: true);
                }
            }
            return;
        }
        PointerEventData mouse = Pointer(MousePointerId);
        // Pressed and released may both be set: a click that went down and up between frames.
        Process(mouse, input.pointerPosition, input.pointerPressedThisFrame, input.pointerReleasedThisFrame,
            input.pointerHeld, input.scrollDelta, touch: false);
    }

    /// <summary>
    /// Finds the pointer's entry by id or adds a new one. Release does not remove entries, so a
    /// returning finger id gets its old one back.
    /// </summary>
    private PointerEventData Pointer(int id)
    {
        for (int i = 0; i < _pointers.Count; i++)
        {
            if (_pointers[i].pointerId == id)
            {
                return _pointers[i];
            }
        }
        var created = new PointerEventData(id);
        _pointers.Add(created);
        return created;
    }

    private void Process(PointerEventData p, Vector2 position, bool pressedNow, bool releasedNow, bool held, Vector2 scroll, bool touch)
    {
        // Must be computed before the position is overwritten. For a reused finger entry the first
        // delta is the jump from where that finger last was.
        p.delta = position - p.position;
        p.position = position;
        p.scrollDelta = scroll;
        // The result is fixed for the whole call, so a handler that moves or hides UI does not
        // change which object the later steps act on.
        Graphic? hit = Raycast(position);
        p.pointerCurrentRaycast = hit;
        GameObject? over = hit?.gameObject;

        // A finger hovers only while it is down.
        EnterExit(p, touch && !held && !pressedNow ? null : over);

        // Press comes before release so that a mouse click that fits in one frame works: Press
        // sets p.pressed, the drag step is skipped because held is false, and Release then finds a
        // press to end.
        if (pressedNow)
        {
            Press(p, hit, over);
        }
        // Requiring p.pressed means a button held without a press seen here does not start a drag.
        if (p.pressed && held)
        {
            Drag(p);
        }
        if (releasedNow && p.pressed)
        {
            Release(p, over);
            if (touch)
            {
                EnterExit(p, null);
            }
        }
        // The search climbs from the object hit, so the wheel over a child reaches a scroll
        // handler that encloses it.
        if (scroll != Vector2.Zero && Find<IScrollHandler>(over) is { } scrollHandler)
        {
            try
            {
                scrollHandler.OnScroll(p);
            }
            catch (Exception e) when (_host.Swallow(e, scrollHandler as Component, "OnScroll"))
            {
            }
        }
    }

    /// <summary>
    /// Fixes the targets of the whole gesture. pointerPress is the nearest object with a down
    /// handler or, failing that, a click handler; pointerDrag is searched for separately and may be
    /// a different ancestor, such as a scrolling area around a button.
    /// </summary>
    private void Press(PointerEventData p, Graphic? hit, GameObject? over)
    {
        p.pressed = true;
        p.pressPosition = p.position;
        p.pressRaycast = hit;
        p.eligibleForClick = true;
        p.dragging = false;
        GameObject? pressTarget = null;
        // A down handler takes the press even when a click handler sits higher up. Release
        // compares the click handler's object with this target, so that higher object then gets no
        // click.
        if (Find<IPointerDownHandler>(over) is { } down)
        {
            pressTarget = ((Component)down).gameObject;
            try
            {
                down.OnPointerDown(p);
            }
            catch (Exception e) when (_host.Swallow(e, down as Component, "OnPointerDown"))
            {
            }
        }
        else if (Find<IPointerClickHandler>(over) is { } click)
        {
            pressTarget = ((Component)click).gameObject;
        }
        p.pointerPress = pressTarget;
        IDragHandler? drag = Find<IDragHandler>(over);
        p.pointerDrag = drag is null ? null : ((Component)drag).gameObject;
        // This search starts at the drag target and may climb above it. It runs on press, before
        // it is known whether the pointer will move far enough to drag.
        if (p.pointerDrag is not null && Find<IInitializePotentialDragHandler>(p.pointerDrag) is { } init)
        {
            try
            {
                init.OnInitializePotentialDrag(p);
            }
            catch (Exception e) when (_host.Swallow(e, init as Component, "OnInitializePotentialDrag"))
            {
            }
        }
    }

    private void Drag(PointerEventData p)
    {
        if (p.pointerDrag is null || p.pointerDrag.destroyed)
        {
            return;
        }
        if (!p.dragging)
        {
            // The distance is measured from the press point, and reaching the threshold is enough:
            // with 10, a move of (6, 8) has length 10 and starts the drag. Once dragging, it is
            // not tested again, so moving back does not cancel.
            if (Vector2.Distance(p.position, p.pressPosition) < dragThreshold)
            {
                return;
            }
            p.dragging = true;
            if (FindOn<IBeginDragHandler>(p.pointerDrag) is { } begin)
            {
                try
                {
                    begin.OnBeginDrag(p);
                }
                catch (Exception e) when (_host.Swallow(e, begin as Component, "OnBeginDrag"))
                {
                }
            }
            // When one object handles both press and drag it keeps the press, so it gets its up
            // event on release and can still be clicked.
            if (p.pointerPress is not null && p.pointerPress != p.pointerDrag)
            {
                // The drag takes the press over: the pressed control lets go without a tap.
                SendUp(p);
                // Cleared only after SendUp, which reads it; clearing it also stops Release from
                // sending a second up.
                p.pointerPress = null;
                p.eligibleForClick = false;
            }
        }
        // A resting pointer sends no drag events. In the frame the drag begins, OnDrag follows
        // OnBeginDrag at once if the pointer moved.
        if (p.delta != Vector2.Zero && FindOn<IDragHandler>(p.pointerDrag) is { } drag)
        {
            try
            {
                drag.OnDrag(p);
            }
            catch (Exception e) when (_host.Swallow(e, drag as Component, "OnDrag"))
            {
            }
        }
    }

    /// <summary>
    /// Ends the gesture in the order up, click, end drag. The targets and the dragging flag are
    /// cleared last because the handlers and the tests between them still use them.
    /// </summary>
    private void Release(PointerEventData p, GameObject? over)
    {
        p.pressed = false;
        SendUp(p);
        // A click needs the release to resolve to the pressed object. Pressing a button and
        // releasing over its label child counts, since the search climbs to the button; releasing
        // over a neighbour does not.
        if (p.pointerPress is not null && p.eligibleForClick && Find<IPointerClickHandler>(over) is { } click
            && ((Component)click).gameObject == p.pointerPress)
        {
            try
            {
                click.OnPointerClick(p);
            }
            catch (Exception e) when (_host.Swallow(e, click as Component, "OnPointerClick"))
            {
            }
        }
        if (p.dragging && p.pointerDrag is not null && FindOn<IEndDragHandler>(p.pointerDrag) is { } end)
        {
            try
            {
                end.OnEndDrag(p);
            }
            catch (Exception e) when (_host.Swallow(e, end as Component, "OnEndDrag"))
            {
            }
        }
        p.dragging = false;
        p.pointerPress = null;
        p.pointerDrag = null;
        p.eligibleForClick = false;
    }

    private void SendUp(PointerEventData p)
    {
        // The up event goes to the pressed object wherever the pointer is now, but only if that
        // object itself has a live up handler; ancestors are not tried.
        if (p.pointerPress is null || FindOn<IPointerUpHandler>(p.pointerPress) is not { } up)
        {
            return;
        }
        try
        {
            up.OnPointerUp(p);
        }
        catch (Exception e) when (_host.Swallow(e, up as Component, "OnPointerUp"))
        {
        }
    }

    /// <summary>Sends exits to the objects the pointer left and enters to those it arrived over, below their common ancestor.</summary>
    private void EnterExit(PointerEventData p, GameObject? over)
    {
        GameObject? old = p.pointerEnter;
        if (old == over)
        {
            return;
        }
        // Moving from one button to another in the same panel makes the panel the common ancestor:
        // the first button gets an exit, the second an enter, and the panel neither.
        Transform? common = CommonAncestor(old?.transform, over?.transform);
        for (Transform? t = old?.transform; t is not null && t != common; t = t.parent)
        {
            IReadOnlyList<Component> components = t.gameObject.components;
            for (int i = 0; i < components.Count; i++)
            {
                // Only destroyed components are left out, so one disabled while hovered still gets
                // its exit; entering below requires a live component.
                if (components[i] is IPointerExitHandler exit && !components[i].destroyed)
                {
                    try
                    {
                        exit.OnPointerExit(p);
                    }
                    catch (Exception e) when (_host.Swallow(e, components[i], "OnPointerExit"))
                    {
                    }
                }
            }
        }
        // Changed between the two loops, so exit handlers still see the old object here and enter
        // handlers see the new one.
        p.pointerEnter = over;
        for (Transform? t = over?.transform; t is not null && t != common; t = t.parent)
        {
            IReadOnlyList<Component> components = t.gameObject.components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is IPointerEnterHandler enter && IsLive(components[i]))
                {
                    try
                    {
                        enter.OnPointerEnter(p);
                    }
                    catch (Exception e) when (_host.Swallow(e, components[i], "OnPointerEnter"))
                    {
                    }
                }
            }
        }
    }

    /// <summary>
    /// Climbs from a, so the first match is the deepest shared transform, which may be a or b
    /// itself. If either is null or they share no root the result is null, and EnterExit then
    /// notifies the whole chain.
    /// </summary>
    private static Transform? CommonAncestor(Transform? a, Transform? b)
    {
        for (Transform? x = a; x is not null; x = x.parent)
        {
            for (Transform? y = b; y is not null; y = y.parent)
            {
                if (x == y)
                {
                    return x;
                }
            }
        }
        return null;
    }

    /// <summary>The first enabled handler of a kind on the object or above it.</summary>
    private static T? Find<T>(GameObject? start) where T : class
    {
        for (Transform? t = start?.transform; t is not null; t = t.parent)
        {
            if (FindOn<T>(t.gameObject) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>
    /// Looks at this object only and returns the first live match in component order. A disabled
    /// handler does not count, so Find goes on to the ancestors.
    /// </summary>
    private static T? FindOn<T>(GameObject obj) where T : class
    {
        IReadOnlyList<Component> components = obj.components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T match && IsLive(components[i]))
            {
                return match;
            }
        }
        return null;
    }
}
