using CityCab.Engine.Core;
using CityCab.Engine.Gui;
using CityCab.Engine.Hosting;
using CityCab.Engine.Input;

namespace CityCab.Platform.Ads;

/// <summary>
/// The house provider's rewarded "video": a full-window clip on the host's <see cref="ModalLayer"/>
/// that plays for a set number of seconds of real (unscaled) time with a countdown, then offers a
/// close button; a corner close button is there from the start and ends it early. While it shows,
/// the layer keeps the pointer, touches and keys from the game and the UI underneath.
/// <see cref="HouseAdPainter"/> draws it through the immediate GUI.
/// </summary>
/// <remarks>
/// <para>Frame: in the layer's slot right after input it raises <see cref="Started"/> on the first
/// frame after <see cref="Open"/>, handles a tap or key, advances the clip and raises
/// <see cref="Ended"/> when it reaches its length.</para>
/// <para>Controls: a tap (press and release on the same button) on the corner button, Escape or
/// the pad's east button close at any time; after the end also the big button, Return, Space or
/// the pad's south button. A tap on the clip itself raises <see cref="Clicked"/>.</para>
/// <para>Main thread only; allocates nothing per frame.</para>
/// </remarks>
public sealed class HouseAdClip : IModalView
{
    private enum Target
    {
        None,
        CloseCorner,
        CloseButton,
        Clip,
    }

    private readonly Screen _screen;
    private readonly ModalLayer _layer;
    private readonly HouseAdPainter _painter = new();
    private bool _startPending;
    private Target _pressedOn;

    /// <summary>A clip on <paramref name="host"/>'s modal layer, hidden until <see cref="Open"/>.</summary>
    public HouseAdClip(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        _screen = host.screen;
        _layer = ModalLayer.For(host);
    }

    /// <summary>True when <see cref="Open"/> would succeed: the clip is hidden and no other view holds the modal layer.</summary>
    public bool canOpen => !isShowing && !_layer.isUp;

    /// <summary>Hidden, playing or finished.</summary>
    public HouseAdClipPhase phase { get; private set; }

    /// <summary>True from <see cref="Open"/> until it closes.</summary>
    public bool isShowing => phase != HouseAdClipPhase.Hidden;

    /// <summary>The clip's length in seconds.</summary>
    public double duration { get; private set; }

    /// <summary>Seconds of the clip played so far (real time, while not paused).</summary>
    public double elapsed { get; private set; }

    /// <summary>Whole seconds left, as the countdown shows them (rounded up; 0 once finished).</summary>
    public int secondsLeft => phase == HouseAdClipPhase.Playing ? (int)Math.Ceiling(Math.Max(0, duration - elapsed) - 1e-9) : 0;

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

    /// <summary>Raised when the clip closes; the argument tells whether it had played to its end.</summary>
    public event Action<bool>? Closed;

    /// <summary>
    /// Shows a clip of <paramref name="seconds"/> (at least a tenth of a second). Fails when it
    /// already shows, or when another view holds the modal layer. Takes effect from this frame's
    /// drawing on; <see cref="Started"/> follows at the next frame's start.
    /// </summary>
    public void Open(double seconds, string clipTitle, string clipSubtitle)
    {
        if (isShowing)
        {
            throw new InvalidOperationException("the clip is already showing");
        }
        if (!double.IsFinite(seconds) || seconds < 0.1)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a clip lasts at least 0.1 s");
        }
        _layer.Open(this);
        duration = seconds;
        elapsed = 0;
        title = clipTitle ?? "";
        subtitle = clipSubtitle ?? "";
        paused = false;
        _pressedOn = Target.None;
        _startPending = true;
        phase = HouseAdClipPhase.Playing;
    }

    /// <summary>Closes the clip now, as the corner button would; nothing happens when it is hidden.</summary>
    public void Close()
    {
        if (!isShowing)
        {
            return;
        }
        bool watched = phase == HouseAdClipPhase.Finished;
        phase = HouseAdClipPhase.Hidden;
        _startPending = false;
        _pressedOn = Target.None;
        _layer.Close(this);
        Closed?.Invoke(watched);
    }

    void IModalView.HandleInput(EngineHost host)
    {
        if (_startPending)
        {
            _startPending = false;
            Started?.Invoke();
        }
        if (!HandleInput(host.input))
        {
            Advance(host);
        }
    }

    void IModalView.OnGUI(ImmediateGui gui) => _painter.Draw(this, gui);

    /// <summary>True when the clip closed.</summary>
    private bool HandleInput(InputState input)
    {
        bool finished = phase == HouseAdClipPhase.Finished;
        if (input.GetKeyDown(KeyCode.Escape) || input.GetGamepadButtonDown(GamepadButton.East)
            || (finished && (input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.KeypadEnter) || input.GetKeyDown(KeyCode.Space)
                || input.GetGamepadButtonDown(GamepadButton.South))))
        {
            Close();
            return true;
        }
        System.Numerics.Vector2 at = input.pointerPosition;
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

    private Target TargetAt(System.Numerics.Vector2 at)
    {
        if (closeCorner.Contains(at))
        {
            return Target.CloseCorner;
        }
        if (phase == HouseAdClipPhase.Finished && closeButton.Contains(at))
        {
            return Target.CloseButton;
        }
        return at.X >= 0 && at.Y >= 0 && at.X < _screen.width && at.Y < _screen.height ? Target.Clip : Target.None;
    }

    private void Advance(EngineHost host)
    {
        if (phase != HouseAdClipPhase.Playing || paused || host.isPaused)
        {
            return;
        }
        elapsed = Math.Min(duration, elapsed + host.time.unscaledDeltaTime);
        if (elapsed >= duration)
        {
            phase = HouseAdClipPhase.Finished;
            Ended?.Invoke();
        }
    }
}
