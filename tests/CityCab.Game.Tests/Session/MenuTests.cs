/*
 * Drives the in-game menu handlers of PlayArea directly and checks what they do to time scale,
 * volume, stored settings, the taxi's gear and the analytics records. Most tests begin a
 * SessionWorld, call the click methods in the order a player would tap and read the state back,
 * stepping frames where an effect needs time to show. The last two tests follow the shared sound
 * object, which outlives a scene change and lends its audio listener to the game scene.
 */
using CityCab.Engine.Audio;
using CityCab.Engine.Rendering;
using CityCab.Game.FrontEnd;
using CityCab.Game.Session;
using CityCab.Game.Tests.Analytics;

namespace CityCab.Game.Tests.Session;

/// <summary>The in-game menus: pause, leaving, quality, gear and the rate prompt; and the sound object the scene borrows.</summary>
[Collection(ProcessWideAnalytics.Name)]
public sealed class MenuTests
{
    [Fact]
    public void Pause_freezes_the_session_and_resume_restores_it_without_touching_a_halt()
    {
        using SessionWorld world = new SessionWorld(hover: true).Begin();
        PlayArea play = world.play;
        // The taxi is held at speed so that the fuel reading is taken in a moving session; the
        // thirty frames after the pause must then leave it unchanged.
        world.HoldSpeed(30f);
        world.host.StepFrames(1);
        float fuel = PlayArea.TimerCounter;

        play.PauseClick();
        Assert.True(play.PauseMenu!.activeSelf);
        Assert.Equal(0f, world.host.time.timeScale);
        Assert.Equal(0f, world.host.audio.volume);
        world.host.StepFrames(30);
        Assert.Equal(fuel, PlayArea.TimerCounter);

        play.FuelStationsAlert!.SetActive(true);
        // A station halt is set up by hand while paused. Resume may undo only what the pause did,
        // so the panel and GameOver must both survive it.
        play.GameOver = true;
        play.ResumeClick();
        Assert.False(play.PauseMenu.activeSelf);
        Assert.Equal(1f, world.host.time.timeScale);
        Assert.Equal(1f, world.host.audio.volume);
        Assert.True(play.GameOver, "the station's halt stays");
        Assert.True(play.FuelStationsAlert.activeSelf);
        Assert.Equal(
            ["screen_button_tap(pause=Pause)", "screen_button_tap(pause=Resume)"],
            world.records.Where(r => r.Contains("(pause=", StringComparison.Ordinal)));
    }

    [Fact]
    public void Taps_after_leaving_cannot_freeze_the_next_scene()
    {
        using SessionWorld world = new SessionWorld().Begin();
        PlayArea play = world.play;
        play.PauseClick();
        // Leaving only queues the scene switch, so this PlayArea still receives the taps below
        // until a frame is stepped. They must change neither the time scale, the volume, the
        // stored target nor the pending scene.
        play.HomeClick();
        // Same frame, before the switch: a stray pause, restart and gear tap.
        play.PauseClick();
        play.RestartClick();
        play.GearClick();
        play.QualityClick(0);
        Assert.Equal(1f, world.host.time.timeScale);
        Assert.Equal(1f, world.host.audio.volume);
        Assert.Equal(PlayArea.MenuScene, world.store.GetString(SavedState.SceneName));
        Assert.Equal(PlayArea.MenuScene, world.host.sceneManager.pendingScene);
        world.host.StepFrames(2);
        Assert.Null(PlayArea.instance);
        Assert.Equal(1f, world.host.time.timeScale);
        Assert.Single(world.records, r => r.Contains("(pause=Home)", StringComparison.Ordinal));
    }

    /// <summary>
    /// The option is an index, not an engine level: 0, 1 and 2 map to levels 1, 2 and 5. The
    /// preference stores the option, while the analytics record reports the level.
    /// </summary>
    [Theory]
    [InlineData(0, 1, "1")]
    [InlineData(1, 2, "2")]
    [InlineData(2, 5, "5")]
    public void Quality_options_select_engine_levels_1_2_and_5(int option, int level, string reported)
    {
        using SessionWorld world = new SessionWorld(prefs: s => s.SetInt(SavedState.Quality, 0)).Begin();
        // Level 3 is the result of no option, so the level check cannot pass by accident.
        world.host.quality.level = 3;
        world.play.QualityClick(option);
        Assert.Equal(option, world.store.GetInt(SavedState.Quality));
        Assert.Equal(level, world.host.quality.level);
        Assert.Equal([option == 0, option == 1, option == 2], world.play.Quality.Select(q => q.enabled));
        Assert.Contains($"screen_button_tap(quality={reported})", world.records);
    }

    [Fact]
    public void An_unknown_quality_option_is_stored_but_leaves_the_engine_level()
    {
        using SessionWorld world = new SessionWorld().Begin();
        world.host.quality.level = 4;
        // Option 7 matches none of the markers, so all of them go off. The record still reports
        // the engine level, here the unchanged 4, rather than the option.
        world.play.QualityClick(7);
        Assert.Equal(7, world.store.GetInt(SavedState.Quality));
        Assert.Equal(4, world.host.quality.level);
        Assert.All(world.play.Quality, q => Assert.False(q.enabled));
        Assert.Contains("screen_button_tap(quality=4)", world.records);
    }

    [Fact]
    public void Each_gear_tap_toggles_reverse_and_forward_starting_with_reverse()
    {
        using SessionWorld world = new SessionWorld().Begin();
        PlayArea play = world.play;
        // Neutral is switched on first so that the tap can be seen to clear it.
        world.taxi.neutralGear = true;
        Assert.Equal(PlayArea.ForwardPivot, play.GearImg!.rectTransform.pivot);

        play.GearClick();
        Assert.True(world.taxi.semiAutomaticGear);
        Assert.False(world.taxi.neutralGear);
        Assert.Equal(PlayArea.ReversePivot, play.GearImg.rectTransform.pivot);
        // The pivot flips at once, but the gear is read only after half a second of simulation,
        // which gives the taxi time to shift.
        world.host.StepSeconds(0.5f);
        Assert.Equal(-1, world.taxi.currentGear);

        play.GearClick();
        Assert.Equal(PlayArea.ForwardPivot, play.GearImg.rectTransform.pivot);
        world.host.StepSeconds(0.5f);
        Assert.Equal(0, world.taxi.currentGear);

        play.GearClick();
        Assert.Equal(PlayArea.ReversePivot, play.GearImg.rectTransform.pivot);
        // Reverse is reported as -1 and forward as 0, in tap order.
        Assert.Equal(
            ["gear_change_taxi(gear_change=-1)", "gear_change_taxi(gear_change=0)", "gear_change_taxi(gear_change=-1)"],
            world.records.Where(r => r.StartsWith("gear_change_taxi", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_rate_prompt_answers_hide_it_and_yes_stops_it_for_good(bool yes)
    {
        using SessionWorld world = new SessionWorld(prefs: s => s.SetInt(SavedState.PassengerDrop, 2)).Begin();
        world.play.GameWin();
        Assert.True(world.play.RateUsAlert!.activeSelf);
        if (yes)
        {
            world.play.RateUsClick();
        }
        else
        {
            world.play.NotNowClick();
        }
        Assert.False(world.play.RateUsAlert.activeSelf);
        // Only the yes answer writes the flag; after a no it reads 0.
        Assert.Equal(yes ? 1 : 0, world.store.GetInt(SavedState.RateClick));
        Assert.Contains($"screen_button_tap(rateUs={(yes ? "Yes" : "No")})", world.records);
    }

    [Fact]
    public void The_scene_borrows_the_sound_objects_listener_and_gives_it_back_when_left()
    {
        using var world = new SessionWorld(withSound: true);
        BGSound sound = BGSound.Instance!;
        // The music has to be playing before Begin, or the check that the game stops it would
        // prove nothing.
        sound.Play_BG_Sound();
        Assert.True(sound.BG_Sound!.isPlaying);
        world.Begin();

        Assert.False(sound.BG_Sound.isPlaying, "the game stops the menu music");
        // The listener moves to the camera rather than being doubled: the sound object has none
        // while the game scene runs, and the host's active listener is the camera's.
        Assert.Null(sound.GetComponent<AudioListener>());
        Assert.NotNull(world.camera.GetComponent<AudioListener>());
        Assert.Same(world.camera.GetComponent<AudioListener>(), world.host.audio.listener);

        world.play.PauseClick();
        Assert.True(sound.BT_Sound!.isPlaying, "buttons click through the sound object");

        world.play.HomeClick();
        // The listener is checked after one frame, when the queued switch home has taken place.
        world.host.StepFrames(1);
        Assert.NotNull(sound.GetComponent<AudioListener>());
        Assert.Same(sound.GetComponent<AudioListener>(), world.host.audio.listener);
        Assert.Same(sound, BGSound.Instance);
    }

    [Fact]
    public void A_second_sound_object_removes_itself()
    {
        using var world = new SessionWorld(withSound: true);
        BGSound first = BGSound.Instance!;
        world.host.sceneManager.Register("Menu Again", s => s.CreateGameObject(PlayArea.SoundObjectName).AddComponent<BGSound>());
        world.host.sceneManager.LoadSceneImmediately("Menu Again");
        // The duplicate is counted after a frame, so that its removal has taken effect; the
        // instance from the first scene must be the one that stays.
        world.host.StepFrames(1);
        Assert.Same(first, BGSound.Instance);
        Assert.Single(world.host.FindObjectsOfType<BGSound>());
    }
}
