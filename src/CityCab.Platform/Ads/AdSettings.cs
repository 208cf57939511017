using System.Globalization;

namespace CityCab.Platform.Ads;

/// <summary>
/// How the house-ads provider behaves. The defaults show a ready video of 5 seconds; the other
/// values exist so that every path of the game's video code can be seen and tested: no video,
/// a video that becomes ready later, and a show that fails. Immutable; any thread.
/// </summary>
public sealed record AdSettings
{
    /// <summary>Shortest and longest clip a setting may ask for, in seconds.</summary>
    public const double MinVideoSeconds = 1, MaxVideoSeconds = 120;

    /// <summary>Longest start delay a setting may ask for, in seconds (a day).</summary>
    public const double MaxAvailableAfterSeconds = 86_400;

    /// <summary>
    /// The app's key with the ad network. The house provider needs none; when one is set it is
    /// reported masked and never logged in the clear.
    /// </summary>
    public string? AppKey { get; init; }

    /// <summary>False: no video is ever available (the game shows its "not available" message).</summary>
    public bool Available { get; init; } = true;

    /// <summary>Seconds of real time after start-up before the first video becomes available.</summary>
    public double AvailableAfterSeconds { get; init; }

    /// <summary>Length of the clip, in seconds (1 to 120).</summary>
    public double VideoSeconds { get; init; } = 5;

    /// <summary>When set, every show fails with this code (and <see cref="ShowFailDescription"/>) before anything opens.</summary>
    public int? ShowFailCode { get; init; }

    /// <summary>The failure's description; a generic one when unset.</summary>
    public string? ShowFailDescription { get; init; }

    /// <summary>The placement every show reports.</summary>
    public string PlacementName { get; init; } = "DefaultRewardedVideo";

    /// <summary>The reward name the placement reports.</summary>
    public string RewardName { get; init; } = "Virtual Item";

    /// <summary>The reward amount the placement reports.</summary>
    public int RewardAmount { get; init; } = 1;

    /// <summary>Null when usable; otherwise what is wrong, fit for a log line.</summary>
    public string? Validate()
    {
        if (!double.IsFinite(VideoSeconds) || VideoSeconds < MinVideoSeconds || VideoSeconds > MaxVideoSeconds)
        {
            return "the video length must be from 1 to 120 seconds";
        }
        if (!double.IsFinite(AvailableAfterSeconds) || AvailableAfterSeconds < 0 || AvailableAfterSeconds > MaxAvailableAfterSeconds)
        {
            return "the availability delay must be from 0 to 86400 seconds";
        }
        if (string.IsNullOrWhiteSpace(PlacementName) || string.IsNullOrWhiteSpace(RewardName))
        {
            return "the placement and reward names must not be empty";
        }
        return null;
    }

    /// <summary>A key as a log line may show it: its first and last two characters at most, the rest hidden.</summary>
    public static string Mask(string? key)
    {
        if (string.IsNullOrEmpty(key))
        {
            return "none";
        }
        // Short keys show nothing: two and two of a six-character key would be most of it.
        return key.Length < 12 ? new string('*', 8) : string.Concat(key.AsSpan(0, 2), new string('*', 8), key.AsSpan(key.Length - 2));
    }

    /// <summary>The settings for a log line, with the key masked.</summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"AdSettings {{ AppKey = {Mask(AppKey)}, Available = {Available}, AvailableAfterSeconds = {AvailableAfterSeconds}, VideoSeconds = {VideoSeconds}, ShowFailCode = {(ShowFailCode is { } code ? code.ToString(CultureInfo.InvariantCulture) : "none")}, PlacementName = {PlacementName}, RewardName = {RewardName}, RewardAmount = {RewardAmount} }}");
}
