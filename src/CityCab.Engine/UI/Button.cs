using CityCab.Engine.Rendering;
using Microsoft.Extensions.Logging;

namespace CityCab.Engine.UI;

/// <summary>
/// A tappable control. A press and its release over the same button (mouse or touch), without a
/// drag taking over in between, runs <see cref="onClick"/>. It tints its
/// <see cref="targetGraphic"/> (by default the graphic on its own object) for its state: normal,
/// hovered or selected by keyboard or gamepad navigation (see <see cref="NavigationGroup"/>),
/// pressed, or not interactable; the graphic's own colour is kept and multiplied. Main thread only.
/// </summary>
public sealed class Button : UIBehaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private Graphic? _targetGraphic;
    private bool _interactable = true;
    private Color _normalColor = Color.white;
    private Color _highlightedColor = new(0.96f, 0.96f, 0.96f);
    private Color _pressedColor = new(0.78f, 0.78f, 0.78f);
    private Color _disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
    private float _colorMultiplier = 1f;
    [NonSerialized] private bool _hovered;
    [NonSerialized] private bool _pressed;
    [NonSerialized] private bool _selected;

    /// <summary>What a tap does: bindings to handlers with their argument, and run-time listeners.</summary>
    public ButtonClickedEvent onClick { get; set; } = new();

    /// <summary>The graphic that shows the state; null uses the graphic on the button's object.</summary>
    public Graphic? targetGraphic
    {
        get => _targetGraphic;
        set
        {
            if (_targetGraphic == value)
            {
                return;
            }
            _targetGraphic?.SetStateTint(Color.white);
            _targetGraphic = value;
            ApplyTint();
        }
    }

    /// <summary>False: the button ignores taps and shows <see cref="disabledColor"/>.</summary>
    public bool interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value)
            {
                return;
            }
            _interactable = value;
            if (!value)
            {
                _pressed = false;
            }
            ApplyTint();
        }
    }

    public Color normalColor { get => _normalColor; set => SetColor(ref _normalColor, value); }
    public Color highlightedColor { get => _highlightedColor; set => SetColor(ref _highlightedColor, value); }
    public Color pressedColor { get => _pressedColor; set => SetColor(ref _pressedColor, value); }
    public Color disabledColor { get => _disabledColor; set => SetColor(ref _disabledColor, value); }

    /// <summary>Multiplies the state colours (values above 1 brighten).</summary>
    public float colorMultiplier
    {
        get => _colorMultiplier;
        set
        {
            if (_colorMultiplier == value)
            {
                return;
            }
            _colorMultiplier = value;
            ApplyTint();
        }
    }

    /// <summary>True while the pointer is over the button.</summary>
    public bool isHovered => _hovered;

    /// <summary>True while a press that went down on the button is held.</summary>
    public bool isPressed => _pressed;

    /// <summary>True while keyboard or gamepad navigation has the selection on this button.</summary>
    public bool isSelected => _selected;

    internal void SetSelected(bool selected)
    {
        if (_selected == selected)
        {
            return;
        }
        _selected = selected;
        ApplyTint();
    }

    /// <summary>Runs the tap as if the player had tapped the button (when it is interactable and active).</summary>
    public void Press()
    {
        if (!isActiveAndEnabled || !_interactable)
        {
            return;
        }
        onClick.Invoke(e => Log.LogError(e, "A handler of button {Button} failed", name));
    }

    public void OnPointerEnter(PointerEventData eventData)
    {
        _hovered = true;
        ApplyTint();
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        _hovered = false;
        ApplyTint();
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!_interactable)
        {
            return;
        }
        _pressed = true;
        ApplyTint();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        _pressed = false;
        ApplyTint();
    }

    public void OnPointerClick(PointerEventData eventData) => Press();

    private Graphic? Target => _targetGraphic ?? (IsAttached ? GetComponent<Graphic>() : null);

    private void SetColor(ref Color field, Color value)
    {
        if (field == value)
        {
            return;
        }
        field = value;
        ApplyTint();
    }

    private void ApplyTint()
    {
        if (!IsAttached || Target is not { } graphic)
        {
            return;
        }
        Color state = !_interactable ? _disabledColor
            : _pressed ? _pressedColor
            : _hovered || _selected ? _highlightedColor
            : _normalColor;
        graphic.SetStateTint(new Color(
            Math.Min(1f, state.r * _colorMultiplier),
            Math.Min(1f, state.g * _colorMultiplier),
            Math.Min(1f, state.b * _colorMultiplier),
            Math.Min(1f, state.a * _colorMultiplier)));
    }

    private protected override void OnUiEnable(Hosting.EngineHost host)
    {
        base.OnUiEnable(host);
        ApplyTint();
    }

    private protected override void OnUiDisable(Hosting.EngineHost host)
    {
        _hovered = false;
        _pressed = false;
        _selected = false;
        Target?.SetStateTint(Color.white);
        base.OnUiDisable(host);
    }
}
