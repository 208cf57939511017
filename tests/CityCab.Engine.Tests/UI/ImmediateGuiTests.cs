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
}
