using CityCab.Engine.Rendering;
using System.Globalization;
using CityCab.Engine.UI;
using CityCab.Game.Analytics;
using CityCab.Game.Services;
using CityCab.Game.Session;
using Microsoft.Extensions.Logging;

namespace CityCab.Game.FrontEnd;

public sealed partial class Splash
{
    /// <summary>The "Taxi" clip of the menu object's animation: the camera between the main view and the garage.</summary>
    public const string TaxiClip = "Taxi";

    /// <summary>Main screen to garage: header, buttons, panels and the camera move in.</summary>
    public void StartClick()
    {
        BTPlay();
        SetHeader(1);
        Show(Exit, false);
        Show(MoreGame, false);
        Show(Back, true);
        SplashAnim?.CrossFade("GarageOpen");
        if (Anim is { } anim && anim[TaxiClip] is { } taxi)
        {
            taxi.speed = 1f;
            anim.CrossFade(TaxiClip);
        }
        AnalyticsManager.LogFireBaseEvent(AnalyticEventParamNames.ScreenButtonTapSplash, "Start", true);
    }

    /// <summary>
    /// One screen back: from the garage to the main screen (closing the shop panel when it is
    /// open, and the camera moving out), or from the mode map to the garage.
    /// </summary>
    public void BackClick()
    {
        BTPlay();
        if (HeaderShows(1))
        {
            SetHeader(0);
            Show(Exit, true);
            Show(MoreGame, true);
            Show(Back, false);
            SplashAnim?.CrossFade("GarageClose");
            if (ShopOpen())
            {
                ShopAnim!.CrossFade("ShopClose");
            }
            if (Anim is { } anim && anim[TaxiClip] is { } taxi)
            {
                taxi.speed = -1f;
                taxi.time = taxi.length;
                anim.CrossFade(TaxiClip);
            }
            AfterBackToMain();
        }
        else
        {
            SetHeader(1);
            SplashAnim?.CrossFade("MapClose");
        }
    }

    public void SettingClick()
    {
        BTPlay();
        SplashAnim?.CrossFade("ControlOpen");
        AnalyticsManager.LogFireBaseEvent(AnalyticEventParamNames.ScreenButtonTapSplash, "Setting", true);
    }

    public void SettingBackClick()
    {
        BTPlay();
        SplashAnim?.CrossFade("ControlClose");
    }

    /// <summary>Stores the driving controls <paramref name="No"/> (0 wheel, 1 arrows, 2 tilt) and highlights it.</summary>
#pragma warning disable IDE1006 // named as the game describes it
    public void ControllerClick(int No)
#pragma warning restore IDE1006
    {
        BTPlay();
        SetInt(SavedState.Controller, No);
        ShowControllerHighlight(No);
        string? value = No switch
        {
            1 => "Arrow",
            0 => "Steering",
            _ => null,
        };
        if (value is not null)
        {
            AnalyticsManager.LogFireBaseEvent(AnalyticEventParamNames.ScreenButtonTapController, value, true);
        }
    }

    /// <summary>
    /// Stores the graphics option <paramref name="No"/>, highlights it and sets the engine level
    /// (0 -> 1, 1 -> 2, 2 -> 5; another option leaves it). Reports the level in force.
    /// </summary>
#pragma warning disable IDE1006 // named as the game describes it
    public void QualityClick(int No)
#pragma warning restore IDE1006
    {
        BTPlay();
        SetInt(SavedState.Quality, No);
        ShowQualityHighlight(No);
        int? level = No switch
        {
            2 => 5,
            1 => 2,
            0 => 1,
            _ => null,
        };
        if (level is { } chosen)
        {
            Host.quality.level = chosen;
        }
        AnalyticsManager.LogFireBaseEvent(AnalyticEventParamNames.ScreenButtonTapQuality, Host.quality.level.ToString(CultureInfo.InvariantCulture), true);
    }

    /// <summary>Closes the message box.</summary>
    public void CancleClick() => MessageAlert?.SetActive(false);

    /// <summary>Quits the game.</summary>
    public void ExitClick() => Host.Quit();

    /// <summary>Opens the maker's page of games.</summary>
    public void MoreGameClick()
    {
        if (GoogleMobileAdsDemoScript.Instance is { } services)
        {
            services.MoreGames();
        }
        else
        {
            Log.LogWarning("More games: the services are not running");
        }
        AnalyticsManager.LogFireBaseEvent(AnalyticEventParamNames.ScreenButtonTapSplash, "MoreGame", true);
    }

    /// <summary>A shop button: reports which pack was tapped, and nothing else.</summary>
    public void LogEventClicks(string value) =>
        AnalyticsManager.LogFireBaseEvent(AnalyticEventParamNames.ScreenButtonTapShop, value, true);

    private bool ShopOpen() => Alive(ShopAnim) is { } shop && shop.transform.localScale.X > 0.5f;

    private void SetHeader(int index)
    {
        if (Alive(HeaderImg) is { } header && index < HeaderTex.Length)
        {
            header.texture = HeaderTex[index];
        }
    }

    private bool HeaderShows(int index) =>
        Alive(HeaderImg) is { } header && index < HeaderTex.Length && header.texture == HeaderTex[index];

    private void ShowQualityHighlight(int option)
    {
        foreach (RawImage image in Quality)
        {
            Show(image, false);
        }
        if (Pick(Quality, option, "Quality") is { } chosen)
        {
            Show(chosen, true);
        }
    }

    private void ShowControllerHighlight(int option)
    {
        foreach (RawImage image in Controllers)
        {
            if (IsAlive(image))
            {
                image.color = Engine.Rendering.Color.white;
            }
        }
        if (Pick(Controllers, option, "Controller") is { } chosen)
        {
            chosen.color = new Engine.Rendering.Color(0f, 1f, 0f, 1f);
        }
    }

    /// <summary>The option's image; a stored value outside the options is clamped into them, with a warning.</summary>
    private RawImage? Pick(RawImage[] options, int option, string what)
    {
        if (options.Length == 0)
        {
            return null;
        }
        if (option < 0 || option >= options.Length)
        {
            int clamped = Math.Clamp(option, 0, options.Length - 1);
            Log.LogWarning("{What} option {Option} is not one of the {Count} options; showing {Clamped}", what, option, options.Length, clamped);
            option = clamped;
        }
        return Alive(options[option]);
    }
}
