using System.Numerics;
using CityCab.Engine.Core;
using CityCab.Engine.Hosting;
using CityCab.Engine.Rendering;

namespace CityCab.Engine.Gui;

/// <summary>
/// The immediate-mode GUI for overlays. OnGUI hooks draw with it once per GUI pass; the calls
/// are recorded as a plain list of <see cref="GuiCommand"/>s that the backend draws after the 3D
/// scene and the UI, in depth order (a lower <see cref="depth"/> draws on top; equal depths in
/// call order). What the <see cref="ModalLayer"/> shows is recorded last in each pass and draws
/// over everything else. Coordinates are screen pixels, origin top left. Shapes with a size of
/// zero or less, and fully transparent ones, are recorded but draw nothing. Main thread only;
/// recording allocates nothing once the command list has grown to the frame's size.
/// </summary>
public sealed class ImmediateGui
{
    private readonly Screen _screen;
    private readonly List<GuiCommand> _commands = [];
    private bool _recordingModal;

    internal ImmediateGui(Screen screen) => _screen = screen;

    /// <summary>Tint applied to what is drawn next; white at the start of each component's OnGUI.</summary>
    public Color color { get; set; } = Color.white;

    /// <summary>Depth of what is drawn next; lower draws on top. 0 at the start of each component's OnGUI.</summary>
    public int depth { get; set; }

    public int screenWidth => _screen.width;
    public int screenHeight => _screen.height;

    /// <summary>The commands of the last pass, back to front.</summary>
    public IReadOnlyList<GuiCommand> commands => _commands;

    /// <summary>
    /// Measures labels as they will be drawn; the window backend sets it. Without one (a headless
    /// host) <see cref="MeasureText"/> uses a fixed metric of 0.6 of the size per character.
    /// </summary>
    public IGuiTextMeasurer? textMeasurer { get; set; }

    /// <summary>The modal layer whose content each pass records last; set when the layer is made.</summary>
    internal ModalLayer? modalLayer { get; set; }

    /// <summary>Draws a texture stretched into a rectangle, tinted by <see cref="color"/>.</summary>
    public void DrawTexture(Rect position, Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        Add(GuiCommandKind.Texture, position, color, default, texture, null, 0f, false, 0f);
    }

    /// <summary>Fills a rectangle with a colour multiplied by <see cref="color"/>.</summary>
    public void DrawRect(Rect position, Color fill) => Add(GuiCommandKind.Rectangle, position, fill * color, default, null, null, 0f, false, 0f);

    /// <summary>
    /// Fills a rectangle with round corners. <paramref name="roundness"/> runs from 0 (square) to 1
    /// (the shorter sides fully round); the corner radius is roundness x half the shorter side.
    /// </summary>
    public void DrawRoundedRect(Rect position, float roundness, Color fill) =>
        Add(GuiCommandKind.RoundedRectangle, position, fill * color, default, null, null, 0f, false, Math.Clamp(roundness, 0f, 1f));

    /// <summary>Fills a rectangle shaded from <paramref name="top"/> at its top edge to <paramref name="bottom"/> at its bottom edge.</summary>
    public void DrawGradientV(Rect position, Color top, Color bottom) =>
        Add(GuiCommandKind.VerticalGradient, position, top * color, bottom * color, null, null, 0f, false, 0f);

    /// <summary>Fills a circle.</summary>
    public void DrawCircle(Vector2 centre, float radius, Color fill) => DrawEllipse(centre, new Vector2(radius, radius), fill);

    /// <summary>Draws a circle's outline, <paramref name="thickness"/> pixels wide, inside the radius.</summary>
    public void DrawCircleOutline(Vector2 centre, float radius, Color line, float thickness = 1f) =>
        Add(GuiCommandKind.CircleOutline, Around(centre, new Vector2(radius, radius)), line * color, default, null, null, 0f, false, MathF.Max(0f, thickness));

    /// <summary>Fills an ellipse with the given horizontal and vertical radii.</summary>
    public void DrawEllipse(Vector2 centre, Vector2 radii, Color fill) =>
        Add(GuiCommandKind.Ellipse, Around(centre, radii), fill * color, default, null, null, 0f, false, 0f);

    /// <summary>Draws a straight line <paramref name="thickness"/> pixels wide, centred on the segment.</summary>
    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color line) =>
        Add(GuiCommandKind.Line, new Rect(from.X, from.Y, to.X - from.X, to.Y - from.Y), line * color, default, null, null, 0f, false, MathF.Max(0f, thickness));

    /// <summary>Draws text with its top-left corner at the rectangle's, in <see cref="color"/>.</summary>
    public void Label(Rect position, string text, float fontSize = 20f) =>
        Add(GuiCommandKind.Label, position, color, default, null, text, fontSize, false, 0f);

    /// <summary>Draws text with its top-left corner at the rectangle's, in a colour multiplied by <see cref="color"/>.</summary>
    public void Label(Rect position, string text, float fontSize, Color textColor, bool bold = false) =>
        Add(GuiCommandKind.Label, position, textColor * color, default, null, text, fontSize, bold, 0f);

    /// <summary>The size <paramref name="text"/> takes as a label: its widest line, and the height of all its lines ('\n' breaks). Allocates nothing.</summary>
    public Vector2 MeasureText(ReadOnlySpan<char> text, float fontSize, bool bold = false)
    {
        if (textMeasurer is { } measurer)
        {
            return measurer.Measure(text, fontSize, bold);
        }
        if (text.IsEmpty || !(fontSize > 0f))
        {
            return Vector2.Zero;
        }
        int lines = 1, longest = 0, current = 0;
        foreach (char c in text)
        {
            if (c == '\n')
            {
                lines++;
                current = 0;
            }
            else if (c != '\r')
            {
                longest = Math.Max(longest, ++current);
            }
        }
        return new Vector2(longest * fontSize * 0.6f, lines * fontSize);
    }

    internal void BeginPass()
    {
        _commands.Clear();
        ResetState();
    }

    /// <summary>Back to white and depth 0; the host calls it before each component's OnGUI.</summary>
    internal void ResetState()
    {
        color = Color.white;
        depth = 0;
    }

    internal void EndPass()
    {
        if (modalLayer is { isUp: true } layer)
        {
            _recordingModal = true;
            ResetState();
            try
            {
                layer.DrawContent(this);
            }
            finally
            {
                _recordingModal = false;
                ResetState();
            }
        }
        // Insertion sort: stable, in place, and free of the comparison delegate List.Sort would
        // allocate each pass. A pass holds a handful of commands, mostly in order already.
        for (int i = 1; i < _commands.Count; i++)
        {
            GuiCommand item = _commands[i];
            int j = i - 1;
            while (j >= 0 && DrawsAfter(_commands[j], item))
            {
                _commands[j + 1] = _commands[j];
                j--;
            }
            _commands[j + 1] = item;
        }
    }

    // The modal layer's commands last; within each, higher depth first (further back), equal depths in call order.
    private static bool DrawsAfter(in GuiCommand a, in GuiCommand b) =>
        a.modal != b.modal ? a.modal : a.depth < b.depth;

    private static Rect Around(Vector2 centre, Vector2 radii) => new(centre.X - radii.X, centre.Y - radii.Y, radii.X * 2f, radii.Y * 2f);

    private void Add(GuiCommandKind kind, Rect rect, Color tint, Color tint2, Texture2D? texture, string? text, float fontSize, bool bold, float shape) =>
        _commands.Add(new GuiCommand(kind, rect, tint, tint2, texture, text, fontSize, bold, shape, depth, _commands.Count, _recordingModal));
}
