using System.Numerics;
using CityCab.Engine.Rendering;

namespace CityCab.Engine.UI;

/// <summary>
/// A track with a handle: <see cref="value"/> (0..1) places the handle along
/// <see cref="direction"/>, and <see cref="size"/> (0..1) is the handle's share of the track. The
/// handle is a child rectangle (<see cref="handleRect"/>) whose anchors the scrollbar sets; its
/// parent is the track area. Dragging the handle, or pressing the track, changes the value and
/// tells <see cref="onValueChanged"/> (a scroll view listens there). The handle graphic is tinted
/// while hovered or pressed. Main thread only.
/// </summary>
public sealed class Scrollbar : UIBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler,
    IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler
{
    /// <summary>Which way the value grows.</summary>
    public enum Direction
    {
        LeftToRight,
        RightToLeft,
        BottomToTop,
        TopToBottom,
    }

    private RectTransform? _handleRect;
    private Direction _direction;
    private float _value;
    private float _size = 0.2f;
    private readonly Color _pressedTint = new(0.78f, 0.78f, 0.78f);
    private readonly Color _hoverTint = new(0.92f, 0.92f, 0.92f);
    [NonSerialized] private Vector2 _grabOffset;
    [NonSerialized] private bool _hovered, _pressed;

    /// <summary>Called with the new value after the player moved the handle.</summary>
    [NonSerialized] public Action<float>? onValueChanged;

    public RectTransform? handleRect
    {
        get => _handleRect;
        set
        {
            if (_handleRect == value)
            {
                return;
            }
            _handleRect = value;
            UpdateHandle();
        }
    }

    public Direction direction
    {
        get => _direction;
        set
        {
            if (_direction == value)
            {
                return;
            }
            _direction = value;
            UpdateHandle();
        }
    }

    /// <summary>Position of the handle, 0..1 along <see cref="direction"/>. Setting it notifies <see cref="onValueChanged"/>.</summary>
    public float value
    {
        get => _value;
        set
        {
            value = Math.Clamp(value, 0f, 1f);
            if (_value == value)
            {
                return;
            }
            _value = value;
            UpdateHandle();
            onValueChanged?.Invoke(value);
        }
    }

    /// <summary>The handle's share of the track, 0..1.</summary>
    public float size
    {
        get => _size;
        set
        {
            value = Math.Clamp(value, 0f, 1f);
            if (_size == value)
            {
                return;
            }
            _size = value;
            UpdateHandle();
        }
    }

    /// <summary>Sets the value without telling <see cref="onValueChanged"/> (a scroll view following its content).</summary>
    public void SetValueWithoutNotify(float newValue)
    {
        newValue = Math.Clamp(newValue, 0f, 1f);
        if (_value == newValue)
        {
            return;
        }
        _value = newValue;
        UpdateHandle();
    }

    private int axis => _direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;
    private bool reversed => _direction is Direction.RightToLeft or Direction.TopToBottom;

    private void UpdateHandle()
    {
        if (_handleRect is null)
        {
            return;
        }
        float start = _value * (1f - _size);
        if (reversed)
        {
            start = 1f - start - _size;
        }
        Vector2 min = Vector2.Zero, max = Vector2.One;
        min = min.With(axis, start);
        max = max.With(axis, start + _size);
        _handleRect.SetAll(min, max, Vector2.Zero, Vector2.Zero);
    }

    private RectTransform? Track => _handleRect?.parent as RectTransform;

    public void OnPointerDown(PointerEventData eventData)
    {
        _pressed = true;
        Tint();
        if (_handleRect is null || Track is not { } track)
        {
            return;
        }
        if (Ui.RectangleContainsScreenPoint(_handleRect, eventData.position)
            && Ui.ScreenPointToLocalPointInRectangle(_handleRect, eventData.position, out Vector2 inHandle))
        {
            // Grabbed the handle: keep the point under the pointer where it was grabbed.
            _grabOffset = inHandle - _handleRect.rect.center;
            return;
        }
        // Pressed the track: jump the handle's centre to the pointer.
        _grabOffset = Vector2.Zero;
        MoveTo(track, eventData.position);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        _pressed = false;
        Tint();
    }

    public void OnPointerEnter(PointerEventData eventData)
    {
        _hovered = true;
        Tint();
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        _hovered = false;
        Tint();
    }

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (Track is { } track)
        {
            MoveTo(track, eventData.position);
        }
    }

    private void MoveTo(RectTransform track, Vector2 screenPoint)
    {
        if (!Ui.ScreenPointToLocalPointInRectangle(track, screenPoint, out Vector2 local))
        {
            return;
        }
        Core.Rect r = track.rect;
        float trackLength = r.size.Component(axis);
        float handleLength = trackLength * _size;
        float remaining = trackLength - handleLength;
        if (remaining <= 0f)
        {
            return;
        }
        float centre = (local - _grabOffset).Component(axis) - r.position.Component(axis);
        float start = (centre - handleLength * 0.5f) / remaining;
        value = reversed ? 1f - start : start;
    }

    private void Tint()
    {
        if (_handleRect?.gameObject.GetComponent<Graphic>() is { } graphic)
        {
            graphic.SetStateTint(_pressed ? _pressedTint : _hovered ? _hoverTint : Color.white);
        }
    }

    private protected override void OnUiEnable(Hosting.EngineHost host)
    {
        base.OnUiEnable(host);
        UpdateHandle();
    }
}
