using CityCab.Game.Analytics;
using CityCab.Game.Services;
using Microsoft.Extensions.Logging;

namespace CityCab.Game.Session;

public sealed partial class PlayArea
{
    private const string NoInternetMessage = "No Internet Connection !";

    /// <summary>
    /// The fuel-over panel's video button: with any network, asks for a rewarded video and reports
    /// the tap; without one, says so in the message box. The panel stays open either way: the
    /// reward, when it comes, refuels and closes it.
    /// </summary>
    public void WatchVideoRefuelClick()
    {
        BTPlay();
        if (RequestVideo())
        {
            AnalyticsManager.LogFireBaseEvent(AnalyticEventParamNames.ScreenButtonTapRefuel, "RewardVideo", true);
        }
    }

    /// <summary>The repair panel's video button: as <see cref="WatchVideoRefuelClick"/>, for a repair.</summary>
    public void WatchVideoRePairClick()
    {
        BTPlay();
        if (RequestVideo())
        {
            AnalyticsManager.LogFireBaseEvent(AnalyticEventParamNames.ScreenButtonTapRepair, "RewardVideo", true);
        }
    }

    /// <summary>Publishes a controller as the live one without waking it (tests of the services that reach it).</summary>
    internal static void PublishForTests(PlayArea controller) => _instance = controller;

    /// <summary>True when a video was asked for; false when the device has no network (the message is shown).</summary>
    private bool RequestVideo()
    {
        if (InternetReachability.Of(Host) == NetworkReachability.NotReachable)
        {
            if (MsgTxt is { } text)
            {
                text.text = NoInternetMessage;
            }
            MessageAlert?.SetActive(true);
            return false;
        }
        if (GoogleMobileAdsDemoScript.Instance is { } services)
        {
            services.Show_R();
        }
        else
        {
            Log.LogWarning("No service singleton is alive; the rewarded video cannot be asked for");
        }
        return true;
    }
}
