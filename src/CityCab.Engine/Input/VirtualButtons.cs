namespace CityCab.Engine.Input;

/// <summary>
/// The registry of named <see cref="VirtualButton"/>s of one input state. Either side may
/// name a button first: the on-screen control that presses it or the game code that reads
/// it. Names are case-sensitive. Main thread only.
/// </summary>
public sealed class VirtualButtons
{
    private readonly List<VirtualButton> _buttons = [];
    private readonly Dictionary<string, VirtualButton> _byName = new(StringComparer.Ordinal);

    internal VirtualButtons()
    {
    }

    /// <summary>How many buttons are registered.</summary>
    public int count => _buttons.Count;

    /// <summary>The button at <paramref name="index"/>, in order of registration.</summary>
    public VirtualButton this[int index] => _buttons[index];

    /// <summary>
    /// The button of that name, registered now if it is new. Costs a dictionary lookup; a new
    /// name allocates once. Resolve names once (in Awake) rather than every frame.
    /// </summary>
    public VirtualButton Get(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!_byName.TryGetValue(name, out VirtualButton? button))
        {
            button = new VirtualButton(name, _buttons.Count);
            _buttons.Add(button);
            _byName.Add(name, button);
        }
        return button;
    }

    /// <summary>The button of that name, or null when none is registered.</summary>
    public VirtualButton? Find(string name) => _byName.GetValueOrDefault(name);

    /// <summary>
    /// Lets go of every on-screen hold at once, including presses not yet seen (for when a
    /// panel opens over the controls). Each button that was held reads as released in the
    /// next frame, unless a bound key or pad button still holds it.
    /// </summary>
    public void ReleaseAll()
    {
        for (int i = 0; i < _buttons.Count; i++)
        {
            _buttons[i].Cancel();
        }
    }

    internal void Latch(InputState input)
    {
        for (int i = 0; i < _buttons.Count; i++)
        {
            _buttons[i].Latch(input);
        }
    }
}
