namespace CityCab.Engine.Input;

/// <summary>
/// A named button that on-screen controls hold and that game code reads like a key. A UI
/// control calls <see cref="Press"/> when a finger or the mouse goes down on it and
/// <see cref="Release"/> when it lets go; keys and gamepad buttons bound to it hold it too.
/// What game code reads (<see cref="isHeld"/> and the edges) is latched at the start of each
/// frame, so a press made during a frame shows from the next one. Get one from
/// <see cref="VirtualButtons.Get"/> once and keep it. Main thread only; allocates only when bound.
/// </summary>
public sealed class VirtualButton
{
    private readonly List<KeyCode> _keys = [];
    private readonly List<GamepadButton> _padButtons = [];
    private bool _pressed;
    private bool _tapped;
    private bool _before;

    internal VirtualButton(string name, int index)
    {
        this.name = name;
        this.index = index;
    }

    /// <summary>The name the button was registered under.</summary>
    public string name { get; }

    /// <summary>Its place in the registry, in order of registration.</summary>
    public int index { get; }

    /// <summary>True while an on-screen control holds the button (as pressed, not yet latched); for drawing the control.</summary>
    public bool pressedOnScreen => _pressed;

    /// <summary>True this frame while the button is held on screen or through a bound key or pad button.</summary>
    public bool isHeld { get; private set; }

    /// <summary>True in the frame the button went down.</summary>
    public bool wasPressedThisFrame => isHeld && !_before;

    /// <summary>True in the frame the button came up.</summary>
    public bool wasReleasedThisFrame => !isHeld && _before;

    /// <summary>Holds the button from the next frame on, until <see cref="Release"/> or a release of all.</summary>
    public void Press()
    {
        _pressed = true;
        _tapped = true;
    }

    /// <summary>Lets go of the on-screen hold. A press and release within one frame still shows as one held frame.</summary>
    public void Release() => _pressed = false;

    /// <summary>Makes a key hold the button as well. Setup time; allocates.</summary>
    public void BindKey(KeyCode key)
    {
        if (key != KeyCode.None && !_keys.Contains(key))
        {
            _keys.Add(key);
        }
    }

    /// <summary>Makes a button of any connected gamepad hold the button as well. Setup time; allocates.</summary>
    public void BindGamepadButton(GamepadButton button)
    {
        if (!_padButtons.Contains(button))
        {
            _padButtons.Add(button);
        }
    }

    /// <summary>Lets go of the on-screen hold and forgets a tap not yet seen, so nothing of it shows.</summary>
    internal void Cancel()
    {
        _pressed = false;
        _tapped = false;
    }

    internal void Latch(InputState input)
    {
        bool held = _pressed || _tapped;
        _tapped = false;
        for (int i = 0; !held && i < _keys.Count; i++)
        {
            held = input.GetKey(_keys[i]);
        }
        for (int i = 0; !held && i < _padButtons.Count; i++)
        {
            held = input.GetGamepadButton(_padButtons[i]);
        }
        _before = isHeld;
        isHeld = held;
    }

    public override string ToString() => name;
}
