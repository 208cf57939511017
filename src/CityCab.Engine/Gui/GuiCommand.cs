using CityCab.Engine.Core;
using CityCab.Engine.Rendering;

namespace CityCab.Engine.Gui;

/// <summary>What one immediate-mode draw call asked for.</summary>
public enum GuiCommandKind
{
    Rectangle,
    Texture,
    Label,
}

/// <summary>One recorded immediate-mode draw, in screen pixels with the origin at the top left.</summary>
public readonly record struct GuiCommand(GuiCommandKind kind, Rect rect, Color color, Texture2D? texture, string? text, float fontSize, int depth, int order);
