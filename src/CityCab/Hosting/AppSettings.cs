using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json;
using CityCab.Engine.Storage;
using CityCab.Engine.Web;
using CityCab.Game.Services;
using CityCab.Platform.Ads;
using CityCab.Platform.AnalyticsService;
using CityCab.Platform.Network;
using Microsoft.Extensions.Logging;

namespace CityCab.Hosting;

/// <summary>
/// The app's settings: <c>settings.json</c> in the data folder, then environment variables over
/// it. The file is optional and so is every entry in it; comments, trailing commas and a UTF-8
/// byte-order mark are allowed, unknown entries are ignored, and an entry of the wrong type or
/// out of its range is reported and keeps its default. A file that cannot be used as a whole
/// (not a regular file, over 1 MiB, not UTF-8, not JSON, slower than 2 s to read) gives one
/// warning and every default. A new section is one <c>case</c> in <c>ReadFile</c>; a new entry is
/// one <c>case</c> in its section's reader (see <see cref="SettingsSection"/>). The defaults, as a file:
/// <code>
/// {
///   "analytics": {
///     "enabled": true,               // false: record nothing at all
///     "collectorUrl": null,          // an OTLP/HTTP collector (batches go to its /v1/logs); https, http only to this machine
///     "collectorKeyHeader": "Authorization: Bearer", // the header that carries the key, and the scheme before it
///     "compression": "none",         // "gzip" to compress uploads
///     "batchSize": 20,               // records per upload, 1 to 500
///     "flushIntervalSeconds": 30,    // a partly filled batch leaves after this long, 1 to 3600
///     "uploadTimeoutSeconds": 10,    // per request, 1 to 120
///     "retryDelaySeconds": 5,        // first retry after a failure, 1 to 300; doubles up to 5 minutes
///     "maxQueuedBatches": 100        // batches kept on disk while the collector is away, 1 to 10000
///   },
///   "screen": {
///     "dpi": null                    // dots per inch to use instead of the monitor's (--dpi wins)
///   }
/// }
/// </code>
/// Environment overrides: <c>CITYCAB_ANALYTICS_ENABLED</c> (true/false/1/0),
/// <c>CITYCAB_ANALYTICS_COLLECTOR</c> (an address, or empty for none),
/// <c>CITYCAB_ANALYTICS_API_KEY</c> and <c>CITYCAB_ANALYTICS_BATCH_SIZE</c>. The collector's key
/// comes only from the environment, so that it is never kept in a file in the clear; it is sent
/// in the header that collectorKeyHeader names and never logged.
/// Whether the values make sense is the analytics service's check (it reports them at start-up).
/// The "ads" and "network" sections are described with <see cref="AdSettingsReader"/>, the
/// "links" section with <see cref="LinkSettingsReader"/>, the "web" section (the limits of web
/// requests) with <see cref="WebSettingsReader"/>. The "designData" section (the
/// spreadsheet sync's id and feed root) is read only by the authoring tool, through
/// <c>CityCab.Game.DesignData.DesignDataSettings</c>; the game skips it.
/// </summary>
internal sealed record AppSettings
{
    public const string FileName = "settings.json";
    public const string EnabledVariable = "CITYCAB_ANALYTICS_ENABLED";
    public const string CollectorVariable = "CITYCAB_ANALYTICS_COLLECTOR";
    public const string ApiKeyVariable = "CITYCAB_ANALYTICS_API_KEY";
    public const string BatchSizeVariable = "CITYCAB_ANALYTICS_BATCH_SIZE";

    // A settings file is a few hundred bytes; anything past this is not one.
    private const int MaxFileBytes = 1 << 20;
    private const int MaxBatchSize = 500;
    private static readonly TimeSpan _readTimeLimit = TimeSpan.FromSeconds(2);
    private static readonly UTF8Encoding _strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public AnalyticsSettings analytics { get; init; } = new();
    public AdSettings ads { get; init; } = new();
    public ReachabilitySettings network { get; init; } = new();
    public StoreLinks links { get; init; } = new();

    /// <summary>The "web" section: the limits of the game's web requests (<see cref="WebSettingsReader"/>).</summary>
    public HttpFetcherSettings web { get; init; } = new();

    /// <summary>"screen": { "dpi": N }: a density that replaces the monitor's (0 to 5000); null for none.</summary>
    public float? dpi { get; init; }

    /// <summary>Reads the file (when there is one) and the environment. Never throws for their contents; problems are logged as warnings.</summary>
    public static AppSettings Load(string dataDir, ILogger logger, Func<string, string?>? environment = null)
    {
        ArgumentNullException.ThrowIfNull(logger);
        environment ??= Environment.GetEnvironmentVariable;
        string path = Path.Combine(dataDir, FileName);
        AnalyticsSettings analytics = ReadFile(path, logger, out AdSettings ads, out ReachabilitySettings network, out StoreLinks links, out float? dpi,
            out HttpFetcherSettings web);
        analytics = ApplyEnvironment(analytics, environment, logger);
        ads = AdSettingsReader.ApplyAdsEnvironment(ads, environment, logger);
        network = AdSettingsReader.ApplyNetworkEnvironment(network, environment, logger);
        links = LinkSettingsReader.ApplyEnvironment(links, environment);
        analytics = analytics with { GameVersion = GameVersion() };
        logger.LogDebug("Settings: {Analytics}, {Ads}, {Network}, {Links}, {Web}", analytics, ads, network, links, web);
        return new AppSettings { analytics = analytics, ads = ads, network = network, links = links, dpi = dpi, web = web };
    }

    /// <summary>The app's version as the collector sees it: the informational version without its build suffix.</summary>
    private static string GameVersion()
    {
        string? version = typeof(AppSettings).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        return version is { Length: > 0 } v ? v.Split('+')[0] : "unknown";
    }

    private static AnalyticsSettings ReadFile(string path, ILogger logger, out AdSettings ads, out ReachabilitySettings network, out StoreLinks links,
        out float? dpi, out HttpFetcherSettings web)
    {
        dpi = null;
        web = new HttpFetcherSettings();
        var analytics = new AnalyticsSettings();
        links = new StoreLinks();
        ads = new AdSettings();
        network = new ReachabilitySettings();
        if (ReadText(path, logger) is not { } text)
        {
            return analytics;
        }
        try
        {
            using JsonDocument doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 16 });
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                logger.LogWarning("The settings file {Path} must hold a JSON object; the defaults are used", path);
                return analytics;
            }
            // Read into locals first: a fault found halfway leaves every section at its defaults.
            AnalyticsSettings readAnalytics = analytics;
            AdSettings readAds = ads;
            ReachabilitySettings readNetwork = network;
            float? readDpi = null;
            StoreLinks readLinks = links;
            HttpFetcherSettings readWeb = web;
            foreach (JsonProperty section in root.EnumerateObject())
            {
                switch (section.Name)
                {
                    case "analytics" when IsObject(section, path, logger):
                        readAnalytics = ReadAnalytics(section.Value, readAnalytics, new SettingsSection(path, "analytics", logger));
                        break;
                    case "ads" when IsObject(section, path, logger):
                        readAds = AdSettingsReader.ReadAds(section.Value, readAds, path, logger);
                        break;
                    case "network" when IsObject(section, path, logger):
                        readNetwork = AdSettingsReader.ReadNetwork(section.Value, readNetwork, path, logger);
                        break;
                    case "screen" when IsObject(section, path, logger):
                        readDpi = ReadDpi(section.Value, path, logger);
                        break;
                    case "links" when IsObject(section, path, logger):
                        readLinks = LinkSettingsReader.Read(section.Value, readLinks, path, logger);
                        break;
                    case "web" when IsObject(section, path, logger):
                        readWeb = WebSettingsReader.Read(section.Value, readWeb, path, logger);
                        break;
                }
            }
            ads = readAds;
            network = readNetwork;
            dpi = readDpi;
            links = readLinks;
            web = readWeb;
            return readAnalytics;
        }
        catch (JsonException e)
        {
            logger.LogWarning("The settings file {Path} is not valid JSON (line {Line}); the defaults are used", path, (e.LineNumber ?? 0) + 1);
        }
        catch (InvalidOperationException)
        {
            // A text or a name with an escaped lone surrogate parses, but cannot be read as a string.
            logger.LogWarning("The settings file {Path} holds a text that is not valid Unicode; the defaults are used", path);
        }
        ads = new AdSettings();
        network = new ReachabilitySettings();
        links = new StoreLinks();
        return new AnalyticsSettings();
    }

    /// <summary>
    /// The file's text, or null when there is none to use: missing (silently), or not a regular
    /// file, over the cap, not UTF-8, unreadable, or slower to read than the time limit (each with
    /// one warning). A leading byte-order mark is dropped.
    /// </summary>
    private static string? ReadText(string path, ILogger logger)
    {
        byte[]? bytes;
        try
        {
            // The read runs on a worker so that a file system that hangs (a dead network mount)
            // cannot hold the start-up; the cap and the regular-file check bound the work itself.
            Task<byte[]?> read = Task.Run(() => DataFile.ReadCapped(path, MaxFileBytes));
            if (!read.Wait(_readTimeLimit))
            {
                logger.LogWarning("The settings file {Path} could not be read within {Seconds} s; the defaults are used", path, _readTimeLimit.TotalSeconds);
                return null;
            }
            bytes = read.Result;
        }
        catch (AggregateException e) when (e.InnerException is IOException or UnauthorizedAccessException)
        {
            logger.LogWarning("The settings file {Path} cannot be read ({Reason}); the defaults are used", path, e.InnerException.Message);
            return null;
        }
        if (bytes is null)
        {
            return null;
        }
        ReadOnlySpan<byte> content = bytes;
        if (content.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            content = content[3..];
        }
        try
        {
            return _strictUtf8.GetString(content);
        }
        catch (DecoderFallbackException)
        {
            logger.LogWarning("The settings file {Path} is not valid UTF-8 text; the defaults are used", path);
            return null;
        }
    }

    private static float? ReadDpi(JsonElement section, string path, ILogger logger)
    {
        if (!section.TryGetProperty("dpi", out JsonElement value) || value.ValueKind == JsonValueKind.Null)
        {
            return null;
        }
        if (SettingValues.TryGetNumber(value, out double d) && d is >= 0 and <= 5000)
        {
            return (float)d;
        }
        logger.LogWarning("In {Path}, screen.dpi must be a number from 0 to 5000; the monitor's density is used", path);
        return null;
    }

    private static bool IsObject(JsonProperty section, string path, ILogger logger)
    {
        if (section.Value.ValueKind == JsonValueKind.Object)
        {
            return true;
        }
        logger.LogWarning("In {Path}, \"{Section}\" must be an object; its defaults are used", path, section.Name);
        return false;
    }

    private static AnalyticsSettings ReadAnalytics(JsonElement section, AnalyticsSettings s, SettingsSection r)
    {
        var d = new AnalyticsSettings();
        foreach (JsonProperty entry in section.EnumerateObject())
        {
            switch (entry.Name)
            {
                case "enabled":
                    s = s with { Enabled = r.Switch(entry, d.Enabled) };
                    break;
                case "collectorUrl":
                    s = s with { CollectorUrl = r.Text(entry, d.CollectorUrl) };
                    break;
                case "collectorKeyHeader":
                    s = s with { CollectorKeyHeader = r.Choice(entry, text => (d with { CollectorKeyHeader = text }).TryParseKeyHeader(out _, out _),
                        "a header name, optionally followed by ':' and a scheme", d.CollectorKeyHeader) };
                    break;
                case "compression":
                    s = s with { Compression = r.Choice(entry, text => text is AnalyticsSettings.NoCompression or AnalyticsSettings.GzipCompression,
                        "\"gzip\" or \"none\"", d.Compression) };
                    break;
                case "collectorApiKey":
                    r.NotRead(entry, ApiKeyVariable);
                    break;
                case "batchSize":
                    s = s with { BatchSize = r.Whole(entry, 1, MaxBatchSize, d.BatchSize) };
                    break;
                case "maxQueuedBatches":
                    s = s with { MaxQueuedBatches = r.Whole(entry, 1, 10_000, d.MaxQueuedBatches) };
                    break;
                case "flushIntervalSeconds":
                    s = s with { FlushIntervalSeconds = r.Seconds(entry, 1, 3600, d.FlushIntervalSeconds) };
                    break;
                case "uploadTimeoutSeconds":
                    s = s with { UploadTimeoutSeconds = r.Seconds(entry, 1, 120, d.UploadTimeoutSeconds) };
                    break;
                case "retryDelaySeconds":
                    s = s with { RetryDelaySeconds = r.Seconds(entry, 1, 300, d.RetryDelaySeconds) };
                    break;
            }
        }
        return s;
    }

    private static AnalyticsSettings ApplyEnvironment(AnalyticsSettings s, Func<string, string?> environment, ILogger logger)
    {
        if (environment(EnabledVariable) is { Length: > 0 } enabled)
        {
            if (SettingValues.TryParseSwitch(enabled, out bool on))
            {
                s = s with { Enabled = on };
            }
            else
            {
                logger.LogWarning("{Variable} must be true or false; it is ignored", EnabledVariable);
            }
        }
        // Set but empty means "no collector", so a file's collector can be switched off for one run.
        if (environment(CollectorVariable) is { } collector)
        {
            s = s with { CollectorUrl = collector.Length == 0 ? null : collector };
        }
        if (environment(ApiKeyVariable) is { Length: > 0 } key)
        {
            s = s with { CollectorApiKey = key };
        }
        if (environment(BatchSizeVariable) is { Length: > 0 } batch)
        {
            if (int.TryParse(batch, NumberStyles.Integer, CultureInfo.InvariantCulture, out int size) && size is >= 1 and <= MaxBatchSize)
            {
                s = s with { BatchSize = size };
            }
            else
            {
                logger.LogWarning("{Variable} must be a whole number from 1 to {Max}; it is ignored", BatchSizeVariable, MaxBatchSize);
            }
        }
        return s;
    }
}
