using System.Numerics;
using CityCab.Engine.Core;
using CityCab.Engine.Gui;
using CityCab.Engine.Hosting;
using CityCab.Engine.Input;
using CityCab.Engine.Rendering;
using CityCab.Engine.UI;

namespace CityCab.Engine.Tests.UI;

/// <summary>The modal layer: while a view is up it alone sees taps and keys, it lets go of what was held underneath, and it draws last.</summary>
public sealed class ModalLayerTests
{
    /// <summary>Counts what the game under the layer would see of the pointer and the keys.</summary>
    private sealed class PointerWatcher : Behaviour
    {
        public int presses;
        public int escapes;

        protected override void Update()
        {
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

    /// <summary>A view that closes on Escape or on a release inside its close box, and fills the screen.</summary>
    private sealed class TestView(ModalLayer layer, Rect closeBox) : IModalView
    {
        public int releasesSeen;
        public int closes;

        public void Open() => layer.Open(this);

        public void HandleInput(EngineHost host)
        {
            if (host.input.pointerReleasedThisFrame)
            {
                releasesSeen++;
            }
            if (host.input.GetKeyDown(KeyCode.Escape) || (host.input.pointerReleasedThisFrame && closeBox.Contains(host.input.pointerPosition)))
            {
                layer.Close(this);
                closes++;
            }
        }

        public void OnGUI(ImmediateGui gui)
        {
            gui.depth = 100;
            gui.DrawRect(new Rect(0, 0, gui.screenWidth, gui.screenHeight), Color.black);
            gui.DrawCircle(new Vector2(10, 10), 5, Color.white);
        }
    }

    [Fact]
    public void Taps_and_keys_under_the_view_reach_neither_the_ui_nor_the_game_until_it_closes()
    {
        using var f = new UiFixture();
        var image = f.Add<Image>("Under");
        image.rectTransform.StretchToParent();
        int taps = 0;
        image.gameObject.AddComponent<Button>().onClick.AddListener(() => taps++);
        PointerWatcher watcher = f.host.CreateGameObject("Game").AddComponent<PointerWatcher>();
        f.Step();
        ModalLayer layer = ModalLayer.For(f.host);
        Assert.Same(layer, ModalLayer.For(f.host));
        var view = new TestView(layer, new Rect(700, 0, 100, 100));

        view.Open();
        Assert.Throws<InvalidOperationException>(view.Open);
        f.Tap(400, 300);
        f.Touch(0, 400, 300, TouchPhase.Began);
        f.Touch(0, 400, 300, TouchPhase.Ended);
        f.host.input.FeedTouches([]);
        Assert.Equal(0, taps);
        Assert.Equal(0, watcher.presses);
        Assert.True(view.releasesSeen > 0, "the view itself saw nothing");

        // The release that closes it is the layer's too, and is not pressed again for the UI afterwards.
        f.MoveTo(750, 50, held: true);
        f.MoveTo(750, 50, held: false);
        Assert.Equal(1, view.closes);
        Assert.False(layer.isUp);
        Assert.Equal(0, watcher.presses);

        f.Tap(400, 300);
        Assert.Equal(1, taps);
        Assert.Equal(1, watcher.presses);

        // Escape closes it without reaching the game: no key-down in that frame, nor a late one after.
        view.Open();
        f.Step();
        f.host.input.FeedKey(KeyCode.Escape, true);
        f.Step();
        Assert.Equal(2, view.closes);
        f.Step(3);
        Assert.True(f.host.input.GetKey(KeyCode.Escape));
        f.host.input.FeedKey(KeyCode.Escape, false);
        f.Step();
        Assert.Equal(0, watcher.escapes);
        f.host.input.FeedKey(KeyCode.Escape, true);
        f.Step();
        Assert.Equal(1, watcher.escapes);
    }

    /// <summary>An on-screen pedal: held between pointer down and up.</summary>
    private sealed class Pedal : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public bool held;
        public int clicks;

        public void OnPointerDown(PointerEventData eventData) => held = true;
        public void OnPointerUp(PointerEventData eventData) => held = false;
        public void OnPointerClick(PointerEventData eventData) => clicks++;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void What_a_finger_held_underneath_lets_go_when_a_view_comes_up(bool touch)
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

        ModalLayer layer = ModalLayer.For(f.host);
        var view = new TestView(layer, default);
        view.Open();
        if (touch)
        {
            f.Touch(0, 400, 300, TouchPhase.Stationary);
        }
        else
        {
            f.MoveTo(400, 300, held: true);
        }
        Assert.False(pedal.held);
        Assert.Equal(0, pedal.clicks);

        // Lifted while the view is up, then pressed again once it has gone: a fresh press.
        f.host.input.FeedTouches([]);
        f.MoveTo(400, 300, held: false);
        layer.Close(view);
        f.MoveTo(400, 300, held: true);
        Assert.True(pedal.held);
        f.MoveTo(400, 300, held: false);
        Assert.Equal(1, pedal.clicks);
    }

    /// <summary>A HUD that draws on top of everything by depth.</summary>
    private sealed class TopmostHud : Behaviour
    {
        protected override void OnGUI()
        {
            Host.gui.depth = -1000;
            Host.gui.Label(new Rect(0, 0, 10, 10), "HUD");
        }
    }

    [Fact]
    public void The_view_draws_after_every_other_command_whatever_their_depth_and_stops_when_it_closes()
    {
        using var f = new UiFixture();
        f.host.CreateGameObject("Hud").AddComponent<TopmostHud>();
        ModalLayer layer = ModalLayer.For(f.host);
        var view = new TestView(layer, default);
        f.Step();
        Assert.Single(f.host.gui.commands);

        view.Open();
        f.Step();
        IReadOnlyList<GuiCommand> commands = f.host.gui.commands;
        Assert.Equal([GuiCommandKind.Label, GuiCommandKind.Rectangle, GuiCommandKind.Ellipse], commands.Select(c => c.kind));
        Assert.Equal([false, true, true], commands.Select(c => c.modal));

        layer.Close(view);
        f.Step();
        Assert.Equal(GuiCommandKind.Label, Assert.Single(f.host.gui.commands).kind);
    }
}
