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
    /// The OTLP/HTTP collector that batches of records are sent to (POST to its <c>/v1/logs</c>,
    /// see <see cref="LogsEndpoint"/>); null or empty for no upload. Must be an
    /// absolute https address, or http to a loopback host (127.0.0.0/8, ::1, localhost).
    /// </summary>
    public string? CollectorUrl { get; init; }

    /// <summary>
    /// Optional key the collector wants, sent in the header that <see cref="CollectorKeyHeader"/> names. A secret: it is never logged
    /// and <see cref="ToString"/> hides it.
    /// </summary>
    public string? CollectorApiKey { get; init; }

    /// <summary>
    /// How the key goes to the collector: a header name, optionally followed by ':' and a scheme
    /// that goes before the key, e.g. "Authorization: Bearer" (the default) or "x-api-key".
    /// </summary>
    public string CollectorKeyHeader { get; init; } = DefaultKeyHeader;

    /// <summary>"gzip" to compress each upload, "none" (the default) to send it as it is.</summary>
    public string Compression { get; init; } = NoCompression;

    /// <summary>The game's version, sent with every upload as <c>service.version</c>. The app sets it.</summary>
    public string GameVersion { get; init; } = "unknown";

    public const string DefaultKeyHeader = "Authorization: Bearer";
    public const string NoCompression = "none";
    public const string GzipCompression = "gzip";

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

    /// <summary>Where batches go: the collector address with <c>/v1/logs</c> added to its path (OTLP/HTTP), else null.</summary>
    public Uri? LogsEndpoint
    {
        get
        {
            if (Collector is not { } collector)
            {
                return null;
            }
            var builder = new UriBuilder(collector);
            builder.Path = builder.Path.TrimEnd('/') + "/v1/logs";
            return builder.Uri;
        }
    }

    /// <summary>The key's header name and the scheme before the key ("" for none); false when <see cref="CollectorKeyHeader"/> is not one.</summary>
    public bool TryParseKeyHeader(out string name, out string scheme)
    {
        string text = CollectorKeyHeader ?? "";
        int colon = text.IndexOf(':', StringComparison.Ordinal);
        name = (colon < 0 ? text : text[..colon]).Trim();
        scheme = colon < 0 ? "" : text[(colon + 1)..].Trim();
        return name.Length is > 0 and <= 64 && name.All(IsTokenChar) && scheme.All(IsTokenChar);
    }

    // RFC 9110 token characters: a header name, or an auth scheme, is made of these only.
    private static bool IsTokenChar(char c) => char.IsAsciiLetterOrDigit(c) || "!#$%&'*+-.^_`|~".Contains(c, StringComparison.Ordinal);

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
        if (CollectorApiKey is { } key && key.Any(char.IsControl))
        {
            return "the collector key must not contain control characters";
        }
        if (!TryParseKeyHeader(out _, out _))
        {
            return "the collector key header must be a header name, optionally followed by ':' and a scheme (such as \"Authorization: Bearer\")";
        }
        if (Compression is not (NoCompression or GzipCompression))
        {
            return "the compression must be \"gzip\" or \"none\"";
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
            $"AnalyticsSettings {{ Enabled = {Enabled}, Collector = {collector}, ApiKey = {(string.IsNullOrEmpty(CollectorApiKey) ? "none" : "set")}, KeyHeader = {CollectorKeyHeader}, Compression = {Compression}, BatchSize = {BatchSize}, FlushIntervalSeconds = {FlushIntervalSeconds}, UploadTimeoutSeconds = {UploadTimeoutSeconds}, RetryDelaySeconds = {RetryDelaySeconds}, MaxQueuedBatches = {MaxQueuedBatches} }}");
    }
}
