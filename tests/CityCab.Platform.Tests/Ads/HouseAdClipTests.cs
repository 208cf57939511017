using System.Numerics;
using CityCab.Engine.Core;
using CityCab.Engine.Gui;
using CityCab.Engine.Hosting;
using CityCab.Engine.Input;
using CityCab.Platform.Ads;
using CityCab.Testing;

namespace CityCab.Platform.Tests.Ads;

/// <summary>The house ad's clip: its real-time countdown, its close buttons, and the picture it draws on the modal layer.</summary>
public sealed class HouseAdClipTests
{
    private static void Tap(HeadlessHost host, Rect r)
    {
        var at = new Vector2(r.x + r.width / 2, r.y + r.height / 2);
        host.input.FeedPointer(at, true, Vector2.Zero);
        host.StepFrames(1);
        host.input.FeedPointer(at, false, Vector2.Zero);
        host.StepFrames(1);
    }

    [Fact]
    public void The_clip_counts_down_on_real_time_and_waits_for_a_close_after_its_end()
    {
        using HeadlessHost host = TestHosts.Create();
        host.screen.Set(800, 600, 96f);
        var clip = new HouseAdClip(host);
        var events = new List<string>();
        clip.Started += () => events.Add("started");
        clip.Ended += () => events.Add("ended");
        clip.Closed += watched => events.Add("closed " + watched);
        host.time.timeScale = 0f;

        clip.Open(5, "Title", "Subtitle");
        Assert.Equal(5, clip.secondsLeft);
        host.StepSeconds(1.5f);
        Assert.Equal(4, clip.secondsLeft);
        Assert.Equal(["started"], events);
        host.StepSeconds(3.4f);
        Assert.Equal(1, clip.secondsLeft);
        host.StepSeconds(0.2f);
        Assert.Equal(HouseAdClipPhase.Finished, clip.phase);
        Assert.Equal(0, clip.secondsLeft);
        Assert.Equal(1f, clip.progress);

        // A tap that misses the close buttons leaves it open; the big button closes it as watched.
        Tap(host, new Rect(20, 300, 1, 1));
        Assert.True(clip.isShowing);
        Tap(host, clip.closeButton);
        Assert.Equal(["started", "ended", "closed True"], events);
        Assert.False(ModalLayer.For(host).isUp);
        Assert.Throws<ArgumentOutOfRangeException>(() => clip.Open(0, "", ""));
        clip.Open(1, "", "");
        Assert.Throws<InvalidOperationException>(() => clip.Open(1, "", ""));
    }

    [Fact]
    public void The_picture_goes_through_the_modal_layer_and_shows_the_countdown_then_the_close_button()
    {
        using HeadlessHost host = TestHosts.Create();
        host.screen.Set(800, 600, 96f);
        var clip = new HouseAdClip(host);
        host.StepFrames(1);
        Assert.Empty(host.gui.commands);

        clip.Open(2, "Garage", "New taxis");
        host.StepSeconds(0.5f);
        IReadOnlyList<GuiCommand> playing = host.gui.commands;
        Assert.All(playing, c => Assert.True(c.modal));
        Assert.Contains(playing, c => c.text == "Reward in 2 s");
        Assert.Contains(playing, c => c.text == "Garage" && c.bold);
        Assert.DoesNotContain(playing, c => c.text == "Close");
        // The sky fills the top of the window first, and the corner button is drawn last.
        Assert.Equal(GuiCommandKind.VerticalGradient, playing[0].kind);
        Assert.Equal(0f, playing[0].rect.y);
        Assert.Equal(GuiCommandKind.Line, playing[^1].kind);

        host.StepSeconds(2f);
        Assert.Contains(host.gui.commands, c => c.text == "Reward earned!");
        Assert.Contains(host.gui.commands, c => c.text == "Close");
        clip.Close();
        host.StepFrames(1);
        Assert.Empty(host.gui.commands);
    }
}
