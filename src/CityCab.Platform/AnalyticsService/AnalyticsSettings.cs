using System.Globalization;
using System.Net;

namespace CityCab.Platform.AnalyticsService;

/// <summary>
/// How the analytics service records and delivers. The app fills it from its settings file and
/// its environment; the defaults record locally and upload nothing. Immutable; any thread.
/// </summary>
public sealed record AnalyticsSettings
{
    /// <summary>Master switch. When false the dependency check reports <see cref="DependencyStatus.Disabled"/> and nothing is recorded.</summary>
    public bool Enabled { get; init; } = true;

    /// <summary>
    /// Where batches of records are sent by POST; null or empty for no upload. Must be an
    /// absolute https address, or http to a loopback host (127.0.0.0/8, ::1, localhost).
    /// </summary>
    public string? CollectorUrl { get; init; }

    /// <summary>
    /// Optional key the collector wants, sent as a bearer token. A secret: it is never logged
    /// and <see cref="ToString"/> hides it.
    /// </summary>
    public string? CollectorApiKey { get; init; }

    /// <summary>Records per uploaded batch (1 to 500). A batch also leaves after <see cref="FlushIntervalSeconds"/>.</summary>
    public int BatchSize { get; init; } = 20;

    /// <summary>Longest time a record waits for its batch to fill before the batch is sent anyway (0.001 ≤ s ≤ 3600).</summary>
    public double FlushIntervalSeconds { get; init; } = 30;

    /// <summary>Timeout of one upload request, connection included (0.001 ≤ s ≤ 120).</summary>
    public double UploadTimeoutSeconds { get; init; } = 10;

    /// <summary>Wait after a failed upload before the first retry; it doubles per failure up to five minutes (0.001 ≤ s ≤ 300).</summary>
    public double RetryDelaySeconds { get; init; } = 5;

    /// <summary>Most batches kept on disk for retry (1 to 10000); past it the oldest batch is dropped.</summary>
    public int MaxQueuedBatches { get; init; } = 100;

    /// <summary>The collector address when one is set and valid, else null.</summary>
    public Uri? Collector => TryParseCollector(CollectorUrl, out Uri? uri, out _) ? uri : null;

    /// <summary>True when a collector address is set (valid or not).</summary>
    public bool HasCollector => !string.IsNullOrWhiteSpace(CollectorUrl);

    /// <summary>Null when the settings can be used; otherwise what is wrong with them, fit for a log line (no secrets).</summary>
    public string? Validate()
    {
        if (BatchSize is < 1 or > 500)
        {
            return $"the batch size {BatchSize.ToString(CultureInfo.InvariantCulture)} is outside 1 to 500";
        }
        if (MaxQueuedBatches is < 1 or > 10000)
        {
            return $"the retry queue size {MaxQueuedBatches.ToString(CultureInfo.InvariantCulture)} is outside 1 to 10000";
        }
        if (!InRange(FlushIntervalSeconds, 3600))
        {
            return "the flush interval must be at least 0.001 and at most 3600 seconds";
        }
        if (!InRange(UploadTimeoutSeconds, 120))
        {
            return "the upload timeout must be at least 0.001 and at most 120 seconds";
        }
        if (!InRange(RetryDelaySeconds, 300))
        {
            return "the retry delay must be at least 0.001 and at most 300 seconds";
        }
        if (HasCollector && !TryParseCollector(CollectorUrl, out _, out string? reason))
        {
            return reason;
        }
        return null;
    }

    // A millisecond at least: shorter spans round to no time at all, which the HTTP stack refuses.
    // The app's settings reader holds file values to a second at least.
    private static bool InRange(double seconds, double most) => double.IsFinite(seconds) && seconds >= 0.001 && seconds <= most;

    /// <summary>
    /// Reads a collector address: absolute, https, or http only to a loopback host, with no user
    /// name or password in it (a key goes in <see cref="CollectorApiKey"/>). The reason names the
    /// fault without repeating the address, which may hold a token.
    /// </summary>
    public static bool TryParseCollector(string? text, out Uri? uri, out string? reason)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(text) || !Uri.TryCreate(text.Trim(), UriKind.Absolute, out Uri? parsed))
        {
            reason = "the collector address is not an absolute web address";
            return false;
        }
        if (parsed.Scheme != Uri.UriSchemeHttps && parsed.Scheme != Uri.UriSchemeHttp)
        {
            reason = "the collector address must use https";
            return false;
        }
        if (parsed.Scheme == Uri.UriSchemeHttp && !IsLoopback(parsed))
        {
            reason = "the collector address must use https (plain http is allowed only to this machine)";
            return false;
        }
        if (parsed.UserInfo.Length > 0)
        {
            reason = "the collector address must not contain a user name or password";
            return false;
        }
        uri = parsed;
        reason = null;
        return true;
    }

    private static bool IsLoopback(Uri uri) =>
        uri.IsLoopback || (IPAddress.TryParse(uri.DnsSafeHost, out IPAddress? address) && IPAddress.IsLoopback(address));

    /// <summary>The address reduced to scheme, host and port: what log lines show of it.</summary>
    public static string Origin(Uri uri)
    {
        ArgumentNullException.ThrowIfNull(uri);
        return uri.GetLeftPart(UriPartial.Authority);
    }

    /// <summary>The settings for a log line: the key is shown only as set or not, the address only as its origin.</summary>
    public override string ToString()
    {
        string collector = !HasCollector ? "none" : Collector is { } c ? Origin(c) : "(invalid)";
        return string.Create(CultureInfo.InvariantCulture,
            $"AnalyticsSettings {{ Enabled = {Enabled}, Collector = {collector}, ApiKey = {(string.IsNullOrEmpty(CollectorApiKey) ? "none" : "set")}, BatchSize = {BatchSize}, FlushIntervalSeconds = {FlushIntervalSeconds}, UploadTimeoutSeconds = {UploadTimeoutSeconds}, RetryDelaySeconds = {RetryDelaySeconds}, MaxQueuedBatches = {MaxQueuedBatches} }}");
    }
}
