using System.Numerics;
using CityCab.Backend.Raylib.Replay;
using CityCab.Engine.Gui;
using Raylib_cs;

namespace CityCab.Backend.Raylib.Drawing;

/// <summary>
/// Draws the immediate GUI's command list into the window, in list order (the GUI has sorted it
/// back to front, the modal layer's commands last). Shapes that are empty or fully transparent
/// draw nothing; rounded corners take more segments as their radius grows. Main thread, inside a
/// frame; allocates nothing.
/// </summary>
internal sealed class GuiRenderer(TextRenderer text)
{
    public void Draw(IReadOnlyList<GuiCommand> commands)
    {
        for (int i = 0; i < commands.Count; i++)
        {
            Draw(commands[i]);
        }
    }

    private void Draw(in GuiCommand cmd)
    {
        float x = cmd.rect.x, y = cmd.rect.y, w = cmd.rect.width, h = cmd.rect.height;
        switch (cmd.kind)
        {
            case GuiCommandKind.Rectangle:
                Draw2D.Rect(x, y, w, h, cmd.color);
                break;
            case GuiCommandKind.Texture when cmd.texture is not null:
                Draw2D.Texture(cmd.texture, x, y, w, h, cmd.color);
                break;
            case GuiCommandKind.Label when cmd.text is not null:
                text.Draw(cmd.text, new Vector2(x, y), cmd.fontSize, cmd.color, cmd.bold);
                break;
            case GuiCommandKind.RoundedRectangle when Visible(cmd) && w > 0f && h > 0f:
                Raw2D.RectangleRounded(new Rectangle(x, y, w, h), cmd.shape, CornerSegments(cmd.shape * MathF.Min(w, h) * 0.5f), ColorConvert.ToRaylib(cmd.color));
                break;
            case GuiCommandKind.VerticalGradient when (cmd.color.a > 0f || cmd.color2.a > 0f) && w > 0f && h > 0f:
                // Whole pixels that cover the rectangle.
                int left = (int)MathF.Floor(x), top = (int)MathF.Floor(y);
                Raw2D.GradientV(left, top, (int)MathF.Ceiling(x + w) - left, (int)MathF.Ceiling(y + h) - top,
                    ColorConvert.ToRaylib(cmd.color), ColorConvert.ToRaylib(cmd.color2));
                break;
            case GuiCommandKind.Ellipse when Visible(cmd) && w > 0f && h > 0f:
                DrawEllipse(cmd.rect.center, w * 0.5f, h * 0.5f, ColorConvert.ToRaylib(cmd.color));
                break;
            case GuiCommandKind.CircleOutline when Visible(cmd) && w > 0f && cmd.shape > 0f:
                DrawOutline(cmd.rect.center, w * 0.5f, cmd.shape, ColorConvert.ToRaylib(cmd.color));
                break;
            case GuiCommandKind.Line when Visible(cmd) && cmd.shape > 0f && (w != 0f || h != 0f):
                Raw2D.LineEx(new Vector2(x, y), new Vector2(x + w, y + h), cmd.shape, ColorConvert.ToRaylib(cmd.color));
                break;
        }
    }

    // Segments per rounded corner: enough for the radius to look round at a glance, few enough to batch cheaply.
    private static int CornerSegments(float radius) => radius < 8f ? 6 : radius < 16f ? 8 : 10;

    private static bool Visible(in GuiCommand cmd) => cmd.color.a > 0f;

    private static void DrawEllipse(Vector2 centre, float rx, float ry, Color color)
    {
        if (rx == ry)
        {
            Raw2D.Circle(centre, rx, color);
        }
        else
        {
            // Raylib places ellipses on whole pixels.
            Raw2D.Ellipse((int)MathF.Floor(centre.X), (int)MathF.Floor(centre.Y), rx, ry, color);
        }
    }

    private static void DrawOutline(Vector2 centre, float radius, float thickness, Color color)
    {
        if (thickness <= 1f)
        {
            Raw2D.CircleLines(centre, radius, color);
        }
        else
        {
            Raw2D.Ring(centre, MathF.Max(0f, radius - thickness), radius, color);
        }
    }
}
