using System.Globalization;
using System.Text.Json;
using CityCab.Platform.Ads;
using CityCab.Platform.AnalyticsService;
using CityCab.Platform.Network;
using Microsoft.Extensions.Logging;

namespace CityCab.Hosting;

/// <summary>
/// The app's settings: <c>settings.json</c> in the data folder, then environment variables over
/// it. The file is optional and so is every entry in it; comments and trailing commas are
/// allowed, unknown entries are ignored, and an entry of the wrong type is reported and keeps
/// its default. The defaults, as a file:
/// <code>
/// {
///   "analytics": {
///     "enabled": true,               // false: record nothing at all
///     "collectorUrl": null,          // https address to POST batches to; http only to this machine
///     "batchSize": 20,               // records per upload, 1 to 500
///     "flushIntervalSeconds": 30,    // a partly filled batch leaves after this long
///     "uploadTimeoutSeconds": 10,    // per request
///     "retryDelaySeconds": 5,        // first retry after a failure; doubles up to 5 minutes
///     "maxQueuedBatches": 100        // batches kept on disk while the collector is away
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
/// as a bearer token and never logged.
/// Whether the values make sense is the analytics service's check (it reports them at start-up).
/// The "ads" and "network" sections are described with <see cref="AdSettingsReader"/>.
/// </summary>
internal sealed record AppSettings
{
    public const string FileName = "settings.json";
    public const string EnabledVariable = "CITYCAB_ANALYTICS_ENABLED";
    public const string CollectorVariable = "CITYCAB_ANALYTICS_COLLECTOR";
    public const string ApiKeyVariable = "CITYCAB_ANALYTICS_API_KEY";
    public const string BatchSizeVariable = "CITYCAB_ANALYTICS_BATCH_SIZE";

    // A settings file is a few hundred bytes; anything past this is not one.
    private const long MaxFileBytes = 1 << 20;

    public AnalyticsSettings analytics { get; init; } = new();
    public AdSettings ads { get; init; } = new();
    public ReachabilitySettings network { get; init; } = new();

    /// <summary>"screen": { "dpi": N }: a density that replaces the monitor's (0 to 5000); null for none.</summary>
    public float? dpi { get; init; }

    /// <summary>Reads the file (when there is one) and the environment. Never throws for their contents; problems are logged as warnings.</summary>
    public static AppSettings Load(string dataDir, ILogger logger, Func<string, string?>? environment = null)
    {
        ArgumentNullException.ThrowIfNull(logger);
        environment ??= Environment.GetEnvironmentVariable;
        string path = Path.Combine(dataDir, FileName);
        AnalyticsSettings analytics = ReadFile(path, logger, out AdSettings ads, out ReachabilitySettings network, out float? dpi);
        analytics = ApplyEnvironment(analytics, environment, logger);
        ads = AdSettingsReader.ApplyAdsEnvironment(ads, environment, logger);
        network = AdSettingsReader.ApplyNetworkEnvironment(network, environment, logger);
        logger.LogDebug("Settings: {Analytics}, {Ads}, {Network}", analytics, ads, network);
        return new AppSettings { analytics = analytics, ads = ads, network = network, dpi = dpi };
    }

    private static AnalyticsSettings ReadFile(string path, ILogger logger, out AdSettings ads, out ReachabilitySettings network, out float? dpi)
    {
        dpi = null;
        var analytics = new AnalyticsSettings();
        ads = new AdSettings();
        network = new ReachabilitySettings();
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                return analytics;
            }
            if (info.Length > MaxFileBytes)
            {
                logger.LogWarning("The settings file {Path} is larger than a settings file can be; the defaults are used", path);
                return analytics;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            logger.LogWarning("The settings file {Path} cannot be read ({Reason}); the defaults are used", path, e.Message);
            return analytics;
        }

        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 16 });
        }
        catch (JsonException e)
        {
            logger.LogWarning("The settings file {Path} is not valid JSON (line {Line}); the defaults are used", path, (e.LineNumber ?? 0) + 1);
            return analytics;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                logger.LogWarning("The settings file {Path} must hold a JSON object; the defaults are used", path);
                return analytics;
            }
            if (doc.RootElement.TryGetProperty("analytics", out JsonElement section))
            {
                if (section.ValueKind == JsonValueKind.Object)
                {
                    analytics = ReadAnalytics(section, analytics, path, logger);
                }
                else
                {
                    logger.LogWarning("In {Path}, \"analytics\" must be an object; its defaults are used", path);
                }
            }
            if (doc.RootElement.TryGetProperty("ads", out JsonElement adsSection) && adsSection.ValueKind == JsonValueKind.Object)
            {
                ads = AdSettingsReader.ReadAds(adsSection, ads, path, logger);
            }
            if (doc.RootElement.TryGetProperty("network", out JsonElement networkSection) && networkSection.ValueKind == JsonValueKind.Object)
            {
                network = AdSettingsReader.ReadNetwork(networkSection, network, path, logger);
            }
            if (doc.RootElement.TryGetProperty("screen", out JsonElement screenSection) && screenSection.ValueKind == JsonValueKind.Object
                && screenSection.TryGetProperty("dpi", out JsonElement dpiValue) && dpiValue.ValueKind != JsonValueKind.Null)
            {
                if (SettingValues.TryGetNumber(dpiValue, out double d) && d is >= 0 and <= 5000)
                {
                    dpi = (float)d;
                }
                else
                {
                    logger.LogWarning("In {Path}, screen.dpi must be a number from 0 to 5000; the monitor's density is used", path);
                }
            }
        }
        return analytics;
    }

    private static AnalyticsSettings ReadAnalytics(JsonElement section, AnalyticsSettings s, string path, ILogger logger)
    {
        foreach (JsonProperty entry in section.EnumerateObject())
        {
            JsonElement v = entry.Value;
            bool ok = true;
            switch (entry.Name)
            {
                case "enabled":
                    ok = v.ValueKind is JsonValueKind.True or JsonValueKind.False;
                    s = ok ? s with { Enabled = v.GetBoolean() } : s;
                    break;
                case "collectorUrl":
                    ok = v.ValueKind is JsonValueKind.String or JsonValueKind.Null;
                    s = ok ? s with { CollectorUrl = v.ValueKind == JsonValueKind.Null ? null : v.GetString() } : s;
                    break;
                case "collectorApiKey":
                    logger.LogWarning("In {Path}, analytics.collectorApiKey is not read: keys stay out of files. Set {Variable} instead", path, ApiKeyVariable);
                    break;
                case "batchSize":
                    ok = SettingValues.TryGetWhole(v, out int batch);
                    s = ok ? s with { BatchSize = batch } : s;
                    break;
                case "maxQueuedBatches":
                    ok = SettingValues.TryGetWhole(v, out int queued);
                    s = ok ? s with { MaxQueuedBatches = queued } : s;
                    break;
                case "flushIntervalSeconds":
                    ok = SettingValues.TryGetNumber(v, out double flush);
                    s = ok ? s with { FlushIntervalSeconds = flush } : s;
                    break;
                case "uploadTimeoutSeconds":
                    ok = SettingValues.TryGetNumber(v, out double timeout);
                    s = ok ? s with { UploadTimeoutSeconds = timeout } : s;
                    break;
                case "retryDelaySeconds":
                    ok = SettingValues.TryGetNumber(v, out double retry);
                    s = ok ? s with { RetryDelaySeconds = retry } : s;
                    break;
            }
            if (!ok)
            {
                // The value itself stays out of the line: it may be the key.
                logger.LogWarning("In {Path}, analytics.{Entry} has the wrong type ({Kind}); its default is used", path, entry.Name, v.ValueKind);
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
            if (int.TryParse(batch, NumberStyles.Integer, CultureInfo.InvariantCulture, out int size))
            {
                s = s with { BatchSize = size };
            }
            else
            {
                logger.LogWarning("{Variable} must be a whole number; it is ignored", BatchSizeVariable);
            }
        }
        return s;
    }
}
