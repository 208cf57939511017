/*
 * Checks how ad and network settings are combined from a settings file and environment variables,
 * and which warnings are logged on the way. Load writes the given text to a temporary directory,
 * runs AppSettings.Load on it and returns the settings with the captured log for the tests to
 * assert on.
 */
using CityCab.Hosting;
using CityCab.Platform.Network;
using CityCab.Testing;
using Microsoft.Extensions.Logging;

namespace CityCab.Tests.Api;

public sealed class AdSettingsReaderTests
{
    private static (AppSettings settings, CapturingLoggerProvider log) Load(string fileText, Dictionary<string, string?> env)
    {
        string dir = Directory.CreateTempSubdirectory("citycab-ad-settings").FullName;
        File.WriteAllText(Path.Combine(dir, AppSettings.FileName), fileText);
        var log = new CapturingLoggerProvider();
        using var factory = LoggerFactory.Create(b => b.AddProvider(log));
        // Variables are looked up in the dictionary, with null for a missing one, so the machine's
        // real environment does not affect the result.
        AppSettings settings = AppSettings.Load(dir, factory.CreateLogger("test"), env.GetValueOrDefault);
        // The settings are already loaded, so the assertions do not need the directory.
        Directory.Delete(dir, recursive: true);
        return (settings, log);
    }

    [Fact]
    public void The_ads_and_network_sections_are_read_and_the_environment_wins()
    {
        // The trailing comma after the network section is part of the input, so the reader has to
        // accept it.
        var (s, log) = Load("""
            {
              "ads": { "available": false, "availableAfterSeconds": 3, "videoSeconds": "long", "showFailCode": 1022, "showFailDescription": "No fill", "appKey": "in-a-file" },
              "network": { "reachability": "offline" },
            }
            """, new()
        {
            [AdSettingsReader.AvailableVariable] = "yes",
            [AdSettingsReader.FailCodeVariable] = "",
            [AdSettingsReader.VideoSecondsVariable] = "7.5",
            [AdSettingsReader.AppKeyVariable] = "key-from-the-environment",
        });

        Assert.True(s.ads.Available);
        Assert.Equal(3, s.ads.AvailableAfterSeconds);
        // The file's "long" is not a number and only earns a warning; the value comes from the
        // variable.
        Assert.Equal(7.5, s.ads.VideoSeconds);
        // An empty variable still overrides: it clears the file's 1022 instead of leaving it in
        // place.
        Assert.Null(s.ads.ShowFailCode);
        Assert.Equal("No fill", s.ads.ShowFailDescription);
        Assert.Equal("key-from-the-environment", s.ads.AppKey);
        Assert.Equal(ReachabilityMode.Offline, s.network.Mode);
        Assert.True(log.Has(LogLevel.Warning, "ads.videoSeconds has the wrong type"));
        // A key in the file is ignored with a warning; only the environment supplies it.
        Assert.True(log.Has(LogLevel.Warning, "ads.appKey is not read"));
        // The key never reaches the log in the clear.
        Assert.DoesNotContain(log.lines, l => l.message.Contains("key-from-the-environment", StringComparison.Ordinal) || l.message.Contains("in-a-file", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("online", ReachabilityMode.Online)]
    [InlineData("detect", ReachabilityMode.Detect)]
    [InlineData("sometimes", ReachabilityMode.Offline)]
    public void The_network_variable_overrides_the_file(string value, ReachabilityMode expected)
    {
        var (s, log) = Load("""{ "network": { "reachability": "offline" } }""", new() { [AdSettingsReader.NetworkVariable] = value });
        Assert.Equal(expected, s.network.Mode);
        // "sometimes" is not a known mode, so the file's offline stands and a warning names the
        // variable; valid values must log no such warning.
        Assert.Equal(value == "sometimes", log.Has(LogLevel.Warning, "CITYCAB_NETWORK"));
    }
}
