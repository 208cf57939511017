/*
 * Scrolls by rewriting the content's anchored position. Pointer events, scrollbar callbacks and
 * property writes move it as they arrive, while LateUpdate applies the glide and the elastic pull
 * once a frame. All these paths rest on GetBounds, which puts view and content in one space, and
 * on CalculateOffset, which turns an overshoot into the correction that cancels it. Each move made
 * here then refreshes the scrollbars without raising their change event, so bar and content do not
 * drive each other in a loop. A drag has to begin with OnBeginDrag, because OnDrag does nothing
 * until the starting points are stored.
 */
using System.Numerics;
using Rect = CityCab.Engine.Core.Rect;

namespace CityCab.Engine.UI;

/// <summary>
/// A scroll view: it moves its <see cref="content"/> inside its <see cref="viewport"/> by drag,
/// by the mouse wheel and through its scrollbars. Past the edges the content is held
/// (<see cref="MovementType.Clamped"/>), pulled back like a spring
/// (<see cref="MovementType.Elastic"/>) or left (<see cref="MovementType.Unrestricted"/>). After
/// a drag it glides on and slows down (<see cref="inertia"/>, <see cref="decelerationRate"/>).
/// <see cref="normalizedPosition"/> is 0 at the left and bottom, 1 at the right and top. The
/// viewport usually carries a <see cref="RectMask2D"/>. Runs in LateUpdate on real (unscaled)
/// time and changes nothing while the content rests. Main thread only.
/// </summary>
public sealed class ScrollRect : UIBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>What happens at the content's edges.</summary>
    public enum MovementType
    {
        Unrestricted,
        Elastic,
        Clamped,
    }

    private RectTransform? _content;
    private RectTransform? _viewport;
    private Scrollbar? _horizontalScrollbar;
    private Scrollbar? _verticalScrollbar;

    /// <summary>
    /// Carried from frame to frame: measured from the content's movement during a drag, then spent
    /// by LateUpdate once the drag ends.
    /// </summary>
    [NonSerialized] private Vector2 _velocity;
    [NonSerialized] private bool _dragging;
    /// <summary>
    /// Set by the wheel and cleared in LateUpdate once the content rests inside its edges; in
    /// between, the elastic pull takes three times as long.
    /// </summary>
    [NonSerialized] private bool _scrolling;
    /// <summary>
    /// The press point in the view's local space. With _contentStart it fixes the drag's origin, so
    /// each OnDrag works from the start of the drag rather than from the last event.
    /// </summary>
    [NonSerialized] private Vector2 _pointerStart;
    [NonSerialized] private Vector2 _contentStart;
    /// <summary>
    /// The anchored position at the end of the last LateUpdate, from which the drag speed is
    /// measured.
    /// </summary>
    [NonSerialized] private Vector2 _previousPosition;
    [NonSerialized] private Action<float>? _onHorizontal;
    [NonSerialized] private Action<float>? _onVertical;
    /// <summary>
    /// The bounds the scrollbars were last matched to in LateUpdate, compared there to notice
    /// layout changes that did not come through this class.
    /// </summary>
    [NonSerialized] private Rect _lastView, _lastContent;

    /// <summary>
    /// Assigning stores the reference only; the next LateUpdate sees different bounds and refreshes
    /// the scrollbars.
    /// </summary>
    public RectTransform? content
    {
        get => _content;
        set => _content = value;
    }

    /// <summary>The visible area; null uses the scroll view's own rectangle.</summary>
    public RectTransform? viewport
    {
        get => _viewport;
        set => _viewport = value;
    }

    public bool horizontal { get; set; } = true;
    public bool vertical { get; set; } = true;
    public MovementType movementType { get; set; } = MovementType.Elastic;

    /// <summary>Seconds the elastic pull takes to bring the content back (roughly).</summary>
    public float elasticity { get; set; } = 0.1f;

    /// <summary>
    /// When off, a drag records no speed, and LateUpdate zeroes any velocity on an axis that is not
    /// being pulled back elastically.
    /// </summary>
    public bool inertia { get; set; } = true;

    /// <summary>Share of the glide speed left after one second.</summary>
    public float decelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units per wheel notch.</summary>
    public float scrollSensitivity { get; set; } = 1f;

    public Scrollbar? horizontalScrollbar
    {
        get => _horizontalScrollbar;
        set
        {
            if (_horizontalScrollbar == value)
            {
                return;
            }
            // Must run before the field changes, since Unhook reaches the old scrollbar through
            // it. Both bars are released because Hook subscribes both again.
            Unhook();
            _horizontalScrollbar = value;
            Hook();
        }
    }

    public Scrollbar? verticalScrollbar
    {
        get => _verticalScrollbar;
        set
        {
            if (_verticalScrollbar == value)
            {
                return;
            }
            Unhook();
            _verticalScrollbar = value;
            Hook();
        }
    }

    /// <summary>The glide speed, canvas units per second.</summary>
    public Vector2 velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    /// <summary>Both scroll positions: 0 at the left and bottom, 1 at the right and top.</summary>
    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    public float horizontalNormalizedPosition
    {
        get => GetNormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    public float verticalNormalizedPosition
    {
        get => GetNormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    /// <summary>Stops any glide.</summary>
    public void StopMovement() => _velocity = Vector2.Zero;

    private RectTransform ViewRect => _viewport ?? rectTransform;

    /// <summary>The view's and the content's rectangles, both in the view's space. False without content.</summary>
    private bool GetBounds(out Rect view, out Rect contentBounds)
    {
        view = ViewRect.rect;
        if (_content is null)
        {
            contentBounds = default;
            return false;
        }
        // Row-vector order: content space to world, then world to view. Two opposite corners are
        // enough for the box as long as the content is not turned at an oblique angle to the view;
        // Min and Max put them in order if an axis is flipped.
        Matrix4x4 toView = _content.localToWorldMatrix * ViewRect.worldToLocalMatrix;
        Rect c = _content.rect;
        Vector3 a = Vector3.Transform(new Vector3(c.xMin, c.yMin, 0f), toView);
        Vector3 b = Vector3.Transform(new Vector3(c.xMax, c.yMax, 0f), toView);
        var min = Vector2.Min(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
        var max = Vector2.Max(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
        Vector2 size = max - min;
        // Content smaller than the view counts as the view's size, kept at its pivot.
        Vector2 excess = view.size - size;
        // With a view 100 wide, content 60 wide and pivot 0.5, the excess is 40, so the box starts
        // 20 further left and is 100 wide. A pivot of 1 on the y axis keeps the top edge fixed, so
        // a short list rests at the top of the view.
        Vector2 pivot = _content.pivot;
        if (excess.X > 0f)
        {
            min.X -= excess.X * pivot.X;
            size.X = view.width;
        }
        if (excess.Y > 0f)
        {
            min.Y -= excess.Y * pivot.Y;
            size.Y = view.height;
        }
        contentBounds = new Rect(min.X, min.Y, size.X, size.Y);
        return true;
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, would have to move back to sit inside the view's edges.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        if (movementType == MovementType.Unrestricted || !GetBounds(out Rect view, out Rect c))
        {
            return Vector2.Zero;
        }
        // The result has the opposite sign to the overshoot: with the view at 0..100 and content
        // 0..300 moved by +20, the left edge sits at 20 and the offset is -20. GetBounds makes the
        // box at least as large as the view, so a gap can open on one side of an axis only, and
        // the else branches miss nothing.
        Vector2 offset = Vector2.Zero;
        Vector2 min = c.position + delta, max = min + c.size;
        if (horizontal)
        {
            if (min.X > view.xMin)
            {
                offset.X = view.xMin - min.X;
            }
            else if (max.X < view.xMax)
            {
                offset.X = view.xMax - max.X;
            }
        }
        if (vertical)
        {
            if (max.Y < view.yMax)
            {
                offset.Y = view.yMax - max.Y;
            }
            else if (min.Y > view.yMin)
            {
                offset.Y = view.yMin - min.Y;
            }
        }
        return offset;
    }

    private float GetNormalizedPosition(int axis)
    {
        if (!GetBounds(out Rect view, out Rect c))
        {
            return 0f;
        }
        float contentSize = c.size.Component(axis), viewSize = view.size.Component(axis);
        float contentMin = c.position.Component(axis), viewMin = view.position.Component(axis);
        // Content that fits has no range to divide by, so the answer is one of the two ends,
        // depending on which side of the view's edge the box starts.
        if (contentSize <= viewSize)
        {
            return viewMin > contentMin ? 1f : 0f;
        }
        // View 0..100 and content 300 wide starting at -50 give 50 / 200 = 0.25.
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    private void SetNormalizedPosition(float value, int axis)
    {
        if (_content is null || !GetBounds(out Rect view, out Rect c))
        {
            return;
        }
        // The inverse of GetNormalizedPosition: for value 0.25, a view of 100 at 0 and content of
        // 300, 200 is hidden, so the content must start at -50. The value is not clamped here, so
        // one outside 0..1 places the content past its edge.
        float hidden = c.size.Component(axis) - view.size.Component(axis);
        float wantedMin = view.position.Component(axis) - value * hidden;
        float move = wantedMin - c.position.Component(axis);
        // Tiny moves are dropped, so writing back a position just read does not disturb the
        // content or end its glide.
        if (MathF.Abs(move) > 0.001f)
        {
            _content.anchoredPosition = _content.anchoredPosition.With(axis, _content.anchoredPosition.Component(axis) + move);
            _velocity = _velocity.With(axis, 0f);
            UpdateScrollbars();
        }
    }

    /// <summary>
    /// Pressing catches gliding content at once, before it is known whether the press becomes a
    /// drag.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData eventData) => _velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        // From where the press went down, so the content stays under the finger once the drag threshold is passed.
        if (_content is null || !Ui.ScreenPointToLocalPointInRectangle(ViewRect, eventData.pressPosition, out _pointerStart))
        {
            return;
        }
        _contentStart = _content.anchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || _content is null || !Ui.ScreenPointToLocalPointInRectangle(ViewRect, eventData.position, out Vector2 local))
        {
            return;
        }
        Vector2 pointerDelta = local - _pointerStart;
        Vector2 position = _contentStart + pointerDelta;
        if (!horizontal)
        {
            position.X = _content.anchoredPosition.X;
        }
        if (!vertical)
        {
            position.Y = _content.anchoredPosition.Y;
        }
        // The offset is worked out for the wanted position, not the current one. Adding it puts
        // the content exactly on the edge, which is the final answer for Clamped; Elastic then
        // gives back a part of the overshoot.
        Vector2 offset = CalculateOffset(position - _content.anchoredPosition);
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            GetBounds(out Rect view, out _);
            if (offset.X != 0f)
            {
                // The offset points back inside, so subtracting a share of it moves the content
                // outwards again.
                position.X -= RubberDelta(offset.X, view.width);
            }
            if (offset.Y != 0f)
            {
                position.Y -= RubberDelta(offset.Y, view.height);
            }
        }
        SetContentPosition(position);
    }

    /// <summary>
    /// The velocity is left as it is, so LateUpdate carries on with the glide from the next step it
    /// takes.
    /// </summary>
    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (_content is null)
        {
            return;
        }
        Vector2 delta = eventData.scrollDelta;
        // The wheel turned away from the player shows what is above: the content moves down.
        delta.Y *= -1f;
        // With one axis enabled, the stronger wheel direction drives it, so a sideways wheel still
        // scrolls a vertical list: (3, -1) becomes (0, 3).
        if (vertical && !horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y))
            {
                delta.Y = delta.X;
            }
            delta.X = 0f;
        }
        if (horizontal && !vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X))
            {
                delta.X = delta.Y;
            }
            delta.Y = 0f;
        }
        _scrolling = true;
        Vector2 position = _content.anchoredPosition + delta * scrollSensitivity;
        // Only Clamped is corrected here. Elastic content may be pushed past its edge by the wheel
        // and is pulled back in LateUpdate.
        if (movementType == MovementType.Clamped)
        {
            position += CalculateOffset(position - _content.anchoredPosition);
        }
        SetContentPosition(position);
    }

    /// <summary>
    /// Resistance that grows with the pull: the result approaches the view's size but does not
    /// reach it. An overshoot of 100 in a view of 200 shows as about 43. The sign of the input is
    /// kept, and an empty view gives 0, which avoids dividing by zero.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0f ? 0f : (1f - 1f / (MathF.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);

    private void SetContentPosition(Vector2 position)
    {
        if (_content is null)
        {
            return;
        }
        // A disabled axis keeps its current value, whatever the caller worked out for it.
        if (!horizontal)
        {
            position.X = _content.anchoredPosition.X;
        }
        if (!vertical)
        {
            position.Y = _content.anchoredPosition.Y;
        }
        if (position != _content.anchoredPosition)
        {
            _content.anchoredPosition = position;
            UpdateScrollbars();
        }
    }

    protected override void LateUpdate()
    {
        if (_content is null)
        {
            return;
        }
        float dt = Time.unscaledDeltaTime;
        // Measured before this frame's movement and used again below for the rest check, so the
        // wheel state is cleared only in a frame that began inside the edges.
        Vector2 offset = CalculateOffset(Vector2.Zero);
        // During a drag OnDrag alone places the content, so the spring does not pull against the
        // finger.
        if (!_dragging && dt > 0f && (offset != Vector2.Zero || _velocity != Vector2.Zero))
        {
            Vector2 position = _content.anchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float v = _velocity.Component(axis);
                float p = position.Component(axis);
                if (movementType == MovementType.Elastic && offset.Component(axis) != 0f)
                {
                    float smoothTime = _scrolling ? elasticity * 3f : elasticity;
                    // The target is the edge itself: the current position plus the whole
                    // correction. The spring updates v, so a glide that runs past the edge is
                    // slowed and turned back smoothly.
                    p = SmoothDamp(p, p + offset.Component(axis), ref v, smoothTime, dt);
                    if (MathF.Abs(v) < 1f)
                    {
                        v = 0f;
                        // Close enough: settle exactly on the edge instead of creeping forever.
                        if (MathF.Abs(offset.Component(axis)) < 0.5f)
                        {
                            p = position.Component(axis) + offset.Component(axis);
                        }
                    }
                }
                else if (inertia)
                {
                    // Raising to the power dt makes the decay independent of the frame rate: at
                    // 0.135, a speed of 1000 is about 967 after 1/60 s and 135 after a full
                    // second. Below 1 unit per second it is cut to zero, as the decay alone would
                    // not end.
                    v *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(v) < 1f)
                    {
                        v = 0f;
                    }
                    p += v * dt;
                }
                else
                {
                    v = 0f;
                }
                _velocity = _velocity.With(axis, v);
                position = position.With(axis, p);
            }
            if (movementType == MovementType.Clamped)
            {
                position += CalculateOffset(position - _content.anchoredPosition);
            }
            SetContentPosition(position);
        }
        if (_dragging && inertia && dt > 0f)
        {
            // Blended over several frames, so one uneven frame does not set the glide speed: at dt
            // 0.02 the new sample weighs 0.2, and from 0.1 s upwards it replaces the old value. It
            // has to read _previousPosition before that is overwritten below.
            Vector2 newVelocity = (_content.anchoredPosition - _previousPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, newVelocity, MathF.Min(1f, dt * 10f));
        }
        if (_velocity == Vector2.Zero && offset == Vector2.Zero)
        {
            _scrolling = false;
        }
        _previousPosition = _content.anchoredPosition;
        if (GetBounds(out Rect view, out Rect contentBounds) && (view != _lastView || contentBounds != _lastContent))
        {
            // The content or the view changed size or place (items added, a new layout): the bars follow.
            _lastView = view;
            _lastContent = contentBounds;
            UpdateScrollbars();
        }
    }

    /// <summary>A critically damped spring step toward <paramref name="target"/> (the usual game-maths smooth damp).</summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        // A polynomial approximation of e^-x, which stays between 0 and 1 for a positive step.
        // With smoothTime 0.1 and dt 0.02, omega is 20 and x is 0.4, giving about 0.67; from rest
        // at 0 toward 100 the first step lands near 6.2 with velocity about 536.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float result = target + (change + temp) * exp;
        // True when the step has passed the target from the side it started on; it then stops
        // there, so the spring does not swing around the edge.
        if (target - current > 0f == result > target)
        {
            result = target;
            velocity = 0f;
        }
        return result;
    }

    /// <summary>Moves the scrollbars' handles to the content's position and share of the view.</summary>
    private void UpdateScrollbars()
    {
        if ((_horizontalScrollbar is null && _verticalScrollbar is null) || !GetBounds(out Rect view, out Rect c))
        {
            return;
        }
        if (_horizontalScrollbar is { } h)
        {
            // The handle shows the visible share and shrinks while content is pulled past an edge:
            // a view of 100 over content of 200 gives 0.5, and with a gap of 20 it gives 80 / 200
            // = 0.4. Content of no width fills the bar.
            h.size = c.width > 0f ? Math.Clamp((view.width - Overhang(view.xMin, view.xMax, c.xMin, c.xMax)) / c.width, 0f, 1f) : 1f;
            h.SetValueWithoutNotify(GetNormalizedPosition(0));
        }
        if (_verticalScrollbar is { } v)
        {
            v.size = c.height > 0f ? Math.Clamp((view.height - Overhang(view.yMin, view.yMax, c.yMin, c.yMax)) / c.height, 0f, 1f) : 1f;
            v.SetValueWithoutNotify(GetNormalizedPosition(1));
        }
    }

    /// <summary>
    /// The empty space inside the view at both ends together; an end where the content reaches or
    /// passes the view's edge adds nothing.
    /// </summary>
    private static float Overhang(float viewMin, float viewMax, float contentMin, float contentMax) =>
        MathF.Max(0f, contentMin - viewMin) + MathF.Max(0f, viewMax - contentMax);

    /// <summary>
    /// Callers run Unhook first, so a scrollbar does not get the same handler twice. Each handler
    /// is created once and kept, so that Unhook has it to remove.
    /// </summary>
    private void Hook()
    {
        if (_horizontalScrollbar is not null)
        {
            _onHorizontal ??= v => SetNormalizedPosition(v, 0);
            _horizontalScrollbar.onValueChanged += _onHorizontal;
        }
        if (_verticalScrollbar is not null)
        {
            _onVertical ??= v => SetNormalizedPosition(v, 1);
            _verticalScrollbar.onValueChanged += _onVertical;
        }
        UpdateScrollbars();
    }

    private void Unhook()
    {
        if (_horizontalScrollbar is not null && _onHorizontal is not null)
        {
            _horizontalScrollbar.onValueChanged -= _onHorizontal;
        }
        if (_verticalScrollbar is not null && _onVertical is not null)
        {
            _verticalScrollbar.onValueChanged -= _onVertical;
        }
    }

    private protected override void OnUiEnable(Hosting.EngineHost host)
    {
        base.OnUiEnable(host);
        // The scrollbar setters subscribe whether or not the component is enabled, so existing
        // subscriptions are dropped before new ones are made.
        Unhook();
        Hook();
    }

    private protected override void OnUiDisable(Hosting.EngineHost host)
    {
        Unhook();
        // A drag cut short by disabling may get no end event; clearing the state keeps the view
        // from coming back still dragging or gliding.
        _dragging = false;
        _velocity = Vector2.Zero;
        base.OnUiDisable(host);
    }
}
