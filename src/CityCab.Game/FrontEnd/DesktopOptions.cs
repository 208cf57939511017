using CityCab.Engine.Audio;
using System.Globalization;
using CityCab.Engine.Core;
using CityCab.Engine.Hosting;
using CityCab.Engine.Preferences;
using CityCab.Engine.UI;
using CityCab.Game.Session;
using CityCab.Platform.AnalyticsService;

namespace CityCab.Game.FrontEnd;

/// <summary>
/// The options a desktop player expects, beside the menu's own settings: music and effects
/// volume, fullscreen, pausing when the window loses the focus, the heading-up map, and sharing
/// anonymous usage data. They live in the player's options record, not in the game's stored keys.
/// The volumes are the player's gains on the music and on the effect sources, under whatever the
/// game does with the overall volume. Each button steps or flips one option, which takes effect at
/// once and is kept. Main thread; the labels are rewritten only when an option changes.
/// </summary>
public sealed class DesktopOptions : Behaviour
{
    /// <summary>How much one press of a volume button changes it.</summary>
    public const float VolumeStep = 0.1f;

    public Text? musicLabel;
    public Text? effectsLabel;
    public Text? fullscreenLabel;
    public Text? focusPauseLabel;
    public Text? headingUpLabel;
    public Text? usageDataLabel;

    private PlayerOptions? _options;

    private PlayerOptions options => _options ??= GameOptions.For(Host);

    protected override void Start()
    {
        Apply(Host, options);
        Refresh();
    }

    public void MusicDownClick() => StepVolume(PlayerOptions.MusicVolume, -VolumeStep);

    public void MusicUpClick() => StepVolume(PlayerOptions.MusicVolume, VolumeStep);

    public void EffectsDownClick() => StepVolume(PlayerOptions.EffectsVolume, -VolumeStep);

    public void EffectsUpClick() => StepVolume(PlayerOptions.EffectsVolume, VolumeStep);

    /// <summary>Switches fullscreen from what the window shows now (F11 may have changed it) and keeps the choice.</summary>
    public void FullscreenClick()
    {
        Click();
        IWindowControl? window = Host.GetService<IWindowControl>();
        bool next = !(window?.fullscreen ?? options.GetFlag(PlayerOptions.Fullscreen));
        if (window is not null)
        {
            window.fullscreen = next;
        }
        options.SetFlag(PlayerOptions.Fullscreen, next);
        Refresh();
    }

    public void FocusPauseClick() => Flip(PlayerOptions.PauseOnFocusLoss);

    public void HeadingUpClick() => Flip(PlayerOptions.HeadingUpMap);

    public void UsageDataClick()
    {
        Click();
        options.SetWhole(PlayerOptions.UsageData, SharesUsageData(Host, options) ? 0 : 1);
        Changed();
    }

    /// <summary>
    /// Puts the options in force on <paramref name="host"/>: the two gains and the usage data switch
    /// of the analytics service. (Fullscreen is the window's: the app restores it when the window
    /// opens.) Cheap; no allocation.
    /// </summary>
    public static void Apply(EngineHost host, PlayerOptions options)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(options);
        host.audio.musicGain = options.GetFraction(PlayerOptions.MusicVolume);
        host.audio.effectsGain = options.GetFraction(PlayerOptions.EffectsVolume);
        if (host.GetService<AnalyticsService>() is { } analytics)
        {
            analytics.sharing = SharesUsageData(host, options);
        }
    }

    /// <summary>The player's choice on usage data, or the settings file's when the player never chose.</summary>
    public static bool SharesUsageData(EngineHost host, PlayerOptions options)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(options);
        int chosen = options.GetWhole(PlayerOptions.UsageData);
        return chosen < 0 ? host.GetService<AnalyticsService>()?.Settings.Enabled ?? true : chosen == 1;
    }

    private void StepVolume(OptionDefinition volume, float step)
    {
        Click();
        // Whole tenths, so repeated steps land on 0 and 1 exactly.
        float next = MathF.Round((options.GetFraction(volume) + step) * 10f) / 10f;
        options.SetFraction(volume, Math.Clamp(next, 0f, 1f));
        Changed();
    }

    private void Flip(OptionDefinition flag)
    {
        Click();
        options.SetFlag(flag, !options.GetFlag(flag));
        Changed();
    }

    private void Changed()
    {
        Apply(Host, options);
        Refresh();
    }

    private void Click() => FindGameObject(Splash.SoundObjectName)?.GetComponent<BGSound>()?.BT_Sound_Effect();

    private void Refresh()
    {
        Set(musicLabel, Percent(options.GetFraction(PlayerOptions.MusicVolume)));
        Set(effectsLabel, Percent(options.GetFraction(PlayerOptions.EffectsVolume)));
        Set(fullscreenLabel, OnOff(Host.GetService<IWindowControl>()?.fullscreen ?? options.GetFlag(PlayerOptions.Fullscreen)));
        Set(focusPauseLabel, OnOff(options.GetFlag(PlayerOptions.PauseOnFocusLoss)));
        Set(headingUpLabel, OnOff(options.GetFlag(PlayerOptions.HeadingUpMap)));
        Set(usageDataLabel, OnOff(SharesUsageData(Host, options)));
    }

    private static string Percent(float gain) => ((int)MathF.Round(gain * 100f)).ToString(CultureInfo.InvariantCulture) + " %";

    private static string OnOff(bool on) => on ? "ON" : "OFF";

    private static void Set(Text? label, string value)
    {
        if (Alive(label) is { } shown)
        {
            shown.text = value;
        }
    }
}
