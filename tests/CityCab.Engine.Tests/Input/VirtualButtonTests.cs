/*
 * Checks how on-screen presses, bound keys and pad buttons merge into one named button with a held
 * state and down and up edges. Each test opens its own InputHost, presses or feeds input, and
 * calls Step to begin a new frame before it reads the result through State. Changes made between
 * two Steps count for the next frame, so the place of each Step decides what a test proves.
 */
using CityCab.Engine.Input;

namespace CityCab.Engine.Tests.Input;

public sealed class VirtualButtonTests
{
    /// <summary>
    /// Folds three reads into one string, so a single assert checks the level and both edges: the
    /// first held frame gives "held+down", the frame after the release "-+up", an idle one "-".
    /// </summary>
    private static string State(InputState input, string name) =>
        (input.GetButton(name) ? "held" : "-")
        + (input.GetButtonDown(name) ? "+down" : "")
        + (input.GetButtonUp(name) ? "+up" : "");

    [Fact]
    public void A_held_on_screen_button_reads_like_a_key()
    {
        using var rig = new InputHost();
        VirtualButton gas = rig.input.buttons.Get("Gas");

        gas.Press();
        Assert.True(gas.pressedOnScreen);
        Assert.Equal("-", State(rig.input, "Gas"));      // shows from the next frame
        rig.Step();
        Assert.Equal("held+down", State(rig.input, "Gas"));
        rig.Step(3);
        Assert.Equal("held", State(rig.input, "Gas"));
        gas.Release();
        rig.Step();
        Assert.Equal("-+up", State(rig.input, "Gas"));
        rig.Step();
        Assert.Equal("-", State(rig.input, "Gas"));
    }

    [Fact]
    public void Release_all_lets_go_of_every_held_button_and_each_reports_up_in_the_next_frame()
    {
        using var rig = new InputHost();
        string[] names = ["Gas", "Brake", "Left"];
        foreach (string name in names)
        {
            rig.input.buttons.Get(name).Press();
        }
        rig.Step();
        // Pressed this very frame, before the panel opened: it must not show either.
        rig.input.buttons.Get("Right").Press();

        // This also drops the press of "Right" that no frame has shown yet, whereas a plain
        // Release still lets a tap through for one frame.
        rig.input.buttons.ReleaseAll();
        Assert.All(names, n => Assert.Equal("held+down", State(rig.input, n)));   // this frame stays as it began
        rig.Step();
        Assert.All(names, n => Assert.Equal("-+up", State(rig.input, n)));
        Assert.Equal("-", State(rig.input, "Right"));
        rig.Step();
        Assert.All(names, n => Assert.Equal("-", State(rig.input, n)));
        Assert.All(names, n => Assert.False(rig.input.buttons.Get(n).pressedOnScreen));
    }

    [Fact]
    public void A_tap_inside_one_frame_shows_as_one_held_frame()
    {
        using var rig = new InputHost();
        VirtualButton horn = rig.input.buttons.Get("Horn");
        horn.Press();
        // No Step lies between press and release, so the press must be remembered for a frame or a
        // quick tap would be lost.
        horn.Release();
        rig.Step();
        Assert.Equal("held+down", State(rig.input, "Horn"));
        rig.Step();
        Assert.Equal("-+up", State(rig.input, "Horn"));
    }

    [Fact]
    public void Bound_keys_and_pad_buttons_hold_the_button_too_and_survive_release_all()
    {
        using var rig = new InputHost();
        VirtualButton brake = rig.input.buttons.Get("Brake");
        brake.BindKey(KeyCode.Space);
        brake.BindGamepadButton(GamepadButton.East);

        rig.input.FeedKey(KeyCode.Space, true);
        brake.Press();
        rig.Step();
        rig.input.buttons.ReleaseAll();
        rig.Step();
        Assert.Equal("held", State(rig.input, "Brake"));   // the key still holds it

        // Key up and pad button down fall between the same two Steps, so the hold passes from one
        // source to the other without an up or down edge.
        rig.input.FeedKey(KeyCode.Space, false);
        rig.input.FeedGamepadConnected(0, true);
        rig.input.FeedGamepadButton(0, GamepadButton.East, true);
        rig.Step();
        Assert.Equal("held", State(rig.input, "Brake"));
        rig.input.FeedGamepadButton(0, GamepadButton.East, false);
        rig.Step();
        Assert.Equal("-+up", State(rig.input, "Brake"));
    }

    [Fact]
    public void Names_resolve_to_one_button_whichever_side_names_it_first()
    {
        using var rig = new InputHost();
        // Reading a name nobody has asked for yet gives false, and the count of 1 below proves
        // that the read and Get leave a single entry.
        Assert.False(rig.input.GetButton("Nitro"));               // the reader names it first
        VirtualButton nitro = rig.input.buttons.Get("Nitro");
        Assert.Same(nitro, rig.input.buttons.Find("Nitro"));
        Assert.Equal(1, rig.input.buttons.count);
        Assert.Null(rig.input.buttons.Find("nitro"));              // case matters
        nitro.Press();
        rig.Step();
        Assert.True(rig.input.GetButtonDown("Nitro"));
    }
}
