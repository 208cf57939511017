using CityCab.Engine.Core;
using CityCab.Engine.Hosting;
using CityCab.Engine.Rendering;

namespace CityCab.Engine.Gui;

/// <summary>
/// The immediate-mode GUI for overlays. OnGUI hooks draw with it once per GUI pass; the calls
/// are recorded and the backend draws them after the 3D scene and the UI, in depth order
/// (a lower <see cref="depth"/> draws on top; equal depths in call order). Coordinates are
/// screen pixels, origin top left. Main thread only; recording allocates nothing once the
/// command list has grown to the frame's size.
/// </summary>
public sealed class ImmediateGui
{
    private readonly Screen _screen;
    private readonly List<GuiCommand> _commands = [];

    internal ImmediateGui(Screen screen) => _screen = screen;

    /// <summary>Tint applied to what is drawn next; white at the start of each component's OnGUI.</summary>
    public Color color { get; set; } = Color.white;

    /// <summary>Depth of what is drawn next; lower draws on top. 0 at the start of each component's OnGUI.</summary>
    public int depth { get; set; }

    public int screenWidth => _screen.width;
    public int screenHeight => _screen.height;

    /// <summary>The commands of the last pass, back to front.</summary>
    public IReadOnlyList<GuiCommand> commands => _commands;

    /// <summary>Draws a texture stretched into a rectangle, tinted by <see cref="color"/>.</summary>
    public void DrawTexture(Rect position, Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        Add(GuiCommandKind.Texture, position, color, texture, null, 0f);
    }

    /// <summary>Fills a rectangle with a colour multiplied by <see cref="color"/>.</summary>
    public void DrawRect(Rect position, Color fill) => Add(GuiCommandKind.Rectangle, position, fill * color, null, null, 0f);

    /// <summary>Draws text with its top-left corner at the rectangle's, in <see cref="color"/>.</summary>
    public void Label(Rect position, string text, float fontSize = 20f) => Add(GuiCommandKind.Label, position, color, null, text, fontSize);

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

    // Higher depth first (further back); equal depths keep their call order.
    private static bool DrawsAfter(in GuiCommand a, in GuiCommand b) => a.depth < b.depth;

    private void Add(GuiCommandKind kind, Rect rect, Color tint, Texture2D? texture, string? text, float fontSize) =>
        _commands.Add(new GuiCommand(kind, rect, tint, texture, text, fontSize, depth, _commands.Count));
}
