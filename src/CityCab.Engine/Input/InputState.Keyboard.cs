namespace CityCab.Engine.Input;

// The keyboard: one latched slot per KeyCode.
public sealed partial class InputState
{
    private static readonly int _keySlots = (int)Enum.GetValues<KeyCode>().Max() + 1;
    private readonly SwitchBank _keys = new(_keySlots);

    /// <summary>True this frame while any key is held.</summary>
    public bool anyKey => _keys.anyHeld;

    /// <summary>True in the frame any key went down.</summary>
    public bool anyKeyDown => _keys.anyDown;

    /// <summary>
    /// Feeds one key's state. It takes effect at the next <see cref="BeginFrame"/>; until it is
    /// fed again the key keeps this state. <see cref="KeyCode.None"/> is ignored.
    /// </summary>
    public void FeedKey(KeyCode key, bool down)
    {
        if (key != KeyCode.None)
        {
            _keys.Feed((int)key, down);
        }
    }

    /// <summary>True while the key is held this frame.</summary>
    public bool GetKey(KeyCode key) => _keys.Held((int)key);

    /// <summary>True in the frame the key went down.</summary>
    public bool GetKeyDown(KeyCode key) => _keys.Down((int)key);

    /// <summary>True in the frame the key came up.</summary>
    public bool GetKeyUp(KeyCode key) => _keys.Up((int)key);
}
