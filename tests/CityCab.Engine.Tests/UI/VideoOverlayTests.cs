/*
 * Checks that the full-window overlay shields the interface and the game from input while it
 * shows, and that its clip runs on real time. The tests place a button, a pedal or a polling
 * behaviour underneath, open the host's overlay, feed mouse, touch or key input and step frames.
 * What counts is the order around opening and closing: presses held before, presses that close it,
 * and fresh presses afterwards are each handled differently. The Closed event carries whether the
 * clip had ended by then.
 */
using System.Numerics;
using CityCab.Engine.Core;
using CityCab.Engine.Gui;
using CityCab.Engine.Input;
using CityCab.Engine.UI;

namespace CityCab.Engine.Tests.UI;

/// <summary>The full-window clip: real-time countdown, closing, and keeping taps away from what lies under it.</summary>
public sealed class VideoOverlayTests
{
    /// <summary>Counts what the game under the overlay would see of the pointer.</summary>
    private sealed class PointerWatcher : Behaviour
    {
        public int presses;
        public int escapes;

        protected override void Update()
        {
            // Input is polled here instead of arriving as pointer events, so this covers the path
            // that interface blocking alone would not stop. A touch counts in each frame it is
            // present, a mouse press only in its first.
            if (Host.input.pointerPressedThisFrame || Host.input.touches.Count > 0)
            {
                presses++;
            }
            if (Host.input.GetKeyDown(KeyCode.Escape))
            {
                escapes++;
            }
        }
    }

    [Fact]
    public void Taps_under_the_overlay_reach_neither_the_ui_nor_the_game_until_it_closes()
    {
        using var f = new UiFixture();
        var image = f.Add<Image>("Under");
        image.rectTransform.StretchToParent();
        int taps = 0;
        image.gameObject.AddComponent<Button>().onClick.AddListener(() => taps++);
        PointerWatcher watcher = f.host.CreateGameObject("Game").AddComponent<PointerWatcher>();
        f.Step();
        VideoOverlay overlay = f.host.videoOverlay;
        var closed = new List<bool>();
        overlay.Closed += closed.Add;

        overlay.Open(3, "Title", "Subtitle");
        f.Tap(400, 300);
        f.Touch(0, 400, 300, TouchPhase.Began);
        f.Touch(0, 400, 300, TouchPhase.Ended);
        // Clears the ended touch from the input, so it is not still listed when the watcher runs
        // after the close.
        f.host.input.FeedTouches([]);
        Assert.Equal(0, taps);
        Assert.Equal(0, watcher.presses);

        // The finger that closes it is the overlay's too, and is not pressed again for the UI afterwards.
        Rect corner = overlay.closeCorner;
        var x = new Vector2(corner.x + 5, corner.y + 5);
        f.MoveTo(x.X, x.Y, held: true);
        f.MoveTo(x.X, x.Y, held: false);
        // False means closed before the clip's end; a single entry shows that press and release
        // together closed it once.
        Assert.Equal([false], closed);
        Assert.False(overlay.isShowing);
        Assert.Equal(0, watcher.presses);

        f.Tap(400, 300);
        // The same point that was blocked before now gives one click and one press, so nothing was
        // queued up while the overlay showed.
        Assert.Equal(1, taps);
        Assert.Equal(1, watcher.presses);

        // Escape closes it without reaching the game: no key-down in that frame, nor a late one after.
        overlay.Open(3, "Title", "Subtitle");
        f.Step();
        f.host.input.FeedKey(KeyCode.Escape, true);
        f.Step();
        Assert.Equal([false, false], closed);
        // The key stays down over these frames: the game may see it as held, but must not get a
        // key-down for a press that the overlay used up.
        f.Step(3);
        Assert.True(f.host.input.GetKey(KeyCode.Escape));
        f.host.input.FeedKey(KeyCode.Escape, false);
        f.Step();
        Assert.Equal(0, watcher.escapes);
        // Only a release and a new press make a key-down that the game sees.
        f.host.input.FeedKey(KeyCode.Escape, true);
        f.Step();
        Assert.Equal(1, watcher.escapes);
    }

    /// <summary>An on-screen pedal: held between pointer down and up.</summary>
    private sealed class Pedal : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        /// <summary>
        /// Set by pointer down and cleared only by pointer up, so a lost up event would leave the
        /// pedal stuck.
        /// </summary>
        public bool held;
        public int clicks;

        public void OnPointerDown(PointerEventData eventData) => held = true;
        public void OnPointerUp(PointerEventData eventData) => held = false;
        public void OnPointerClick(PointerEventData eventData) => clicks++;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void What_a_finger_held_underneath_lets_go_when_the_overlay_opens(bool touch)
    {
        using var f = new UiFixture();
        var image = f.Add<Image>("Gas");
        image.rectTransform.StretchToParent();
        Pedal pedal = image.gameObject.AddComponent<Pedal>();
        f.Step();
        if (touch)
        {
            f.Touch(0, 400, 300, TouchPhase.Began);
        }
        else
        {
            f.MoveTo(400, 300, held: true);
        }
        Assert.True(pedal.held);

        // Opened between frames with the pointer still down; the next step has to deliver the
        // release.
        f.host.videoOverlay.Open(1, "", "");
        if (touch)
        {
            f.Touch(0, 400, 300, TouchPhase.Stationary);
        }
        else
        {
            f.MoveTo(400, 300, held: true);
        }
        Assert.False(pedal.held);
        // The forced release must not count as a click, although the pointer never left the pedal.
        Assert.Equal(0, pedal.clicks);

        // Lifted while the overlay shows, then pressed again once it has gone: a fresh press.
        f.host.input.FeedTouches([]);
        f.MoveTo(400, 300, held: false);
        f.host.videoOverlay.Close();
        // Close was called without a frame after it, so this press arrives in the first frame with
        // the overlay gone.
        f.MoveTo(400, 300, held: true);
        Assert.True(pedal.held);
        f.MoveTo(400, 300, held: false);
        Assert.Equal(1, pedal.clicks);
    }

    [Fact]
    public void The_clip_counts_down_on_real_time_and_waits_for_a_close_after_its_end()
    {
        using var f = new UiFixture();
        VideoOverlay overlay = f.host.videoOverlay;
        var events = new List<string>();
        overlay.Started += () => events.Add("started");
        overlay.Ended += () => events.Add("ended");
        overlay.Closed += watched => events.Add("closed " + watched);
        // Stops scaled time, so a countdown that used it would stay at 5.
        f.host.time.timeScale = 0f;

        overlay.Open(5, "Title", "Subtitle");
        Assert.Equal(5, overlay.secondsLeft);
        f.host.StepSeconds(1.5f);
        // Seconds left are rounded up: 5 - 1.5 = 3.5 shows as 4, and after 4.9 seconds the
        // remaining 0.1 shows as 1.
        Assert.Equal(4, overlay.secondsLeft);
        Assert.Equal(["started"], events);
        f.host.StepSeconds(3.4f);
        Assert.Equal(1, overlay.secondsLeft);
        // The total is now 5.1 seconds; the overrun must not push the seconds below 0 or the
        // progress above 1.
        f.host.StepSeconds(0.2f);
        Assert.Equal(VideoOverlayPhase.Finished, overlay.phase);
        Assert.Equal(0, overlay.secondsLeft);
        Assert.Equal(1f, overlay.progress);

        // A tap that misses the close buttons leaves it open; the big button closes it as watched.
        f.Tap(20, 300);
        Assert.True(overlay.isShowing);
        Rect button = overlay.closeButton;
        f.Tap(button.x + button.width / 2, button.y + button.height / 2);
        Assert.Equal(["started", "ended", "closed True"], events);
        // A refused length must not leave the overlay showing, or the valid Open that follows
        // would throw. Opening it a second time while it shows does throw.
        Assert.Throws<ArgumentOutOfRangeException>(() => overlay.Open(0, "", ""));
        overlay.Open(1, "", "");
        Assert.Throws<InvalidOperationException>(() => overlay.Open(1, "", ""));
    }
}
