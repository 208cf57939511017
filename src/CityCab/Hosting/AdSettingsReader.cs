/*
 * Turns the ads and network parts of a JSON settings file, and then environment variables, into
 * settings records. Each step takes the settings so far and returns them, copied through `with`
 * when a value is accepted, so the caller must keep the returned record. The order of calls
 * decides who wins: running the environment steps on the result of the file steps lets a variable
 * override the file. A value of the wrong form is logged as a warning and leaves the setting as it
 * was, so one bad entry does not discard the others.
 */
using System.Globalization;
using System.Text.Json;
using CityCab.Platform.Ads;
using CityCab.Platform.Network;
using Microsoft.Extensions.Logging;

namespace CityCab.Hosting;

/// <summary>
/// The "ads" and "network" sections of the settings file and their environment overrides. As a file:
/// <code>
/// {
///   "ads": {
///     "available": true,             // false: no rewarded video is ever available
///     "availableAfterSeconds": 0,    // the first video is ready this long after start-up
///     "videoSeconds": 5,             // length of the clip, 1 to 120
///     "showFailCode": null,          // a number: every show fails with it
///     "showFailDescription": null    // the failure's text
///   },
///   "network": { "reachability": "detect" }   // or "offline" / "online"
/// }
/// </code>
/// Environment: <c>CITYCAB_ADS_AVAILABLE</c>, <c>CITYCAB_ADS_AVAILABLE_AFTER</c>,
/// <c>CITYCAB_ADS_VIDEO_SECONDS</c>, <c>CITYCAB_ADS_FAIL_CODE</c> (empty for none),
/// <c>CITYCAB_ADS_FAIL_DESCRIPTION</c>, <c>CITYCAB_NETWORK</c>, and <c>CITYCAB_ADS_APP_KEY</c>:
/// the app key comes only from the environment and is logged masked.
/// </summary>
internal static class AdSettingsReader
{
    /// <summary>
    /// These names serve both for the lookup and in the warnings, so a message names the variable
    /// that was really read.
    /// </summary>
    public const string AvailableVariable = "CITYCAB_ADS_AVAILABLE";
    public const string AvailableAfterVariable = "CITYCAB_ADS_AVAILABLE_AFTER";
    public const string VideoSecondsVariable = "CITYCAB_ADS_VIDEO_SECONDS";
    public const string FailCodeVariable = "CITYCAB_ADS_FAIL_CODE";
    public const string FailDescriptionVariable = "CITYCAB_ADS_FAIL_DESCRIPTION";
    public const string AppKeyVariable = "CITYCAB_ADS_APP_KEY";
    public const string NetworkVariable = "CITYCAB_NETWORK";

    /// <summary>
    /// The section must be a JSON object, since enumerating another kind throws. Entries apply in
    /// file order, so a repeated name ends with its last valid value, and a name without a case is
    /// skipped silently.
    /// </summary>
    public static AdSettings ReadAds(JsonElement section, AdSettings s, string path, ILogger logger)
    {
        foreach (JsonProperty entry in section.EnumerateObject())
        {
            JsonElement v = entry.Value;
            bool ok = true;
            switch (entry.Name)
            {
                case "available":
                    // The kind is tested before GetBoolean, which throws on anything but true or
                    // false; the string "true" is therefore refused.
                    ok = v.ValueKind is JsonValueKind.True or JsonValueKind.False;
                    s = ok ? s with { Available = v.GetBoolean() } : s;
                    break;
                case "availableAfterSeconds":
                    ok = SettingValues.TryGetNumber(v, out double after);
                    s = ok ? s with { AvailableAfterSeconds = after } : s;
                    break;
                case "videoSeconds":
                    ok = SettingValues.TryGetNumber(v, out double video);
                    s = ok ? s with { VideoSeconds = video } : s;
                    break;
                case "showFailCode":
                    // Null is valid and clears the code. The Number test must come before
                    // TryGetInt32, which throws on other kinds; 1.5 or 3000000000 is a number but
                    // no int, so it is refused too.
                    ok = v.ValueKind == JsonValueKind.Null || (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out _));
                    s = ok ? s with { ShowFailCode = v.ValueKind == JsonValueKind.Null ? null : v.GetInt32() } : s;
                    break;
                case "showFailDescription":
                    ok = v.ValueKind is JsonValueKind.String or JsonValueKind.Null;
                    s = ok ? s with { ShowFailDescription = v.ValueKind == JsonValueKind.Null ? null : v.GetString() } : s;
                    break;
                case "appKey":
                    // Leaves ok true, so this is the one warning for the entry, and it gives the
                    // path and the variable but not the key's value.
                    logger.LogWarning("In {Path}, ads.appKey is not read: keys stay out of files. Set {Variable} instead", path, AppKeyVariable);
                    break;
            }
            if (!ok)
            {
                logger.LogWarning("In {Path}, ads.{Entry} has the wrong type ({Kind}); its default is used", path, entry.Name, v.ValueKind);
            }
        }
        return s;
    }

    public static ReachabilitySettings ReadNetwork(JsonElement section, ReachabilitySettings s, string path, ILogger logger)
    {
        if (section.TryGetProperty("reachability", out JsonElement v))
        {
            // GetString throws on a number or a boolean, so the kind is checked first. A null or
            // an unknown word ends in the warning, with the mode passed in unchanged.
            if (v.ValueKind == JsonValueKind.String && TryParseMode(v.GetString(), out ReachabilityMode mode))
            {
                s = s with { Mode = mode };
            }
            else
            {
                logger.LogWarning("In {Path}, network.reachability must be \"detect\", \"offline\" or \"online\"; detection is used", path);
            }
        }
        return s;
    }

    /// <summary>
    /// The lookup returns null for an unset variable. Apart from the fail code, an empty variable
    /// counts as unset and keeps the earlier value.
    /// </summary>
    public static AdSettings ApplyAdsEnvironment(AdSettings s, Func<string, string?> environment, ILogger logger)
    {
        if (environment(AvailableVariable) is { Length: > 0 } available)
        {
            if (SettingValues.TryParseSwitch(available, out bool on))
            {
                s = s with { Available = on };
            }
            else
            {
                logger.LogWarning("{Variable} must be true or false; it is ignored", AvailableVariable);
            }
        }
        if (environment(AvailableAfterVariable) is { Length: > 0 } after)
        {
            s = TryParseSeconds(after, out double seconds) ? s with { AvailableAfterSeconds = seconds } : Ignored(s, AvailableAfterVariable, logger);
        }
        if (environment(VideoSecondsVariable) is { Length: > 0 } video)
        {
            s = TryParseSeconds(video, out double seconds) ? s with { VideoSeconds = seconds } : Ignored(s, VideoSecondsVariable, logger);
        }
        // Set but empty means "shows do not fail", so a file's failure can be lifted for one run.
        if (environment(FailCodeVariable) is { } code)
        {
            if (code.Length == 0)
            {
                s = s with { ShowFailCode = null };
            }
            else if (int.TryParse(code, NumberStyles.Integer, CultureInfo.InvariantCulture, out int parsed))
            {
                s = s with { ShowFailCode = parsed };
            }
            else
            {
                s = Ignored(s, FailCodeVariable, logger);
            }
        }
        // An empty variable cannot clear a description from the file; it can only be replaced by
        // other text.
        if (environment(FailDescriptionVariable) is { Length: > 0 } description)
        {
            s = s with { ShowFailDescription = description };
        }
        if (environment(AppKeyVariable) is { Length: > 0 } key)
        {
            s = s with { AppKey = key };
        }
        return s;
    }

    public static ReachabilitySettings ApplyNetworkEnvironment(ReachabilitySettings s, Func<string, string?> environment, ILogger logger)
    {
        if (environment(NetworkVariable) is { Length: > 0 } text)
        {
            if (TryParseMode(text, out ReachabilityMode mode))
            {
                s = s with { Mode = mode };
            }
            else
            {
                logger.LogWarning("{Variable} must be detect, offline or online; it is ignored", NetworkVariable);
            }
        }
        return s;
    }

    /// <summary>
    /// Returns the settings untouched so that a failed parse can be logged inside a conditional
    /// expression.
    /// </summary>
    private static AdSettings Ignored(AdSettings s, string variable, ILogger logger)
    {
        logger.LogWarning("{Variable} must be a number; it is ignored", variable);
        return s;
    }

    /// <summary>
    /// The invariant culture makes "2.5" mean the same on every machine, and "2,5" fails. The
    /// finite check is needed because "NaN" parses, and "1e999" parses to infinity.
    /// </summary>
    private static bool TryParseSeconds(string text, out double seconds) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out seconds) && double.IsFinite(seconds);

    private static bool TryParseMode(string? text, out ReachabilityMode mode)
    {
        switch (text?.Trim().ToLowerInvariant())
        {
            case "detect" or "auto":
                mode = ReachabilityMode.Detect;
                return true;
            case "offline" or "off":
                mode = ReachabilityMode.Offline;
                return true;
            case "online" or "on":
                mode = ReachabilityMode.Online;
                return true;
            default:
                mode = ReachabilityMode.Detect;
                return false;
        }
    }
}
