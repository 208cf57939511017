using System.Collections;
using CityCab.Engine.Sequences;
using CityCab.Game.Analytics;
using CityCab.Game.Services;
using CityCab.Game.Session;
using Microsoft.Extensions.Logging;

namespace CityCab.Game.FrontEnd;

public sealed partial class Splash
{
    /// <summary>The refusal of a video button without a network.</summary>
    public const string NoInternetMessage = "No Internet Connection !";

    /// <summary>True when the reference date lies five whole days or more back (a missing or malformed one keeps it shut).</summary>
    private bool DayGateOpen() => _store is { } store && SavedState.IsDayGateOpen(store, Clock);

    /// <summary>
    /// Half a second after the start: the marketing document is fetched once the day gate is open;
    /// the first start of an install only notes that it asked (no prompt), later starts prompt
    /// until the player has chosen to rate.
    /// </summary>
    private void RateUSOpen()
    {
        if (DayGateOpen())
        {
            StartMarketingFetch();
        }
        if (_store is not { } store)
        {
            return;
        }
        if (!store.HasKey(SavedState.RateClick))
        {
            store.SetInt(SavedState.RateClick, 0);
            return;
        }
        if (store.GetInt(SavedState.RateClick) == 0)
        {
            RateUsAlert?.SetActive(true);
        }
    }

    /// <summary>The prompt's yes: opens this app's store page and never asks again.</summary>
    public void RateUsClick()
    {
        RateUsAlert?.SetActive(false);
        if (GoogleMobileAdsDemoScript.Instance is { } services)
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

    /// <summary>The prompt's not now: it comes back at the next menu start.</summary>
    public void NotNowClick()
    {
        BTPlay();
        RateUsAlert?.SetActive(false);
        AnalyticsManager.LogFireBaseEvent(AnalyticEventParamNames.ScreenButtonTapRateUs, "No", true);
    }

    /// <summary>The marketing poster's picture: opens the promoted app's page and closes the poster.</summary>
    public void PosterClick()
    {
        BTPlay();
        var services = GoogleMobileAdsDemoScript.Instance;
        services?.OpenLink(services.applinkURL, "the promoted app's page");
        AnalyticsManager.LogFireBaseEvent(AnalyticEventParamNames.ScreenButtonTapMarketingGame, services?.marketingAppName ?? "", true);
        bg?.Play("Close");
    }

    /// <summary>The marketing poster's close button.</summary>
    public void ClosePoster()
    {
        BTPlay();
        bg?.Play("Close");
        AnalyticsManager.LogFireBaseEvent(AnalyticEventParamNames.ScreenButtonTapMarketingGame, "Close", true);
    }

    /// <summary>The cross-promotion poster: opens the promoted game's page.</summary>
    public void MorePosterClick()
    {
        if (GoogleMobileAdsDemoScript.Instance is { } services)
        {
            services.OpenLink(posterURL, "the promoted game's page");
        }
    }

    /// <summary>The free-coin offer shows while videos are left today ("Counter" not below 0).</summary>
    private void ShowFreeCoin() => FreeCoin?.SetActive(GetInt(SavedState.Counter) >= 0);

    /// <summary>The free-coin button: a rewarded video when there is a network, else the message.</summary>
    public void WatchVideo()
    {
        BTPlay();
        if (InternetReachability.Of(Host) != NetworkReachability.NotReachable)
        {
            if (GoogleMobileAdsDemoScript.Instance is { } services)
            {
                services.Show_R();
            }
            AnalyticsManager.LogFireBaseEvent(AnalyticEventParamNames.ScreenButtonTapSplash, "RewardCoin", true);
        }
        else
        {
            ShowMessage(NoInternetMessage);
        }
    }

    /// <summary>Starts the services' fetch of the marketing document, which goes on if the menu is left.</summary>
    private void StartMarketingFetch()
    {
        if (GoogleMobileAdsDemoScript.Instance is { } services)
        {
            services.StartCoroutine(MarketingFetch);
        }
    }

    /// <summary>The services' timed sequence that fetches the marketing document.</summary>
    private const string MarketingFetch = "getAllData";

    /// <summary>The main screen is up after the start: the cross-promotion poster is picked afresh.</summary>
    private void AfterStart() => GetPosterGame();

    /// <summary>The main screen is up again after a Back: the cross-promotion poster is picked afresh.</summary>
    private void AfterBackToMain() => GetPosterGame();

    /// <summary>
    /// Picks a game from the cross-promotion list and shows its poster once the day gate is open:
    /// at once when the poster is cached, else when its download (started here, owned by the menu)
    /// has arrived. An empty list, or no list, keeps the poster hidden.
    /// </summary>
    private void GetPosterGame()
    {
        posterObj?.SetActive(false);
        if (AnalyticsManager.instance?.gameURL is not { } list)
        {
            return;
        }
        StopCoroutine(nameof(GetPoster));
        list.GetRandomGame();
        if (list.Count == 0)
        {
            return;
        }
        if (!list.gameTextures.ContainsKey(list.randomGameImageURL))
        {
            StartCoroutine(list.getTexture(this));
            StartCoroutine(nameof(GetPoster));
            return;
        }
        ShowPosterGame(list);
    }

    /// <summary>Checks once a second (the first time at once) for the picked game's poster, and shows it when it has come.</summary>
    private IEnumerator GetPoster()
    {
        while (true)
        {
            if (AnalyticsManager.instance?.gameURL is { randomTexture: not null } list)
            {
                ShowPosterGame(list);
                yield break;
            }
            yield return new WaitForSeconds(1f);
        }
    }

    private void ShowPosterGame(DesignData.GameURL list)
    {
        posterURL = list.randomGameUrl;
        if (Alive(posterImg) is { } image)
        {
            image.texture = list.randomTexture;
        }
        if (DayGateOpen() && list.randomTexture is not null)
        {
            posterObj?.SetActive(true);
        }
    }

    /// <summary>Shows the marketing poster's picture and opens its panel (the services call this when the picture has arrived).</summary>
    internal void ShowMarketingPoster(Engine.Rendering.Texture2D picture)
    {
        if (Alive(posterImage) is { } image)
        {
            image.texture = picture;
        }
        bg?.Play("Open");
    }
}
