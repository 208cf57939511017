/*
 * Pairs engine key codes with raylib's so that keyboard state can be carried from one to the
 * other. The table is built once, when the static field is initialised, and is only read after
 * that. RaylibInputSystem.PollKeys goes through it twice a frame: it searches by raylib key for
 * each queued press, then asks raylib whether each listed key is down. A key without an entry here
 * therefore never reaches the input state.
 */
using CityCab.Engine.Input;
using RlKey = Raylib_cs.KeyboardKey;

namespace CityCab.Backend.Raylib.Input;

/// <summary>The engine's key codes next to raylib's, in one table the input system walks each frame.</summary>
internal static class RaylibKeyMap
{
    /// <summary>Every engine key but None, with its raylib key.</summary>
    internal static readonly (KeyCode key, RlKey raylib)[] Keys = Build();

    private static (KeyCode, RlKey)[] Build()
    {
        // Each raylib key should appear once: the search for a queued press stops at the first
        // match, so a second entry would miss quick taps.
        var map = new List<(KeyCode, RlKey)>
        {
            (KeyCode.Space, RlKey.Space),
            (KeyCode.Return, RlKey.Enter),
            (KeyCode.Escape, RlKey.Escape),
            (KeyCode.Backspace, RlKey.Backspace),
            (KeyCode.Tab, RlKey.Tab),
            (KeyCode.Insert, RlKey.Insert),
            (KeyCode.Delete, RlKey.Delete),
            (KeyCode.Home, RlKey.Home),
            (KeyCode.End, RlKey.End),
            (KeyCode.PageUp, RlKey.PageUp),
            (KeyCode.PageDown, RlKey.PageDown),
            (KeyCode.UpArrow, RlKey.Up),
            (KeyCode.DownArrow, RlKey.Down),
            (KeyCode.LeftArrow, RlKey.Left),
            (KeyCode.RightArrow, RlKey.Right),
            (KeyCode.LeftShift, RlKey.LeftShift),
            (KeyCode.RightShift, RlKey.RightShift),
            (KeyCode.LeftControl, RlKey.LeftControl),
            (KeyCode.RightControl, RlKey.RightControl),
            (KeyCode.LeftAlt, RlKey.LeftAlt),
            (KeyCode.RightAlt, RlKey.RightAlt),
            (KeyCode.LeftSuper, RlKey.LeftSuper),
            (KeyCode.RightSuper, RlKey.RightSuper),
            (KeyCode.Menu, RlKey.KeyboardMenu),
            (KeyCode.CapsLock, RlKey.CapsLock),
            (KeyCode.ScrollLock, RlKey.ScrollLock),
            (KeyCode.NumLock, RlKey.NumLock),
            (KeyCode.Print, RlKey.PrintScreen),
            (KeyCode.Pause, RlKey.Pause),
            (KeyCode.Quote, RlKey.Apostrophe),
            (KeyCode.Comma, RlKey.Comma),
            (KeyCode.Minus, RlKey.Minus),
            (KeyCode.Period, RlKey.Period),
            (KeyCode.Slash, RlKey.Slash),
            (KeyCode.Semicolon, RlKey.Semicolon),
            (KeyCode.Equals, RlKey.Equal),
            (KeyCode.LeftBracket, RlKey.LeftBracket),
            (KeyCode.Backslash, RlKey.Backslash),
            (KeyCode.RightBracket, RlKey.RightBracket),
            (KeyCode.BackQuote, RlKey.Grave),
            (KeyCode.KeypadPeriod, RlKey.KpDecimal),
            (KeyCode.KeypadDivide, RlKey.KpDivide),
            (KeyCode.KeypadMultiply, RlKey.KpMultiply),
            (KeyCode.KeypadMinus, RlKey.KpSubtract),
            (KeyCode.KeypadPlus, RlKey.KpAdd),
            (KeyCode.KeypadEnter, RlKey.KpEnter),
            (KeyCode.KeypadEquals, RlKey.KpEqual),
        };
        // The runs of letters, digits, function keys and keypad digits line up on both sides.
        for (int i = 0; i < 26; i++)
        {
            // Adding to an enum value moves by number, so i = 2 pairs C with C; a gap in either
            // enum would mispair keys without a compile error.
            map.Add((KeyCode.A + i, RlKey.A + i));
        }
        for (int i = 0; i < 10; i++)
        {
            // For i = 7 this pairs Alpha7 with Seven, the digit row, kept apart from the keypad's
            // digits.
            map.Add((KeyCode.Alpha0 + i, RlKey.Zero + i));
            map.Add((KeyCode.Keypad0 + i, RlKey.Kp0 + i));
        }
        for (int i = 0; i < 12; i++)
        {
            // The last step, i = 11, gives F12; presses of higher function keys match no entry and
            // are dropped.
            map.Add((KeyCode.F1 + i, RlKey.F1 + i));
        }
        return [.. map];
    }
}
