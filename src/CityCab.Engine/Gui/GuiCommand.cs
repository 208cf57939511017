using CityCab.Engine.Core;
using CityCab.Engine.Rendering;

namespace CityCab.Engine.Gui;

/// <summary>
/// One recorded immediate-mode draw, in screen pixels with the origin at the top left: plain data
/// that the backend walks (and that can be kept and drawn again). Which fields a command reads
/// depends on its <see cref="kind"/>; the rest are default. Colours already carry the GUI tint.
/// </summary>
/// <param name="kind">What to draw.</param>
/// <param name="rect">The rectangle drawn into (for a line: its start and the offset to its end).</param>
/// <param name="color">The fill, text or line colour; for a gradient its top colour.</param>
/// <param name="color2">A gradient's bottom colour.</param>
/// <param name="texture">A texture command's texture.</param>
/// <param name="text">A label's text.</param>
/// <param name="fontSize">A label's size in pixels.</param>
/// <param name="bold">A label in the bold face.</param>
/// <param name="shape">A rounded rectangle's roundness, or an outline's or a line's thickness.</param>
/// <param name="depth">Lower draws on top.</param>
/// <param name="order">Call order within the pass.</param>
/// <param name="modal">Drawn by the modal layer: after every other command, whatever its depth.</param>
public readonly record struct GuiCommand(
    GuiCommandKind kind,
    Rect rect,
    Color color,
    Color color2,
    Texture2D? texture,
    string? text,
    float fontSize,
    bool bold,
    float shape,
    int depth,
    int order,
    bool modal);
