using CityCab.Engine.Core;
using CityCab.Engine.Input;
using CityCab.Engine.Rendering;
using CityCab.Engine.UI;

namespace CityCab.Platform.Vehicles;

/// <summary>
/// An on-screen pedal or arrow: it holds the engine's virtual button <see cref="buttonName"/>
/// from the moment a finger or the mouse goes down on its graphic until it lets go (wherever the
/// pointer is then), and tints the graphic while held. Main thread; allocates nothing per event.
/// </summary>
public sealed class VehicleHoldButton : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    private VirtualButton? _button;
    private string _name = VehicleInputNames.Gas;
    private bool _held;

    /// <summary>The virtual button this control holds (one of <see cref="VehicleInputNames"/>).</summary>
    public string buttonName
    {
        get => _name;
        set
        {
            ArgumentException.ThrowIfNullOrEmpty(value);
            if (_name != value)
            {
                Release();
                _name = value;
                _button = null;
            }
        }
    }

    /// <summary>The graphic that shows the press; tinted by <see cref="pressedColor"/> while held.</summary>
    public Graphic? targetGraphic { get; set; }

    /// <summary>The tint while held (multiplied with the graphic's colour).</summary>
    public Color pressedColor { get; set; } = new(0.7f, 0.7f, 0.7f);

    /// <summary>True while a pointer holds this control.</summary>
    public bool isHeld => _held;

    /// <summary>The virtual button, resolved on first use.</summary>
    public VirtualButton button => _button ??= Host.input.buttons.Get(_name);

    public void OnPointerDown(PointerEventData eventData)
    {
        _held = true;
        button.Press();
        targetGraphic?.SetStateTint(pressedColor);
    }

    public void OnPointerUp(PointerEventData eventData) => Release();

    /// <summary>Lets go of the hold (a release of all calls this too).</summary>
    public void Release()
    {
        if (_held)
        {
            _held = false;
            _button?.Release();
        }
        targetGraphic?.SetStateTint(Color.white);
    }

    /// <summary>OnDisable: a hidden control holds nothing.</summary>
    protected override void OnDisable() => Release();
}
