using System.Numerics;
using CityCab.Engine.Hosting;
using CityCab.Engine.Input;
using Microsoft.Extensions.Logging;
using Rl = Raylib_cs.Raylib;
using RlAxis = Raylib_cs.GamepadAxis;
using RlMouse = Raylib_cs.MouseButton;
using RlPad = Raylib_cs.GamepadButton;

namespace CityCab.Backend.Raylib.Input;

/// <summary>
/// Reads the window's devices at the start of each frame and feeds the host's input state:
/// every key, the mouse (position in render pixels, buttons, wheel), touch points, the
/// pointer (the first touch, else the mouse) and up to four gamepads. On its first frame it
/// hands raylib the controller mappings of <see cref="GamepadMappings"/>. Add it to the host
/// once, after the window is open and before any system that reads input. Main thread only;
/// allocates nothing per frame except a pad's name when the pad is plugged in.
/// </summary>
public sealed class RaylibInputSystem : InputSystem
{
    private readonly ILogger? _logger;

    /// <summary>A system for the open window. GLFW's functions for the mouse hook are looked up on a worker from now until the first frame.</summary>
    public RaylibInputSystem(ILogger? logger = null)
    {
        _logger = logger;
        GlfwMouseHook.BeginLocating();
    }

    private static readonly (GamepadButton engine, RlPad raylib)[] _padButtons =
    [
        (GamepadButton.South, RlPad.RightFaceDown),
        (GamepadButton.East, RlPad.RightFaceRight),
        (GamepadButton.West, RlPad.RightFaceLeft),
        (GamepadButton.North, RlPad.RightFaceUp),
        (GamepadButton.LeftShoulder, RlPad.LeftTrigger1),
        (GamepadButton.RightShoulder, RlPad.RightTrigger1),
        (GamepadButton.Back, RlPad.MiddleLeft),
        (GamepadButton.Guide, RlPad.Middle),
        (GamepadButton.Start, RlPad.MiddleRight),
        (GamepadButton.LeftStick, RlPad.LeftThumb),
        (GamepadButton.RightStick, RlPad.RightThumb),
        (GamepadButton.DpadUp, RlPad.LeftFaceUp),
        (GamepadButton.DpadDown, RlPad.LeftFaceDown),
        (GamepadButton.DpadLeft, RlPad.LeftFaceLeft),
        (GamepadButton.DpadRight, RlPad.LeftFaceRight),
    ];

    private static readonly (MouseButton engine, RlMouse raylib)[] _mouseButtons =
    [
        (MouseButton.Left, RlMouse.Left),
        (MouseButton.Right, RlMouse.Right),
        (MouseButton.Middle, RlMouse.Middle),
        (MouseButton.Side, RlMouse.Side),
        (MouseButton.Extra, RlMouse.Extra),
    ];

    private readonly TouchTracker _touches = new();
    private readonly bool[] _padConnected = new bool[InputState.MaxGamepads];
    // Per pad and trigger: seen at rest once. Until then a trigger reads 0, because a pad
    // without a mapping reports 0 on every axis, which would otherwise read as half pressed.
    private readonly bool[,] _triggerSeenAtRest = new bool[InputState.MaxGamepads, 2];
    // Every button change the window reported since the last frame, when the hook is in place.
    private readonly ButtonEdgeQueue _mouseEdges = new(5);
    private bool _mouseHooked;
    private bool _mappingsSet;
    private bool _pointerFromTouch;
    private Vector2 _lastTouchPointer;

    protected override void Poll(EngineHost host, InputState input)
    {
        if (!_mappingsSet)
        {
            _mappingsSet = true;
            int result = Rl.SetGamepadMappings(GamepadMappings.Database);
            _logger?.LogDebug("Gamepad mappings handed to raylib (result {Result})", result);
            _mouseHooked = GlfwMouseHook.Install(_mouseEdges, _logger);
        }

        // Raylib reports the mouse in window coordinates; on a high-density display the render
        // target has more pixels than that, and the UI lays out in render pixels.
        int screenWidth = Math.Max(1, Rl.GetScreenWidth());
        int screenHeight = Math.Max(1, Rl.GetScreenHeight());
        var toRender = new Vector2(Rl.GetRenderWidth() / (float)screenWidth, Rl.GetRenderHeight() / (float)screenHeight);

        PollKeys(input);
        Vector2 mouse = Rl.GetMousePosition() * toRender;
        input.FeedMousePosition(mouse);
        // A click that went down and up within one event poll shows as held this frame and let go
        // in the next, so the pointer, the buttons and the UI all see both of its edges.
        bool leftShown = false;
        foreach ((MouseButton engine, RlMouse raylib) in _mouseButtons)
        {
            bool shown = _mouseEdges.Next((int)raylib, Rl.IsMouseButtonDown(raylib));
            input.FeedMouseButton(engine, shown);
            if (engine == MouseButton.Left)
            {
                leftShown = shown;
            }
        }
        Vector2 wheel = Rl.GetMouseWheelMoveV();
        bool mouseHeld = Rl.IsMouseButtonDown(RlMouse.Left);

        PollTouches(input, toRender, mouse, mouseHeld);
        if (_touches.activeCount > 0)
        {
            Touch first = _touches.touches[0];
            _pointerFromTouch = true;
            _lastTouchPointer = first.position;
            input.FeedPointer(first.position, true, wheel);
        }
        else if (_pointerFromTouch)
        {
            // The finger lifted: release where it was, then hand the pointer back to the mouse.
            _pointerFromTouch = false;
            input.FeedPointer(_lastTouchPointer, false, wheel);
        }
        else if (_mouseHooked)
        {
            input.FeedPointer(mouse, leftShown, wheel);
        }
        else
        {
            // Without the hook, raylib's edges are the best there is; a click that both went down
            // and up within one event poll is lost to them.
            input.FeedPointer(mouse, leftShown, wheel, Rl.IsMouseButtonPressed(RlMouse.Left), Rl.IsMouseButtonReleased(RlMouse.Left));
        }

        for (int pad = 0; pad < InputState.MaxGamepads; pad++)
        {
            PollGamepad(input, pad);
        }
    }

    private static void PollKeys(InputState input)
    {
        (KeyCode key, Raylib_cs.KeyboardKey raylib)[] keys = RaylibKeyMap.Keys;
        // Raylib queues every press; one that went down and up again since the last frame (a quick
        // tap on a slow frame) is no longer down, so it is fed down first and counts as a tap.
        for (int pressed = Rl.GetKeyPressed(); pressed != 0; pressed = Rl.GetKeyPressed())
        {
            for (int i = 0; i < keys.Length; i++)
            {
                if ((int)keys[i].raylib == pressed)
                {
                    input.FeedKey(keys[i].key, true);
                    break;
                }
            }
        }
        for (int i = 0; i < keys.Length; i++)
        {
            input.FeedKey(keys[i].key, Rl.IsKeyDown(keys[i].raylib));
        }
    }

    private void PollTouches(InputState input, Vector2 toRender, Vector2 mouse, bool mouseHeld)
    {
        _touches.Begin();
        int count = Rl.GetTouchPointCount();
        for (int i = 0; i < count; i++)
        {
            Vector2 position = Rl.GetTouchPosition(i) * toRender;
            // On the desktop raylib mirrors the held left button as touch 0; that is the mouse,
            // already fed as the pointer, not a finger of its own.
            if (i == 0 && count == 1 && mouseHeld && Vector2.DistanceSquared(position, mouse) < 1f)
            {
                continue;
            }
            _touches.Add(Rl.GetTouchPointId(i), position);
        }
        _touches.End();
        input.FeedTouches(_touches.touches);
    }

    private void PollGamepad(InputState input, int pad)
    {
        bool available = Rl.IsGamepadAvailable(pad);
        if (available != _padConnected[pad])
        {
            _padConnected[pad] = available;
            string? name = available ? Rl.GetGamepadName_(pad) : null;
            _triggerSeenAtRest[pad, 0] = false;
            _triggerSeenAtRest[pad, 1] = false;
            input.FeedGamepadConnected(pad, available, name);
            if (available)
            {
                _logger?.LogInformation("Gamepad {Pad} connected: {Name}", pad, name);
            }
            else
            {
                _logger?.LogInformation("Gamepad {Pad} disconnected", pad);
            }
        }
        if (!available)
        {
            return;
        }
        foreach ((GamepadButton engine, RlPad raylib) in _padButtons)
        {
            input.FeedGamepadButton(pad, engine, Rl.IsGamepadButtonDown(pad, raylib));
        }
        input.FeedGamepadAxis(pad, GamepadAxis.LeftX, Rl.GetGamepadAxisMovement(pad, RlAxis.LeftX));
        input.FeedGamepadAxis(pad, GamepadAxis.LeftY, Rl.GetGamepadAxisMovement(pad, RlAxis.LeftY));
        input.FeedGamepadAxis(pad, GamepadAxis.RightX, Rl.GetGamepadAxisMovement(pad, RlAxis.RightX));
        input.FeedGamepadAxis(pad, GamepadAxis.RightY, Rl.GetGamepadAxisMovement(pad, RlAxis.RightY));
        input.FeedGamepadAxis(pad, GamepadAxis.LeftTrigger, Trigger(pad, 0, Rl.GetGamepadAxisMovement(pad, RlAxis.LeftTrigger)));
        input.FeedGamepadAxis(pad, GamepadAxis.RightTrigger, Trigger(pad, 1, Rl.GetGamepadAxisMovement(pad, RlAxis.RightTrigger)));
    }

    /// <summary>Raylib's trigger runs from -1 at rest to 1; the engine's from 0 to 1.</summary>
    private float Trigger(int pad, int which, float value)
    {
        if (value <= -0.9f)
        {
            _triggerSeenAtRest[pad, which] = true;
        }
        return _triggerSeenAtRest[pad, which] ? (value + 1f) * 0.5f : 0f;
    }
}
