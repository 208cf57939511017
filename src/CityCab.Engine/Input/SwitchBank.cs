namespace CityCab.Engine.Input;

/// <summary>
/// A fixed set of on/off inputs (keys, mouse buttons, gamepad buttons) with per-frame edges.
/// Feeds land in a pending state that <see cref="Latch"/> turns into this frame's state, so
/// what game code reads stays the same for the whole frame however often the devices are fed.
/// A press that is fed and released again before the latch still counts: it shows as held
/// (and went down) for one frame, then comes up in the next. Allocates only when created.
/// </summary>
internal sealed class SwitchBank
{
    private readonly bool[] _fed;
    private readonly bool[] _tapped;
    private readonly bool[] _now;
    private readonly bool[] _before;

    public SwitchBank(int count)
    {
        _fed = new bool[count];
        _tapped = new bool[count];
        _now = new bool[count];
        _before = new bool[count];
    }

    public int count => _fed.Length;

    private bool _anyHeld;
    private bool _anyDown;

    /// <summary>True when any switch is held this frame.</summary>
    public bool anyHeld => _anyHeld && !masked;

    /// <summary>True when any switch went down this frame.</summary>
    public bool anyDown => _anyDown && !masked;

    /// <summary>
    /// While set, every switch reads as up with no edges (a modal overlay has the input); latching
    /// goes on underneath, so clearing it shows the true state without a false edge.
    /// </summary>
    public bool masked { get; set; }

    public void Feed(int index, bool down)
    {
        CheckIndex(index);
        _fed[index] = down;
        if (down)
        {
            _tapped[index] = true;
        }
    }

    /// <summary>The pending state as last fed (not yet latched).</summary>
    public bool Fed(int index)
    {
        CheckIndex(index);
        return _fed[index];
    }

    /// <summary>Lets go of every pending press, taps included; the ups show after the next latch.</summary>
    public void ReleaseAllPending()
    {
        Array.Clear(_fed);
        Array.Clear(_tapped);
    }

    public void Latch()
    {
        bool held = false, down = false;
        for (int i = 0; i < _fed.Length; i++)
        {
            _before[i] = _now[i];
            _now[i] = _fed[i] || _tapped[i];
            _tapped[i] = false;
            held |= _now[i];
            down |= _now[i] && !_before[i];
        }
        _anyHeld = held;
        _anyDown = down;
    }

    public bool Held(int index)
    {
        CheckIndex(index);
        return _now[index] && !masked;
    }

    public bool Down(int index)
    {
        CheckIndex(index);
        return _now[index] && !_before[index] && !masked;
    }

    public bool Up(int index)
    {
        CheckIndex(index);
        return !_now[index] && _before[index] && !masked;
    }

    private void CheckIndex(int index)
    {
        if ((uint)index >= (uint)_fed.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"no such input; valid indices are 0 to {_fed.Length - 1}");
        }
    }
}
