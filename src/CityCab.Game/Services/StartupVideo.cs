using CityCab.Engine.Audio;
using CityCab.Engine.Hosting;
using CityCab.Platform.Ads;

namespace CityCab.Game.Services;

/// <summary>
/// A rewarded video opened as the app starts (the <c>--video</c> switch), before any scene runs.
/// The service singleton, which freezes the game under a video, subscribes to the ad service only
/// on its first frame, and the video's opening is reported at the start of that same frame, so it
/// would go unheard and the game would play on, sound and all, under the clip. This holds the game
/// the same way from the moment the video opens (audio paused, time scale 0) and lets it go when
/// the video closes, then unsubscribes. Main thread.
/// </summary>
public sealed class StartupVideo
{
    private readonly EngineHost _host;
    private readonly AdMediation _ads;

    private StartupVideo(EngineHost host, AdMediation ads)
    {
        _host = host;
        _ads = ads;
    }

    /// <summary>Asks <paramref name="ads"/> for a video now, and freezes <paramref name="host"/> for as long as it shows.</summary>
    public static void Show(EngineHost host, AdMediation ads)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(ads);
        var video = new StartupVideo(host, ads);
        ads.RewardedVideoAdOpened += video.Opened;
        ads.RewardedVideoAdClosed += video.Closed;
        ads.RewardedVideoAdShowFailed += video.Failed;
        ads.ShowRewardedVideo();
    }

    private void Opened()
    {
        _host.audio.pause = true;
        _host.time.timeScale = 0f;
    }

    private void Closed()
    {
        _host.audio.pause = false;
        _host.time.timeScale = 1f;
        Unsubscribe();
    }

    // Nothing opened, so nothing to let go.
    private void Failed(AdError error) => Unsubscribe();

    private void Unsubscribe()
    {
        _ads.RewardedVideoAdOpened -= Opened;
        _ads.RewardedVideoAdClosed -= Closed;
        _ads.RewardedVideoAdShowFailed -= Failed;
    }
}
