using System.Numerics;
using CityCab.Engine.Gui;
using CityCab.Engine.Hosting;
using CityCab.Engine.Input;
using CityCab.Engine.Scenes;
using CityCab.Engine.UI.Adaptive.Layouts;
using Microsoft.Extensions.Logging;

namespace CityCab.Engine.UI.Adaptive.Editing;

/// <summary>
/// The in-window layout editor. While it is open the game stands still (time scale 0) and the
/// scene is being authored, so its switchers record what the editor changes into the state of the
/// screen class shown. Click selects an element (click again for the one under it), a drag moves
/// it, a corner drag resizes it, the arrow keys nudge it; 0, 1 and 2 set its switchers' state set,
/// A adds a rectangle switcher, R resets them; F1 to F4 show the four screen classes; H moves the panel; Ctrl+S saves
/// the scene's layout file, Ctrl+Z and Ctrl+Shift+Z undo and redo; Escape or closing the window
/// quits, asking first when there are unsaved edits.
/// </summary>
/// <remarks>
/// It sits on the host's modal layer, so the game and the UI see none of its clicks and keys, and
/// it draws over everything in the immediate GUI. Only elements with a switcher can be edited:
/// the layout file keeps nothing else. Main thread; editing allocates, standing still does little.
/// </remarks>
public sealed partial class LayoutEditor : IModalView
{
    /// <summary>The class presets, F1 to F4; each fits on a 1920x1080 monitor.</summary>
    public static readonly LayoutPreset[] presets =
    [
        new("portrait phone", KeyCode.F1, 540, 960, 400f),
        new("landscape phone", KeyCode.F2, 1280, 720, 400f),
        new("portrait tablet", KeyCode.F3, 600, 800, 100f),
        new("landscape tablet", KeyCode.F4, 1280, 720, 100f),
    ];

    private readonly EngineHost _host;
    private readonly ILogger _log;
    private Scene? _scene;
    private string _message = "";

    // Seconds an arrow is held before it repeats, and between repeats.
    private const double NudgeRepeatDelay = 0.4;
    private const double NudgeRepeatInterval = 0.05;

    private float _settleLeft;
    private double _repeatAt;

    private LayoutEditor(EngineHost host, float settleSeconds)
    {
        _host = host;
        _settleLeft = settleSeconds;
        _log = host.LoggerFor(typeof(LayoutEditor));
    }

    /// <summary>The element being edited, or null.</summary>
    public RectTransform? selected { get; private set; }

    /// <summary>True when the scene's layout has changed since it was opened or saved.</summary>
    public bool hasUnsavedEdits { get; private set; }

    /// <summary>True while the editor asks whether to save before quitting.</summary>
    public bool askingToQuit { get; private set; }

    /// <summary>The last thing the editor has to say (saved, nothing to undo, ...).</summary>
    public string message => _message;

    /// <summary>True once the scene has had its settling time and stands still for editing.</summary>
    public bool isEditing => _settleLeft <= 0f;

    /// <summary>
    /// Opens the editor over <paramref name="host"/>'s scenes. The scene first plays for
    /// <paramref name="settleSeconds"/> of real time (with no input), so that what it sets up in
    /// its first moments (a taxi placed, a panel hidden) is in place; then time stands still and
    /// authoring starts. While there are unsaved edits the window's close asks first.
    /// </summary>
    public static LayoutEditor Open(EngineHost host, float settleSeconds = 1f)
    {
        ArgumentNullException.ThrowIfNull(host);
        var editor = new LayoutEditor(host, settleSeconds);
        ModalLayer.For(host).Open(editor);
        host.closeGuard = editor.MayClose;
        if (editor.isEditing)
        {
            editor.Freeze(host);
        }
        return editor;
    }

    private void Freeze(EngineHost host)
    {
        // The game may set the time going again (a scene's start); the editor keeps it still.
        host.time.timeScale = 0f;
        host.isAuthoring = true;
    }

    public void HandleInput(EngineHost host)
    {
        if (!isEditing)
        {
            _settleLeft -= host.time.unscaledDeltaTime;
            if (!isEditing)
            {
                return;
            }
        }
        Freeze(host);
        FollowScene(host.sceneManager.activeScene);
        InputState input = host.input;
        if (askingToQuit)
        {
            AnswerQuitQuestion(input);
            return;
        }
        bool ctrl = input.GetKey(KeyCode.LeftControl) || input.GetKey(KeyCode.RightControl);
        bool shift = input.GetKey(KeyCode.LeftShift) || input.GetKey(KeyCode.RightShift);
        if (ctrl)
        {
            if (input.GetKeyDown(KeyCode.S))
            {
                Save();
            }
            else if (input.GetKeyDown(KeyCode.Z))
            {
                if (shift)
                {
                    Redo();
                }
                else
                {
                    Undo();
                }
            }
            else if (input.GetKeyDown(KeyCode.Y))
            {
                Redo();
            }
            else if (input.GetKeyDown(KeyCode.Q))
            {
                RequestQuit();
            }
            return;
        }
        if (input.GetKeyDown(KeyCode.Escape))
        {
            RequestQuit();
            return;
        }
        if (input.GetKeyDown(KeyCode.H))
        {
            // The panel moves out of the way of what is being edited.
            _panelPlace = (PanelPlace)(((int)_panelPlace + 1) % 3);
        }
        foreach (LayoutPreset preset in presets)
        {
            if (input.GetKeyDown(preset.key))
            {
                Show(preset);
            }
        }
        HandleElementKeys(input, shift);
        HandlePointer(input);
    }

    /// <summary>Shows a preset's class: the window's size and the density override together.</summary>
    public void Show(LayoutPreset preset)
    {
        _host.screen.dpiOverride = preset.dpi;
        _host.screen.RequestSize(preset.width, preset.height);
        Say($"Showing {preset.name}: {preset.width}x{preset.height} at {preset.dpi:0} dpi");
    }

    private void FollowScene(Scene? scene)
    {
        if (ReferenceEquals(scene, _scene))
        {
            return;
        }
        _scene = scene;
        selected = null;
        _drag = default;
        _undo.Clear();
        _redo.Clear();
        hasUnsavedEdits = false;
        _saved = null;
        if (scene is not null)
        {
            Say($"Editing the layout of {scene.name}");
        }
    }

    private void HandleElementKeys(InputState input, bool shift)
    {
        if (selected is not { } element)
        {
            return;
        }
        if (input.GetKeyDown(KeyCode.PageUp) && element.parent is RectTransform up && up.parent is not null)
        {
            Select(up);
            return;
        }
        if (input.GetKeyDown(KeyCode.A))
        {
            AddSwitcher(element);
            return;
        }
        if (input.GetKeyDown(KeyCode.R))
        {
            ResetSwitchers(element);
            return;
        }
        for (int set = 0; set < 3; set++)
        {
            if (input.GetKeyDown(KeyCode.Alpha0 + set))
            {
                SetStatesSet(element, (StatesSet)set);
                return;
            }
        }
        float step = shift ? 10f : 1f;
        Vector2 pressed = Arrows(input, step, down: true);
        Vector2 held = Arrows(input, step, down: false);
        double now = _host.time.unscaledTimeAsDouble;
        Vector2 nudge = Vector2.Zero;
        if (pressed != Vector2.Zero)
        {
            nudge = pressed;
            _repeatAt = now + NudgeRepeatDelay;
        }
        else if (held != Vector2.Zero && now >= _repeatAt)
        {
            // A held arrow goes on nudging after a moment, as keys repeat in a text field.
            nudge = held;
            _repeatAt = now + NudgeRepeatInterval;
        }
        if (nudge != Vector2.Zero && CanEdit(element))
        {
            BeginEdit(EditKind.Nudge, element);
            element.anchoredPosition += nudge;
        }
    }

    private static Vector2 Arrows(InputState input, float step, bool down)
    {
        bool Key(KeyCode key) => down ? input.GetKeyDown(key) : input.GetKey(key);
        var v = Vector2.Zero;
        v.X += Key(KeyCode.RightArrow) ? step : 0f;
        v.X -= Key(KeyCode.LeftArrow) ? step : 0f;
        v.Y += Key(KeyCode.UpArrow) ? step : 0f;
        v.Y -= Key(KeyCode.DownArrow) ? step : 0f;
        return v;
    }

    private void Select(RectTransform? element)
    {
        selected = element;
        _lastEdit = default;
        if (element is not null && LayoutPaths.HasNamesakes(element))
        {
            Say($"'{element.gameObject.name}' shares its name with a sibling: its path counts on the build order");
        }
    }

    private bool CanEdit(RectTransform element)
    {
        if (element.GetComponent<Switcher>() is not null)
        {
            return true;
        }
        Say($"'{element.gameObject.name}' has no switcher, so the layout file would not keep the change: press A to add one");
        return false;
    }

    private void Say(string text)
    {
        _message = text;
        _log.LogInformation("Layout editor: {Message}", text);
    }
}
