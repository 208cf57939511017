namespace CityCab.Backend.Raylib.Input;

/// <summary>
/// Keeps every change of a few buttons that the device reported between two frames and hands
/// them out one per frame. A click that went down and up between two polls therefore reads as
/// held for one frame and let go in the next, so whatever waits for a press and then a release
/// (a UI button) sees both. With nothing queued a button follows the device's polled state.
/// A burst of clicks faster than the frames is kept up to <see cref="Capacity"/> changes; beyond
/// that the newest press and release fold into each other. Main thread only; allocates only
/// when created.
/// </summary>
internal sealed class ButtonEdgeQueue
{
    /// <summary>How many unread changes each button keeps.</summary>
    public const int Capacity = 8;

    private readonly bool[] _queued;
    private readonly int[] _head;
    private readonly int[] _count;
    private readonly bool[] _state;

    public ButtonEdgeQueue(int buttons)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(buttons);
        _queued = new bool[buttons * Capacity];
        _head = new int[buttons];
        _count = new int[buttons];
        _state = new bool[buttons];
    }

    public int buttons => _state.Length;

    /// <summary>
    /// Records that the device reports <paramref name="button"/> as <paramref name="down"/>. A
    /// button outside the set, or a report that changes nothing, is ignored.
    /// </summary>
    public void Record(int button, bool down)
    {
        if ((uint)button >= (uint)_state.Length)
        {
            return;
        }
        int count = _count[button];
        bool last = count > 0 ? _queued[Slot(button, count - 1)] : _state[button];
        if (last == down)
        {
            return;
        }
        if (count == Capacity)
        {
            // Changes alternate, so dropping the newest one leaves the queue ending in this state.
            _count[button] = count - 1;
            return;
        }
        _queued[Slot(button, count)] = down;
        _count[button] = count + 1;
    }

    /// <summary>
    /// The state <paramref name="button"/> shows this frame: the oldest unread change, or, with
    /// none queued, <paramref name="deviceDown"/> as polled. Call once per button per frame.
    /// </summary>
    public bool Next(int button, bool deviceDown)
    {
        if ((uint)button >= (uint)_state.Length)
        {
            return deviceDown;
        }
        int count = _count[button];
        if (count == 0)
        {
            _state[button] = deviceDown;
            return deviceDown;
        }
        bool next = _queued[Slot(button, 0)];
        _head[button] = (_head[button] + 1) % Capacity;
        _count[button] = count - 1;
        _state[button] = next;
        return next;
    }

    private int Slot(int button, int offset) => button * Capacity + (_head[button] + offset) % Capacity;
}
