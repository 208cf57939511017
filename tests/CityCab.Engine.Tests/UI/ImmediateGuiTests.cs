using System.Numerics;
using CityCab.Engine.Core;
using CityCab.Engine.Gui;
using CityCab.Engine.Rendering;
using CityCab.Testing;

namespace CityCab.Engine.Tests.UI;

/// <summary>The immediate-mode GUI as a full-screen fade overlay uses it: colour, depth, screen size, a texture into a rectangle, once per pass.</summary>
public sealed class ImmediateGuiTests
{
    /// <summary>A fade overlay: alpha moves by direction x speed x frame time on each GUI pass.</summary>
    private sealed class Overlay : Behaviour
    {
        public Texture2D texture = new(2, 2);
        public float alpha = 1f;
        public float direction = -1f;
        public int passes;

        protected override void OnGUI()
        {
            passes++;
            alpha = Math.Clamp(alpha + direction * 0.8f * Time.deltaTime, 0f, 1f);
            var gui = Host.gui;
            gui.color = gui.color.WithAlpha(alpha);
            gui.depth = -1000;
            gui.DrawTexture(new Rect(0, 0, gui.screenWidth, gui.screenHeight), texture);
        }
    }

    private sealed class Label : Behaviour
    {
        protected override void OnGUI()
        {
            // Colour and depth start afresh for each component: the overlay's do not leak in.
            Host.gui.Label(new Rect(10, 10, 100, 20), "Score");
        }
    }

    [Fact]
    public void A_fade_overlay_draws_on_top_across_the_screen_and_clears_in_its_time()
    {
        using var host = TestHosts.Create();
        host.screen.Set(640, 480, 96f);
        var overlay = host.CreateGameObject("Fade").AddComponent<Overlay>();
        host.CreateGameObject("Hud").AddComponent<Label>();
        host.StepFrames(1);

        IReadOnlyList<GuiCommand> commands = host.gui.commands;
        Assert.Equal(2, commands.Count);
        // Back to front: the lower depth comes last, on top of the label drawn after it.
        Assert.Equal(GuiCommandKind.Label, commands[0].kind);
        Assert.Equal((0, Color.white), (commands[0].depth, commands[0].color));
        GuiCommand fade = commands[1];
        Assert.Equal(GuiCommandKind.Texture, fade.kind);
        Assert.Equal(new Rect(0, 0, 640, 480), fade.rect);
        Assert.Equal(overlay.alpha, fade.color.a, 5);
        Assert.Equal(1f, fade.color.r);

        host.StepSeconds(1.25f);
        Assert.Equal(0f, overlay.alpha, 3);
        Assert.Equal(host.time.frameCount, overlay.passes);

        // Fading out again covers the screen at the same speed.
        overlay.direction = 1f;
        host.StepSeconds(0.625f);
        Assert.Equal(0.5f, overlay.alpha, 1);
    }

    /// <summary>Draws one of each shape under a half-transparent red tint.</summary>
    private sealed class Shapes : Behaviour
    {
        protected override void OnGUI()
        {
            var gui = Host.gui;
            gui.color = new Color(1f, 0f, 0f, 0.5f);
            gui.DrawRoundedRect(new Rect(10, 20, 100, 40), 1.5f, Color.white);
            gui.DrawGradientV(new Rect(0, 0, 50, 80), Color.white, Color.black);
            gui.DrawCircle(new Vector2(30, 40), 5, Color.white);
            gui.DrawCircleOutline(new Vector2(30, 40), 6, Color.white, 2f);
            gui.DrawEllipse(new Vector2(30, 40), new Vector2(8, 2), Color.white);
            gui.DrawLine(new Vector2(5, 5), new Vector2(2, 9), 3f, Color.white);
            gui.Label(new Rect(1, 2, 3, 4), "Go", 16f, Color.white, bold: true);
        }
    }

    [Fact]
    public void Shapes_record_their_geometry_and_the_tint_as_plain_commands()
    {
        using var host = TestHosts.Create();
        host.CreateGameObject("Shapes").AddComponent<Shapes>();
        host.StepFrames(1);

        var red = new Color(1f, 0f, 0f, 0.5f);
        var darkRed = new Color(0f, 0f, 0f, 0.5f);
        Assert.Equal(
            [
                (GuiCommandKind.RoundedRectangle, new Rect(10, 20, 100, 40), red, 1f),
                (GuiCommandKind.VerticalGradient, new Rect(0, 0, 50, 80), red, 0f),
                (GuiCommandKind.Ellipse, new Rect(25, 35, 10, 10), red, 0f),
                (GuiCommandKind.CircleOutline, new Rect(24, 34, 12, 12), red, 2f),
                (GuiCommandKind.Ellipse, new Rect(22, 38, 16, 4), red, 0f),
                // A line keeps its start and the offset to its end.
                (GuiCommandKind.Line, new Rect(5, 5, -3, 4), red, 3f),
                (GuiCommandKind.Label, new Rect(1, 2, 3, 4), red, 0f),
            ],
            host.gui.commands.Select(c => (c.kind, c.rect, c.color, c.shape)));
        Assert.Equal(darkRed, host.gui.commands[1].color2);
        Assert.True(host.gui.commands[6].bold);
    }
}
