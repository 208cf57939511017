/*
 * Draws the layout editor's overlay with immediate-mode calls, rebuilt from current state on each
 * OnGUI call. OnGUI layers it back to front: the outline of the selected element, then the text
 * panel, then the quit question. The selection, the unsaved-edits flag and askingToQuit are
 * changed by the editing and history code and read here, so a change shows at the next draw. The
 * panel's text is built first and its lines counted, because the box has to be sized and drawn
 * before the text goes over it.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using CityCab.Engine.Core;
using CityCab.Engine.Gui;
using CityCab.Engine.Rendering;
using CityCab.Engine.UI.Adaptive.Layouts;

namespace CityCab.Engine.UI.Adaptive.Editing;

public sealed partial class LayoutEditor
{
    private const float FontSize = 14f;
    private const float LineHeight = 18f;
    private const float Margin = 8f;

    // Short lines, so that the panel reads in a phone-sized window too.
    private const string Help =
        "Click: select (again: the one under)   Drag: move\n" +
        "Corner: resize   Arrows: nudge (Shift x10)   PgUp: parent\n" +
        "0/1/2: switch by orientation/device/both   A: add   R: reset\n" +
        "F1 portrait phone   F2 landscape phone   F3 portrait tablet\n" +
        "F4 landscape tablet   H: move this panel   Esc: quit\n" +
        "Ctrl+S save   Ctrl+Z undo   Ctrl+Shift+Z redo";

    private static readonly Color _outline = Color.FromBytes(255, 200, 40);
    private static readonly Color _panel = new(0.05f, 0.06f, 0.09f, 0.86f);
    private static readonly Color _text = Color.FromBytes(235, 238, 244);
    private static readonly Color _muted = Color.FromBytes(160, 168, 186);
    private static readonly Color _warn = Color.FromBytes(255, 140, 90);

    /// <summary>
    /// Reused for each panel draw, so InfoPanel must clear it before appending.
    /// </summary>
    private readonly StringBuilder _lines = new();
    private PanelPlace _panelPlace;

    /// <summary>
    /// Bottom comes first, so a field left at its default puts the panel there.
    /// </summary>
    private enum PanelPlace
    {
        Bottom,
        Top,
        Hidden,
    }

    public void OnGUI(ImmediateGui gui)
    {
        if (!isEditing)
        {
            gui.Label(new Rect(Margin, Margin, 400, LineHeight), "Layout editor: the scene settles...", FontSize, _outline);
            return;
        }
        // The selection can outlive its element or be hidden by an inactive parent; the outline is
        // then skipped while the panel still draws.
        if (selected is { } element && EngineObject.IsAlive(element) && element.gameObject.activeInHierarchy)
        {
            Outline(gui, element);
        }
        InfoPanel(gui);
        if (askingToQuit)
        {
            QuitQuestion(gui);
        }
    }

    private void Outline(ImmediateGui gui, RectTransform element)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        element.GetWorldCorners(c);
        float h = gui.screenHeight;
        Span<Vector2> p = stackalloc Vector2[4];
        for (int i = 0; i < 4; i++)
        {
            // World y runs up from the bottom and GUI y down from the top, so y is flipped: in a
            // window 1080 high, a corner at y 100 is drawn at 980.
            p[i] = new Vector2(c[i].X, h - c[i].Y);
        }
        for (int i = 0; i < 4; i++)
        {
            // The modulo joins corner 3 back to corner 0 and closes the frame.
            gui.DrawLine(p[i], p[(i + 1) % 4], 2f, _outline);
        }
        for (int i = 0; i < 4; i++)
        {
            // Eight-pixel squares centred on the corners mark where a press resizes; NearCorner
            // accepts a press up to CornerReach away, a little beyond the square.
            gui.DrawRect(new Rect(p[i].X - 4f, p[i].Y - 4f, 8f, 8f), _outline);
        }
    }

    private void InfoPanel(ImmediateGui gui)
    {
        if (_panelPlace == PanelPlace.Hidden)
        {
            gui.Label(new Rect(Margin, gui.screenHeight - LineHeight - Margin, 400, LineHeight), "Layout editor (H shows the panel)", FontSize, _outline);
            return;
        }
        _lines.Clear();
        var screen = _host.screen;
        // Numbers are formatted with the invariant culture, so a decimal comma can't be confused
        // with the commas between the values.
        _lines.Append("LAYOUT EDITOR  ").Append(_scene?.name).Append(hasUnsavedEdits ? "   * unsaved edits" : "").Append('\n')
            .Append(CultureInfo.InvariantCulture, $"{screen.width}x{screen.height} at {screen.dpi:0} dpi: ")
            .Append(OrientationChangeHandler.GetCurrentStateId(StatesSet.PortraitLandscapePhoneTablet, screen)).Append('\n');
        if (selected is { } element && EngineObject.IsAlive(element))
        {
            _lines.Append(LayoutPaths.PathOf(element)).Append('\n');
            Switcher[] switchers = element.gameObject.GetComponents<Switcher>();
            if (switchers.Length == 0)
            {
                _lines.Append("no switcher: A adds one\n");
            }
            foreach (Switcher s in switchers)
            {
                _lines.Append(s.GetType().Name).Append(": switches by ").Append(Describe(s.statesSet))
                    .Append(", state ").Append(s.CurrentStateId.Length > 0 ? s.CurrentStateId : "(none yet)").Append('\n');
            }
            Vector2 pos = element.anchoredPosition, size = element.sizeDelta;
            _lines.Append(CultureInfo.InvariantCulture, $"position {pos.X:0.#}, {pos.Y:0.#}   size {size.X:0.#}, {size.Y:0.#}   scale {element.localScale.X:0.##}\n")
                .Append(CultureInfo.InvariantCulture, $"anchors {element.anchorMin.X:0.##},{element.anchorMin.Y:0.##} - {element.anchorMax.X:0.##},{element.anchorMax.Y:0.##}   pivot {element.pivot.X:0.##},{element.pivot.Y:0.##}\n");
        }
        else
        {
            _lines.Append("nothing selected: click an element\n");
        }
        string info = _lines.ToString();
        int infoLines = CountLines(info);
        int helpLines = CountLines(Help);
        // The extra line is for the message between info and help. With nothing selected there are
        // 3 info and 6 help lines: (3 + 6 + 1) * 18 + 16 = 196 pixels.
        float height = (infoLines + helpLines + 1) * LineHeight + 2 * Margin;
        float width = gui.screenWidth - 2 * Margin;
        float top = _panelPlace == PanelPlace.Top ? Margin : gui.screenHeight - height - Margin;
        gui.DrawRoundedRect(new Rect(Margin, top, width, height), 0.1f, _panel);
        float y = top + Margin;
        y = Lines(gui, info, y, _text);
        // The warning colour depends on the message's opening words, which Save uses when writing
        // fails; rewording that message would lose the colour.
        gui.Label(new Rect(2 * Margin, y, width - 2 * Margin, LineHeight), _message, FontSize, _message.StartsWith("Could not", StringComparison.Ordinal) ? _warn : _outline);
        y += LineHeight;
        Lines(gui, Help, y, _muted);
    }

    /// <summary>
    /// Returns the y just below the last line drawn, where the next block starts.
    /// </summary>
    private static float Lines(ImmediateGui gui, string text, float y, Color color)
    {
        foreach (string line in text.TrimEnd('\n').Split('\n'))
        {
            gui.Label(new Rect(2 * Margin, y, gui.screenWidth - 4 * Margin, LineHeight), line, FontSize, color);
            y += LineHeight;
        }
        return y;
    }

    /// <summary>
    /// Must split text just as Lines does, or the box and its contents differ in height. The
    /// trailing newline isn't counted, and empty text counts as one line.
    /// </summary>
    private static int CountLines(string text) => text.TrimEnd('\n').Split('\n').Length;

    /// <summary>
    /// Only draws the question; AnswerQuitQuestion reads the keys, so these labels must match it.
    /// The full-screen shade dims the scene and panel already drawn beneath.
    /// </summary>
    private void QuitQuestion(ImmediateGui gui)
    {
        const float w = 520f, h = 118f;
        var box = new Rect((gui.screenWidth - w) / 2f, (gui.screenHeight - h) / 2f, w, h);
        gui.DrawRect(new Rect(0, 0, gui.screenWidth, gui.screenHeight), new Color(0f, 0f, 0f, 0.45f));
        gui.DrawRoundedRect(box, 0.15f, _panel);
        gui.Label(new Rect(box.x + 20, box.y + 18, w - 40, 24), "The layout has unsaved edits.", 20f, _text, bold: true);
        gui.Label(new Rect(box.x + 20, box.y + 54, w - 40, 20), "S: save and quit     D: quit without saving", FontSize + 2, _text);
        gui.Label(new Rect(box.x + 20, box.y + 80, w - 40, 20), "Esc: keep editing", FontSize + 2, _muted);
    }
}
