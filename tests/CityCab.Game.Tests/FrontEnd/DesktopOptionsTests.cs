/*
 * Drives the settings panel's buttons and checks that each option takes effect at once and is
 * stored, then checks what losing the window's focus does in the menu and in a game. FakeWindow is
 * registered as the host's IWindowControl, so a test can change focus or fullscreen as the system
 * would. A change of focus is noticed when a frame is stepped, so each one is followed by
 * StepFrames.
 */
using CityCab.Engine.Audio;
using CityCab.Engine.Core;
using CityCab.Engine.Hosting;
using CityCab.Engine.Preferences;
using CityCab.Game.FrontEnd;
using CityCab.Game.Session;
using CityCab.Game.Tests.Analytics;
using CityCab.Game.Tests.GameScene;
using Microsoft.Extensions.Logging.Abstractions;

namespace CityCab.Game.Tests.FrontEnd;

/// <summary>The desktop options through the settings panel's buttons, and pausing on focus loss.</summary>
[Collection(ProcessWideAnalytics.Name)]
public sealed class DesktopOptionsTests
{
    /// <summary>
    /// Holds plain values: the test sets the focus, and the fullscreen switch writes the other
    /// property. It starts focused so that launching does not pause anything.
    /// </summary>
    private sealed class FakeWindow : IWindowControl
    {
        public bool focused { get; set; } = true;

        public bool fullscreen { get; set; }
    }

    [Fact]
    public void The_volumes_step_by_tenths_within_0_and_1_act_as_gains_and_are_kept_in_the_options_table()
    {
        using var w = new MenuWorld();
        w.Launch();
        w.Press("Settings Button");
        // Four steps up take the music to its upper limit, where it stops at 1. Three steps down
        // take the effects from 1 to 0.7.
        for (int i = 0; i < 4; i++)
        {
            w.Press("Music volume Up", 0.05f);
        }
        for (int i = 0; i < 3; i++)
        {
            w.Press("Effects volume Down", 0.05f);
        }

        Assert.Equal(1f, w.host.audio.musicGain);
        // Compared to five decimals because repeated steps of 0.1 are not exact in floating point.
        Assert.Equal(0.7f, w.host.audio.effectsGain, 5);
        Assert.Equal("100 %", w.Text("Music volume Value"));
        Assert.Equal("70 %", w.Text("Effects volume Value"));
        // The two gains are separate from the overall volume, which the buttons leave at 1;
        // pausing uses that one.
        Assert.Equal(1f, w.host.audio.volume);
        // Read back from the file by a record of its own, as the next run would.
        PlayerOptions kept = PlayerOptions.Open(w.store, NullLogger.Instance);
        Assert.Equal(1f, kept.GetFraction(PlayerOptions.MusicVolume));
        Assert.Equal(0.7f, kept.GetFraction(PlayerOptions.EffectsVolume), 5);
        Assert.Equal(0, w.store.GetInt("music_volume", 0)); // no new key among the game's stored values
    }

    [Fact]
    public void The_switches_flip_fullscreen_focus_pause_the_heading_up_map_and_usage_data()
    {
        using var w = new MenuWorld();
        var window = new FakeWindow();
        // Registered before Launch so that the window is already there when the menu and its
        // settings are built.
        w.host.SetService<IWindowControl>(window);
        w.Launch();
        w.Press("Settings Button");
        PlayerOptions options = GameOptions.For(w.host);

        w.Press("Fullscreen (F11) Switch", 0.05f);
        Assert.True(window.fullscreen);
        Assert.True(options.GetFlag(PlayerOptions.Fullscreen));
        window.fullscreen = false; // F11 in the window
        w.Press("Fullscreen (F11) Switch", 0.05f);
        // The switch turns what the window shows, not what was stored. The stored flag was still
        // true after F11, so flipping that would have left the window out of fullscreen.
        Assert.True(window.fullscreen);

        w.Press("Map turns with the taxi Switch", 0.05f);
        Assert.True(options.headingUpMap);
        w.Press("Pause when the window loses focus Switch", 0.05f);
        Assert.False(options.pauseOnFocusLoss);

        // Counted with the panel already open, so only what is recorded from here on can change
        // the number.
        int before = w.Records().Count;
        w.Press("Share anonymous usage data Switch", 0.05f);
        Assert.Equal("OFF", w.Find("Share anonymous usage data Switch").transform.Find("Caption")!.gameObject.GetComponent<Engine.UI.Text>()!.text);
        Assert.Equal(0, options.GetWhole(PlayerOptions.UsageData));
        w.Press("Settings Back");
        Assert.Equal(before, w.Records().Count); // nothing is recorded while sharing is off
        w.Press("Settings Button");
        w.Press("Share anonymous usage data Switch", 0.05f);
        w.Press("Settings Back");
        w.Press("Settings Button");
        // With sharing on again, closing and reopening the panel adds records, which shows that
        // the switch works both ways without a restart.
        Assert.True(w.Records().Count > before);
    }

    [Fact]
    public void Losing_focus_in_the_menu_holds_the_audio_until_the_focus_returns_unless_the_player_turned_it_off()
    {
        using var w = new MenuWorld();
        var window = new FakeWindow();
        w.host.SetService<IWindowControl>(window);
        w.Launch();

        window.focused = false;
        w.host.StepFrames(1);
        // In the menu only the audio is held. The pause flag is used, so it is released by the
        // focus returning and needs no click.
        Assert.True(w.host.audio.pause);
        window.focused = true;
        w.host.StepFrames(1);
        Assert.False(w.host.audio.pause);

        // With the option off, the same loss of focus must leave the audio running.
        GameOptions.For(w.host).pauseOnFocusLoss = false;
        window.focused = false;
        w.host.StepFrames(1);
        Assert.False(w.host.audio.pause);
    }

    [Fact]
    public void Losing_focus_in_a_game_opens_the_pause_panel_without_a_click()
    {
        using var world = new PlayAreaWorld();
        var window = new FakeWindow();
        world.host.SetService<IWindowControl>(window);
        // This world starts directly in the game, without the menu that would bring the sound
        // object, so the object and its FocusPause are added by hand.
        GameObject sound = world.host.CreateGameObject(Splash.SoundObjectName);
        BGSound bgSound = sound.AddComponent<BGSound>();
        sound.AddComponent<FocusPause>();
        world.Place();

        window.focused = false;
        world.host.StepFrames(1);

        Assert.True(world.controller.PauseMenu!.activeSelf);
        // Losing focus here goes as far as the pause button does: time stops, the volume drops to
        // 0 and the panel opens.
        Assert.Equal(0f, world.host.time.timeScale);
        Assert.Equal(0f, world.host.audio.volume);
        // BT_Sound is the click of a button. It must stay silent because the player pressed
        // nothing.
        Assert.False(bgSound.BT_Sound!.isPlaying);
        world.controller.ResumeClick();
        Assert.Equal(1f, world.host.time.timeScale);
        window.focused = true;
        world.host.StepFrames(1);
        // The game was resumed before the focus came back, and its return must not open the panel
        // again.
        Assert.False(world.controller.PauseMenu.activeSelf);
    }
}
