using System.Numerics;
using CityCab.Engine.Core;
using CityCab.Engine.Hosting;
using CityCab.Engine.Input;

namespace CityCab.Engine.Gui;

/// <summary>
/// A full-window clip over the game: it plays for a set number of seconds of real (unscaled)
/// time with a countdown, then offers a close button; a corner close button is there from the
/// start and ends it early. While it shows, the pointer and touches do not reach the game or the
/// retained UI underneath. The window backend draws it last, over the immediate GUI; this class
/// is only its model and its input.
/// </summary>
/// <remarks>
/// <para>Frame: it runs right after input, before the UI and every game hook (the host inserts it
/// there). In that slot it raises <see cref="Started"/> on the first frame after
/// <see cref="Open"/>, handles a tap or key, advances the clip and raises <see cref="Ended"/>
/// when it reaches its length, then hides the pointer from the rest of the frame; the pointer
/// comes back at the frame's end, so the next feed sees the true held state. On the first such
/// frame whatever was pressed underneath (an on-screen pedal held by a finger) is let go.</para>
/// <para>Controls: a tap (press and release on the same button) on the corner button, Escape or
/// the pad's east button close at any time; after the end also the big button, Return, Space or
/// the pad's south button. A tap on the clip itself raises <see cref="Clicked"/>. Keys, mouse
/// buttons and pad buttons are hidden from the rest of the frame like the pointer, so the Escape
/// that closes the clip does not also pause the game.</para>
/// <para>Main thread only; allocates nothing per frame.</para>
/// </remarks>
public sealed class VideoOverlay : HostSystem
{
    private enum Target
    {
        None,
        CloseCorner,
        CloseButton,
        Clip,
    }

    private static readonly Vector2 _offScreen = new(-100_000f, -100_000f);

    private readonly Screen _screen;
    private readonly List<Touch> _hiddenTouches = [];
    private bool _startPending;
    private Target _pressedOn;
    private bool _hiding;
    private bool _tookPointer;
    private Vector2 _hiddenPosition;
    private bool _hiddenHeld;

    internal VideoOverlay(Screen screen) => _screen = screen;

    /// <summary>Hidden, playing or finished.</summary>
    public VideoOverlayPhase phase { get; private set; }

    /// <summary>True from <see cref="Open"/> until it closes.</summary>
    public bool isShowing => phase != VideoOverlayPhase.Hidden;

    /// <summary>The clip's length in seconds.</summary>
    public double duration { get; private set; }

    /// <summary>Seconds of the clip played so far (real time, while not paused).</summary>
    public double elapsed { get; private set; }

    /// <summary>Whole seconds left, as the countdown shows them (rounded up; 0 once finished).</summary>
    public int secondsLeft => phase == VideoOverlayPhase.Playing ? (int)Math.Ceiling(Math.Max(0, duration - elapsed) - 1e-9) : 0;

    /// <summary>How far the clip has played, 0 to 1.</summary>
    public float progress => duration <= 0 ? 1f : (float)Math.Clamp(elapsed / duration, 0, 1);

    /// <summary>The title the clip shows.</summary>
    public string title { get; private set; } = "";

    /// <summary>The line under the title.</summary>
    public string subtitle { get; private set; } = "";

    /// <summary>The text of the big button shown once the clip has ended.</summary>
    public string closeLabel { get; set; } = "Close";

    /// <summary>Holds the clip where it is (the app was paused); the countdown stops.</summary>
    public bool paused { get; set; }

    /// <summary>The corner close button, in screen pixels for the current window size.</summary>
    public Rect closeCorner
    {
        get
        {
            float size = Math.Clamp(MathF.Min(_screen.width, _screen.height) * 0.07f, 36f, 72f);
            float margin = size * 0.35f;
            return new Rect(_screen.width - size - margin, margin, size, size);
        }
    }

    /// <summary>The big close button shown after the end, in screen pixels.</summary>
    public Rect closeButton
    {
        get
        {
            float w = Math.Clamp(_screen.width * 0.22f, 160f, 360f);
            float h = Math.Clamp(_screen.height * 0.09f, 44f, 84f);
            return new Rect((_screen.width - w) * 0.5f, _screen.height * 0.87f - h * 0.5f, w, h);
        }
    }

    /// <summary>Raised on the first frame the clip plays.</summary>
    public event Action? Started;

    /// <summary>Raised once, when the clip has played to its length.</summary>
    public event Action? Ended;

    /// <summary>Raised when the player taps the clip itself (not a button).</summary>
    public event Action? Clicked;

    /// <summary>Raised when the overlay closes; the argument tells whether the clip had played to its end.</summary>
    public event Action<bool>? Closed;

    /// <summary>
    /// Shows a clip of <paramref name="seconds"/> (at least a tenth of a second). Fails when one
    /// already shows (the caller owns the one clip). Takes effect from this frame's drawing on;
    /// <see cref="Started"/> follows at the next frame's start.
    /// </summary>
    public void Open(double seconds, string clipTitle, string clipSubtitle)
    {
        if (isShowing)
        {
            throw new InvalidOperationException("a video overlay is already showing");
        }
        if (!double.IsFinite(seconds) || seconds < 0.1)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a clip lasts at least 0.1 s");
        }
        duration = seconds;
        elapsed = 0;
        title = clipTitle ?? "";
        subtitle = clipSubtitle ?? "";
        paused = false;
        _pressedOn = Target.None;
        _startPending = true;
        _tookPointer = false;
        phase = VideoOverlayPhase.Playing;
    }

    /// <summary>Closes the overlay now, as the corner button would; nothing happens when it is hidden.</summary>
    public void Close()
    {
        if (!isShowing)
        {
            return;
        }
        bool watched = phase == VideoOverlayPhase.Finished;
        phase = VideoOverlayPhase.Hidden;
        _startPending = false;
        _pressedOn = Target.None;
        Closed?.Invoke(watched);
    }

    protected internal override void BeginFrame(EngineHost host)
    {
        if (!isShowing)
        {
            return;
        }
        if (_startPending)
        {
            _startPending = false;
            Started?.Invoke();
        }
        InputState input = host.input;
        if (!HandleInput(input))
        {
            Advance(host);
        }
        // Also in the frame it closed: the tap that closed it belongs to the overlay.
        HidePointer(input);
    }

    protected internal override void EndFrame(EngineHost host)
    {
        if (_hiding)
        {
            _hiding = false;
            host.input.RestorePointer(_hiddenPosition, _hiddenHeld, _hiddenTouches);
            host.input.MaskSwitches(false);
            _hiddenTouches.Clear();
        }
    }

    /// <summary>True when the overlay closed.</summary>
    private bool HandleInput(InputState input)
    {
        bool finished = phase == VideoOverlayPhase.Finished;
        if (input.GetKeyDown(KeyCode.Escape) || input.GetGamepadButtonDown(GamepadButton.East)
            || (finished && (input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.KeypadEnter) || input.GetKeyDown(KeyCode.Space)
                || input.GetGamepadButtonDown(GamepadButton.South))))
        {
            Close();
            return true;
        }
        Vector2 at = input.pointerPosition;
        if (input.pointerPressedThisFrame)
        {
            _pressedOn = TargetAt(at);
        }
        if (!input.pointerReleasedThisFrame)
        {
            return false;
        }
        Target released = TargetAt(at);
        Target pressed = _pressedOn;
        _pressedOn = Target.None;
        if (released != pressed)
        {
            return false;
        }
        switch (released)
        {
            case Target.CloseCorner or Target.CloseButton:
                Close();
                return true;
            case Target.Clip:
                Clicked?.Invoke();
                return !isShowing;
            default:
                return false;
        }
    }

    private Target TargetAt(Vector2 at)
    {
        if (closeCorner.Contains(at))
        {
            return Target.CloseCorner;
        }
        if (phase == VideoOverlayPhase.Finished && closeButton.Contains(at))
        {
            return Target.CloseButton;
        }
        return at.X >= 0 && at.Y >= 0 && at.X < _screen.width && at.Y < _screen.height ? Target.Clip : Target.None;
    }

    private void Advance(EngineHost host)
    {
        if (phase != VideoOverlayPhase.Playing || paused || host.isPaused)
        {
            return;
        }
        elapsed = Math.Min(duration, elapsed + host.time.unscaledDeltaTime);
        if (elapsed >= duration)
        {
            phase = VideoOverlayPhase.Finished;
            Ended?.Invoke();
        }
    }

    private void HidePointer(InputState input)
    {
        if (!_hiding)
        {
            _hiding = true;
            _hiddenPosition = input.pointerPosition;
            _hiddenHeld = input.pointerHeld;
            _hiddenTouches.Clear();
            IReadOnlyList<Touch> touches = input.touches;
            for (int i = 0; i < touches.Count; i++)
            {
                _hiddenTouches.Add(touches[i]);
            }
        }
        input.HidePointer(_offScreen, letGo: !_tookPointer);
        input.MaskSwitches(true);
        _tookPointer = true;
    }
}
