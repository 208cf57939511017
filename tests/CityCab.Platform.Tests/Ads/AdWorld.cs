using System.Numerics;
using CityCab.Engine.Hosting;
using CityCab.Engine.Input;
using CityCab.Platform.Ads;
using CityCab.Testing;

namespace CityCab.Platform.Tests.Ads;

/// <summary>
/// A headless 800 x 600 host with the house-ads provider over a temporary data folder, and every
/// callback it delivers written down in order (availability changes apart, in their own list).
/// </summary>
internal sealed class AdWorld : IDisposable
{
    public AdWorld(AdSettings? settings = null, string? dataFolder = null)
    {
        folder = dataFolder ?? Directory.CreateTempSubdirectory("citycab-ads-").FullName;
        _ownsFolder = dataFolder is null;
        host = TestHosts.Create(out CapturingLoggerProvider captured);
        log = captured;
        host.screen.Set(800, 600, 96f);
        ads = new AdMediation(settings ?? new AdSettings(), folder, host);
        ads.RewardedVideoAdOpened += () => calls.Add("opened");
        ads.RewardedVideoAdStarted += () => calls.Add("started");
        ads.RewardedVideoAdEnded += () => calls.Add("ended");
        ads.RewardedVideoAdRewarded += p => calls.Add($"rewarded {p.RewardName} x{p.RewardAmount}");
        ads.RewardedVideoAdClosed += () => calls.Add("closed");
        ads.RewardedVideoAdShowFailed += e => calls.Add($"failed {e.Code} {e.Description}");
        ads.RewardedVideoAdClicked += p => calls.Add($"clicked {p.PlacementName}");
        ads.RewardedVideoAvailabilityChanged += a => availability.Add(a);
    }

    private readonly bool _ownsFolder;

    public string folder { get; }
    public HeadlessHost host { get; }
    public CapturingLoggerProvider log { get; }
    public AdMediation ads { get; }
    public List<string> calls { get; } = [];
    public List<bool> availability { get; } = [];

    /// <summary>Presses and releases the mouse at a screen point, one frame each.</summary>
    public void Tap(Vector2 at)
    {
        host.input.FeedPointer(at, true, Vector2.Zero);
        host.StepFrames(1);
        host.input.FeedPointer(at, false, Vector2.Zero);
        host.StepFrames(1);
    }

    public Vector2 CloseCorner()
    {
        CityCab.Engine.Core.Rect r = ads.clip.closeCorner;
        return new Vector2(r.x + r.width / 2, r.y + r.height / 2);
    }

    public Vector2 CloseButton()
    {
        CityCab.Engine.Core.Rect r = ads.clip.closeButton;
        return new Vector2(r.x + r.width / 2, r.y + r.height / 2);
    }

    public void Dispose()
    {
        host.Dispose();
        if (_ownsFolder)
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
