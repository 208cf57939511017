/*
 * Checks that keys and mouse buttons are read per frame, with the down and up edges each lasting
 * one frame. Feeding changes nothing visible by itself; the next step takes over what was fed and
 * works out the edges against the previous frame. KeyProbe reads the space key from inside Update,
 * and the other tests read the input state between steps.
 */
using CityCab.Engine.Core;
using CityCab.Engine.Input;

namespace CityCab.Engine.Tests.Input;

public sealed class KeyboardAndMouseTests
{
    /// <summary>Reads a key the way game code does, in Update, and writes what it saw each frame.</summary>
    private sealed class KeyProbe : Behaviour
    {
        public readonly List<string> seen = [];

        protected override void Update()
        {
            var input = Host.input;
            // Builds one word per frame from the three queries, so a single list comparison checks
            // state and edges together; a release frame reads as "-+up".
            string state = (input.GetKey(KeyCode.Space) ? "held" : "-")
                + (input.GetKeyDown(KeyCode.Space) ? "+down" : "")
                + (input.GetKeyUp(KeyCode.Space) ? "+up" : "");
            seen.Add(state);
        }
    }

    [Fact]
    public void Key_edges_appear_once_in_the_frame_after_the_feed_and_the_state_holds_until_fed_again()
    {
        using var rig = new InputHost();
        var probe = rig.host.CreateGameObject("probe").AddComponent<KeyProbe>();

        rig.Step();                                   // nothing fed
        rig.input.FeedKey(KeyCode.Space, true);
        rig.Step();                                   // goes down
        rig.Step();                                   // no new feed: still held, no second edge
        rig.input.FeedKey(KeyCode.Space, true);
        rig.Step();                                   // fed again while held: still no edge
        rig.input.FeedKey(KeyCode.Space, false);
        rig.Step();                                   // comes up
        rig.Step();

        // Six steps give six entries, so a missing, repeated or late edge would shift or change
        // the list.
        Assert.Equal(["-", "held+down", "held", "held", "-+up", "-"], probe.seen);
        Assert.False(rig.input.GetKey(KeyCode.A));
    }

    [Fact]
    public void A_press_and_release_between_two_frames_still_shows_one_held_frame()
    {
        using var rig = new InputHost();
        rig.input.FeedKey(KeyCode.Return, true);
        // Fed before a frame could see the press. The press must show in the first frame and the
        // release in the second, or a quick tap would be lost.
        rig.input.FeedKey(KeyCode.Return, false);
        rig.Step();
        Assert.True(rig.input.GetKeyDown(KeyCode.Return));
        Assert.True(rig.input.anyKeyDown);
        rig.Step();
        Assert.True(rig.input.GetKeyUp(KeyCode.Return));
        // Checked in the release frame: the up edge is visible while no key counts as held.
        Assert.False(rig.input.anyKey);
    }

    [Fact]
    public void Mouse_buttons_and_position_latch_per_frame_like_keys()
    {
        using var rig = new InputHost();
        rig.input.FeedMousePosition(new(120, 40));
        rig.input.FeedMouseButton(MouseButton.Right, true);
        Assert.Equal(default, rig.input.mousePosition);   // not before the frame begins

        rig.Step();
        Assert.Equal(new(120, 40), rig.input.mousePosition);
        Assert.True(rig.input.GetMouseButtonDown(MouseButton.Right));
        Assert.False(rig.input.GetMouseButton(MouseButton.Left));

        // The button stays down until this release is fed, and the next frame then shows the up
        // edge together with a state that is no longer held.
        rig.input.FeedMouseButton(MouseButton.Right, false);
        rig.Step();
        Assert.True(rig.input.GetMouseButtonUp(MouseButton.Right));
        Assert.False(rig.input.GetMouseButton(MouseButton.Right));
    }

    [Fact]
    public void Out_of_range_codes_are_programming_errors_but_None_is_ignored()
    {
        using var rig = new InputHost();
        // None passes through without an exception and leaves anyKey false, so code that maps an
        // unknown key to None needs no check of its own.
        rig.input.FeedKey(KeyCode.None, true);
        rig.Step();
        Assert.False(rig.input.anyKey);
        // Thrown by the feed call itself, without waiting for a frame; the mouse query below
        // guards its range on reading.
        Assert.Throws<ArgumentOutOfRangeException>(() => rig.input.FeedKey((KeyCode)9999, true));
        Assert.Throws<ArgumentOutOfRangeException>(() => rig.input.GetMouseButton((MouseButton)42));
    }
}
