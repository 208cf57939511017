using System.Globalization;
using System.Numerics;
using CityCab.Engine.Audio;
using CityCab.Engine.Rendering;
using CityCab.Engine.UI;
using CityCab.Game.Analytics;
using Microsoft.Extensions.Logging;

namespace CityCab.Game.Session;

public sealed partial class PlayArea
{
    /// <summary>Pivot of <see cref="GearImg"/> while reverse is selected.</summary>
    public static readonly Vector2 ReversePivot = new(0.12f, 1.5f);

    /// <summary>Pivot of <see cref="GearImg"/> while forward is selected; the scene starts the indicator here.</summary>
    public static readonly Vector2 ForwardPivot = new(0.12f, -0.5f);

    /// <summary>Pauses: mutes, freezes game time and shows the pause panel.</summary>
    public void PauseClick()
    {
        if (_leaving)
        {
            return;
        }
        BTPlay();
        Host.audio.volume = 0f;
        Time.timeScale = 0f;
        PauseMenu?.SetActive(true);
        AnalyticsManager.LogFireBaseEvent(AnalyticEventParamNames.ScreenButtonTapPause, "Pause", true);
    }

    /// <summary>
    /// The window lost the focus during play: the pause panel opens as with the pause button, but
    /// without the click and the tap report, since nobody tapped. Nothing happens while the game is
    /// being left, already paused, or halted by a panel that froze time.
    /// </summary>
    public void PauseForFocusLoss()
    {
        if (_leaving || Shown(PauseMenu) || Time.timeScale == 0f)
        {
            return;
        }
        Host.audio.volume = 0f;
        Time.timeScale = 0f;
        PauseMenu?.SetActive(true);
    }

    /// <summary>Resumes from the pause panel: volume and time scale back to 1, the panel hidden. Any halt stays as it was.</summary>
    public void ResumeClick()
    {
        if (!Shown(PauseMenu))
        {
            return;
        }
        BTPlay();
        Host.audio.volume = 1f;
        Time.timeScale = 1f;
        PauseMenu?.SetActive(false);
        AnalyticsManager.LogFireBaseEvent(AnalyticEventParamNames.ScreenButtonTapPause, "Resume", true);
    }

    /// <summary>Leaves for the menu.</summary>
    public void HomeClick()
    {
        if (_leaving)
        {
            return;
        }
        BTPlay();
        LeaveScene(MenuScene);
        AnalyticsManager.LogFireBaseEvent(AnalyticEventParamNames.ScreenButtonTapPause, "Home", true);
    }

    /// <summary>Leaves for a new game scene, which plays the next level.</summary>
    public void RestartClick()
    {
        if (_leaving)
        {
            return;
        }
        BTPlay();
        LeaveScene(GameScene);
        AnalyticsManager.LogFireBaseEvent(AnalyticEventParamNames.ScreenButtonTapPause, "Restart", true);
    }

    /// <summary>
    /// The quality choice: stores option <paramref name="No"/>, highlights it, and sets the engine's
    /// quality level (0 -> 1, 1 -> 2, 2 -> 5; any other option leaves the level as it is). Reports
    /// the level in force afterwards.
    /// </summary>
#pragma warning disable IDE1006 // named as the game describes it
    public void QualityClick(int No)
#pragma warning restore IDE1006
    {
        if (_leaving)
        {
            return;
        }
        BTPlay();
        SetInt(SavedState.Quality, No);
        ShowQualityHighlight(No);
        int? level = No switch
        {
            0 => 1,
            1 => 2,
            2 => 5,
            _ => null,
        };
        if (level is { } chosen)
        {
            Host.quality.level = chosen;
        }
        AnalyticsManager.LogFireBaseEvent(AnalyticEventParamNames.ScreenButtonTapQuality, Host.quality.level.ToString(CultureInfo.InvariantCulture), true);
    }

    /// <summary>
    /// Switches the taxi between reverse and forward, one direction per tap. The rule: a tap selects
    /// forward when the taxi's chosen gear (<see cref="Platform.Vehicles.VehicleController.selectedGear"/>, which counts
    /// a change still under way) is reverse, and reverse otherwise. The indicator, the dashboard and
    /// this rule therefore read the same gear, whoever changed it last (the autopilot backing out of a
    /// corner, or the vehicle's own rules). Sets the semi-automatic flag, clears neutral, moves the
    /// indicator (<see cref="ReversePivot"/> or <see cref="ForwardPivot"/>), starts the gear-change
    /// routine (-1 or 0) and reports it.
    /// </summary>
    public void GearClick()
    {
        if (_leaving)
        {
            return;
        }
        BTPlay();
        if (Alive(PlayerScrpt) is not { } taxi)
        {
            return;
        }
        taxi.semiAutomaticGear = true;
        taxi.neutralGear = false;

        RectTransform? indicator = Alive(GearImg)?.transform as RectTransform;
        if (taxi.selectedGear >= 0)
        {
            if (indicator is not null)
            {
                indicator.pivot = ReversePivot;
            }
            taxi.ChangeGear(-1);
            AnalyticsManager.LogFireBaseEvent(AnalyticEventParamNames.TaxiGearChange, "-1", true);
        }
        else
        {
            if (indicator is not null)
            {
                indicator.pivot = ForwardPivot;
            }
            taxi.ChangeGear(0);
            AnalyticsManager.LogFireBaseEvent(AnalyticEventParamNames.TaxiGearChange, "0", true);
        }
    }

    // Whatever changed the gear last (a tap, the autopilot backing out of a corner), the indicator
    // shows the gear the taxi has chosen. The pivot setter ignores an unchanged value.
    private void ShowSelectedGear()
    {
        if (Alive(PlayerScrpt) is { } taxi && Alive(GearImg)?.transform is RectTransform indicator)
        {
            indicator.pivot = taxi.selectedGear < 0 ? ReversePivot : ForwardPivot;
        }
    }

    /// <summary>The rate prompt's yes: hides it, points the player at the store page and never asks again.</summary>
    public void RateUsClick()
    {
        if (!Shown(RateUsAlert))
        {
            return;
        }
        RateUsAlert?.SetActive(false);
        if (Services.GoogleMobileAdsDemoScript.Instance is { } services)
        {
            services.RateUs();
        }
        else
        {
            Log.LogWarning("Rate us: the services are not running; no store page opens");
        }
        SetInt(SavedState.RateClick, 1);
        AnalyticsManager.LogFireBaseEvent(AnalyticEventParamNames.ScreenButtonTapRateUs, "Yes", true);
    }

    /// <summary>The rate prompt's not now: hides it; the prompt may come again on a later win.</summary>
    public void NotNowClick()
    {
        if (!Shown(RateUsAlert))
        {
            return;
        }
        BTPlay();
        RateUsAlert?.SetActive(false);
        AnalyticsManager.LogFireBaseEvent(AnalyticEventParamNames.ScreenButtonTapRateUs, "No", true);
    }

    private void ShowQualityHighlight(int option)
    {
        for (int i = 0; i < Quality.Length; i++)
        {
            if (Quality[i] is { } image)
            {
                image.enabled = false;
            }
        }
        if (option >= 0 && option < Quality.Length && Quality[option] is { } chosen)
        {
            chosen.enabled = true;
        }
        else if (Quality.Length > 0)
        {
            Log.LogWarning("Quality option {Option} has no highlight among {Count}", option, Quality.Length);
        }
    }
}
