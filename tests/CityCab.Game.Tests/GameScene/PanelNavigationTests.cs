/*
 * Drives the game scene's panels through fed keyboard and gamepad input and reads back the
 * selected button, the open panels, the time scale and the saved quality. Each test builds its own
 * world and calls Place before touching the controller. Input goes through Press or PadB, which
 * step a frame with the key down and another with it up, so consecutive calls count as separate
 * taps. Panels are mostly opened directly with SetActive, which tests navigation without playing
 * up to the offer.
 */
using CityCab.Engine.Core;
using CityCab.Engine.Input;
using CityCab.Engine.Rendering;
using CityCab.Engine.UI;
using CityCab.Game.Scenes.PlayArea;
using CityCab.Game.Session;

namespace CityCab.Game.Tests.GameScene;

/// <summary>The game scene's panels from the keyboard: the pause panel's options, each panel's starting button, a message over an offer.</summary>
[Collection(PlayAreaCollection.Name)]
public sealed class PanelNavigationTests
{
    [Fact]
    public void Escape_then_arrows_and_enter_on_the_pause_panel_change_the_graphics_quality()
    {
        using var world = new PlayAreaWorld();
        world.Place();
        PlayArea pa = world.controller;
        int levelBefore = world.host.quality.level;
        // The test later expects level 5, so starting there would let it pass without any change.
        Assert.NotEqual(5, levelBefore);

        Press(world, KeyCode.Escape);
        Assert.True(pa.PauseMenu!.activeSelf);
        var path = new List<string?>();
        // The first arrow only puts the selection on Resume; the other five move it. The last two
        // go right to NORTH and back left, leaving HIGH selected for the Enter that follows.
        foreach (KeyCode key in new[] { KeyCode.DownArrow, KeyCode.DownArrow, KeyCode.DownArrow, KeyCode.RightArrow, KeyCode.RightArrow, KeyCode.LeftArrow })
        {
            Press(world, key);
            path.Add(world.host.ui.selectedButton?.name);
        }
        // The graphics row shares its line with the map's way up, so Restart is over MEDIUM.
        Assert.Equal(["Resume", "Restart", "MEDIUM", "HIGH", "NORTH", "HIGH"], path);

        Press(world, KeyCode.Return);
        // One choice shows up on two scales: the engine's level is 5, while the stored value is 2,
        // which is also the index of the enabled entry in Quality.
        Assert.Equal(5, world.host.quality.level);
        Assert.Equal(2, world.store.GetInt(SavedState.Quality));
        Assert.True(pa.Quality[2].enabled);
        Assert.False(pa.Quality[0].enabled);
        // Still paused, still on the panel, the selection where it was.
        Assert.True(pa.PauseMenu.activeSelf);
        Assert.Equal(0f, world.host.time.timeScale);
        Assert.Equal("HIGH", world.host.ui.selectedButton?.name);

        // Escape still resumes, and with the panel gone the arrows are the taxi's again.
        Press(world, KeyCode.Escape);
        Assert.False(pa.PauseMenu.activeSelf);
        Press(world, KeyCode.DownArrow);
        // The same arrow that selected Resume on the open panel must select nothing here.
        Assert.Null(world.host.ui.selectedButton);
    }

    [Fact]
    public void Every_panel_starts_on_its_main_button_and_a_message_over_an_offer_takes_the_keys()
    {
        using var world = new PlayAreaWorld();
        world.Place();
        PlayArea pa = world.controller;
        (GameObject panel, string first)[] panels =
        [
            (pa.PauseMenu!, "Resume"),
            (pa.FuelOverAlert!, "Fuel_20_Over"),
            (pa.FuelStationsAlert!, "Fuel_20"),
            (pa.CarRepairAlert!, "Repair_60"),
            (pa.MissionAlert!, "Next"),
            (pa.MessageAlert!, "OK"),
            (pa.RateUsAlert!, "Rate"),
        ];
        foreach ((GameObject panel, string first) in panels)
        {
            panel.SetActive(true);
            world.host.StepFrames(1);
            // With nothing selected yet, an arrow lands on the panel's starting button instead of
            // moving away from it, so the direction doesn't matter.
            Press(world, KeyCode.LeftArrow);
            Button? selected = world.host.ui.selectedButton;
            // The parent check matters as well as the name: a button of the right name on another
            // panel would otherwise pass.
            Assert.True(selected is not null && selected.name == first && selected.transform.IsChildOf(panel.transform),
                $"{panel.name} starts on {selected?.name ?? "nothing"}, not {first}");
            // Closed and stepped before the next round, so that two panels are never open together
            // in this loop.
            panel.SetActive(false);
            world.host.StepFrames(1);
        }

        // A refusal shows over the offer that caused it; Enter there closes it and the offer has the keys again.
        pa.FuelStationsAlert!.SetActive(true);
        world.host.StepFrames(1);
        // The first press selects Fuel_20, the second moves on to Fuel_40. Leaving the starting
        // button matters: returning to Fuel_40 later shows that the selection was restored, not
        // started afresh.
        Press(world, KeyCode.RightArrow);
        Press(world, KeyCode.RightArrow);
        Assert.Equal("Fuel_40", world.host.ui.selectedButton?.name);
        pa.ShowMessage("There is Not Enough Money !");
        world.host.StepFrames(1);
        // The message takes the selection within one frame, with no arrow pressed.
        Assert.Equal("OK", world.host.ui.selectedButton?.name);
        Press(world, KeyCode.Return);
        Assert.False(pa.MessageAlert!.activeSelf);
        Assert.True(pa.FuelStationsAlert.activeSelf);
        Assert.Equal("Fuel_40", world.host.ui.selectedButton?.name);
    }

    [Fact]
    public void Pad_B_closes_the_message_box_and_resumes_but_never_pauses()
    {
        using var world = new PlayAreaWorld();
        world.Place();
        PlayArea pa = world.controller;
        // Nothing is open yet, so this press must leave the game running; Escape in the same state
        // would pause it.
        PadB(world);
        Assert.False(pa.PauseMenu!.activeSelf);
        Assert.Equal(1f, world.host.time.timeScale);

        Press(world, KeyCode.Escape);
        Assert.True(pa.PauseMenu.activeSelf);
        pa.MessageAlert!.SetActive(true);
        // One press closes one layer: the first takes the message and leaves the pause panel, the
        // second resumes.
        PadB(world);
        Assert.False(pa.MessageAlert.activeSelf);
        Assert.True(pa.PauseMenu.activeSelf);
        PadB(world);
        Assert.False(pa.PauseMenu.activeSelf);
        Assert.Equal(1f, world.host.time.timeScale);
    }

    [Fact]
    public void Escape_declines_a_station_offer_but_a_key_never_gives_the_game_up()
    {
        using var world = new PlayAreaWorld();
        world.Place();
        PlayArea pa = world.controller;
        foreach (GameObject offer in new[] { pa.FuelStationsAlert!, pa.CarRepairAlert! })
        {
            offer.SetActive(true);
            world.host.StepFrames(1);
            Press(world, KeyCode.Escape);
            Assert.False(offer.activeSelf, $"{offer.name} stays open");
            Assert.False(pa.PauseMenu!.activeSelf, $"Escape on {offer.name} opened the pause panel");
        }

        // With the tank empty, refusing fuel gives the game up: Escape leaves that to the button.
        PlayArea.TimerCounter = 0f;
        pa.FuelStationsAlert!.SetActive(true);
        world.host.StepFrames(1);
        Press(world, KeyCode.Escape);
        // The offer stays open and the pause panel comes up over it, the opposite of the outcome
        // in the loop above.
        Assert.True(pa.FuelStationsAlert.activeSelf);
        Assert.True(pa.PauseMenu!.activeSelf);
        Assert.Equal(PlayAreaScene.SceneName, world.host.sceneManager.activeScene?.name);
        // A further second is run so that a scene change started by the key but carried out later
        // would still be caught.
        world.host.StepSeconds(1f);
        Assert.Equal(PlayAreaScene.SceneName, world.host.sceneManager.activeScene?.name);
    }

    private static void PadB(PlayAreaWorld world)
    {
        // The pad is reported as connected on every call, so a test needs no setup of its own
        // before the first press.
        world.host.input.FeedGamepadConnected(0, true);
        world.host.input.FeedGamepadButton(0, GamepadButton.East, true);
        world.host.StepFrames(1);
        world.host.input.FeedGamepadButton(0, GamepadButton.East, false);
        world.host.StepFrames(1);
    }

    private static void Press(PlayAreaWorld world, KeyCode key) => world.Press(key);
}
