/*
 * Writes settings text to a fresh folder, loads it with AppSettings.Load, and checks both the
 * resulting values and the warnings logged on the way. The tests share one helper, which returns
 * the settings with the captured log. Between them they cover the analytics, web and links
 * sections: a bad entry costs only itself, and environment entries beat the file.
 */
using CityCab.Hosting;
using CityCab.Testing;
using Microsoft.Extensions.Logging;

namespace CityCab.Tests.Api;

public sealed class AppSettingsTests
{
    /// <summary>
    /// A null fileText leaves the folder without a settings file, and a null env means no variables
    /// are set.
    /// </summary>
    private static (AppSettings settings, CapturingLoggerProvider log) Load(string? fileText, Dictionary<string, string?>? env = null)
    {
        string dir = Directory.CreateTempSubdirectory("citycab-settings").FullName;
        if (fileText is not null)
        {
            File.WriteAllText(Path.Combine(dir, AppSettings.FileName), fileText);
        }
        var log = new CapturingLoggerProvider();
        // The factory is disposed as this method returns, so tests read the captured lines from
        // the provider afterwards.
        using var factory = LoggerFactory.Create(b => b.AddProvider(log));
        env ??= [];
        return (AppSettings.Load(dir, factory.CreateLogger("test"), env.GetValueOrDefault), log);
    }

    [Fact]
    public void The_file_is_read_a_wrong_type_keeps_its_default_and_the_environment_wins()
    {
        var (settings, log) = Load("""
            {
              // comments and trailing commas are fine
              "analytics": { "batchSize": 5, "flushIntervalSeconds": "soon", "collectorUrl": "https://collector.test/in", "collectorApiKey": "s3cret",
                             "collectorKeyHeader": "x-api-key", "compression": "zip", },
            }
            """, new() { [AppSettings.CollectorVariable] = "", [AppSettings.ApiKeyVariable] = "from-env" });

        // One bad entry does not spoil its neighbours: batchSize is taken as 5 while "soon", not a
        // number, leaves the interval at 30.
        Assert.Equal(5, settings.analytics.BatchSize);
        Assert.Equal(30, settings.analytics.FlushIntervalSeconds);
        // The file gives a URL, yet the result is null, because the variable's entry overrides the
        // file even when it leaves no URL.
        Assert.Null(settings.analytics.CollectorUrl);
        Assert.Equal("from-env", settings.analytics.CollectorApiKey);
        Assert.Equal("x-api-key", settings.analytics.CollectorKeyHeader);
        // "zip" has the right type but is not an accepted value, so it too falls back with a
        // warning.
        Assert.Equal("none", settings.analytics.Compression);
        Assert.True(log.Has(LogLevel.Warning, "compression"));
        Assert.True(log.Has(LogLevel.Warning, "flushIntervalSeconds"));
        Assert.True(log.Has(LogLevel.Warning, "collectorApiKey"));
        // Log messages may name a setting but must not show the key's value, whichever source it
        // came from.
        Assert.DoesNotContain(log.lines, l => l.message.Contains("s3cret") || l.message.Contains("from-env"));
    }

    /// <summary>
    /// The rows are no file, text that does not parse, and valid JSON whose root is an array
    /// instead of an object.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    public void A_missing_or_unreadable_file_gives_the_defaults(string? fileText)
    {
        var (settings, _) = Load(fileText);
        // GameVersion is copied from the loaded result, which leaves it out of the comparison.
        Assert.Equal(new CityCab.Platform.AnalyticsService.AnalyticsSettings() with { GameVersion = settings.analytics.GameVersion }, settings.analytics);
    }

    [Fact]
    public void The_web_section_sets_the_request_limits_and_a_bad_entry_keeps_its_default()
    {
        var (settings, log) = Load("""
            { "web": { "requestTimeoutSeconds": 5, "maxImageBytes": 1000, "maxRedirects": 50, "maxImageWidth": "wide" } }
            """);

        // Comparing whole values also proves the other limits kept their defaults. The 50 is a
        // number, so it is refused for its size, not its type.
        Assert.Equal(new CityCab.Engine.Web.HttpFetcherSettings { requestTimeoutSeconds = 5, maxImageBytes = 1000 }, settings.web);
        Assert.True(log.Has(LogLevel.Warning, "web.maxRedirects"));
        Assert.True(log.Has(LogLevel.Warning, "web.maxImageWidth"));
        Assert.Equal(new CityCab.Engine.Web.HttpFetcherSettings(), Load(null).settings.web);
    }

    [Fact]
    public void The_links_default_to_empty_a_wrong_type_stays_empty_and_the_environment_wins()
    {
        var (empty, _) = Load(null);
        Assert.Equal(new CityCab.Game.Services.StoreLinks(), empty.links);

        var (settings, log) = Load("""
            { "links": { "storePage": "https://store.example/citycab", "moreGames": 42, "marketingDocument": null } }
            """, new() { [LinkSettingsReader.MarketingVariable] = "https://docs.example/marketing.csv" });

        // The file's storePage entry lands in the applink member.
        Assert.Equal("https://store.example/citycab", settings.links.applink);
        Assert.Equal("", settings.links.moreGames);
        Assert.Equal("https://docs.example/marketing.csv", settings.links.marketingDocument);
        Assert.True(log.Has(LogLevel.Warning, "links.moreGames"));
    }
}
