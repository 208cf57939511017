using System.Globalization;
using System.Text.Json;
using CityCab.Engine.Hosting;
using CityCab.Engine.Preferences;
using CityCab.Engine.Timing;
using CityCab.Game.Analytics;
using CityCab.Game.Services;
using CityCab.Platform.AnalyticsService;
using CityCab.Testing;
using Microsoft.Extensions.Logging;

namespace CityCab.Game.Tests.Analytics;

/// <summary>The analytics statics are process-wide, so every test that touches them runs alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideAnalytics
{
    public const string Name = "process-wide analytics state";
}

/// <summary>
/// A headless host with a real preference store and a real analytics service in a temporary data
/// folder, in a given culture and on a manual clock. What the service recorded is read back from
/// its JSON lines files in a compact form: <c>name(param=value, …)</c> for an event and
/// <c>name := value</c> for a user property.
/// </summary>
internal sealed class AnalyticsTestWorld : IDisposable
{
    public const string ScenesName = "Services";

    private readonly ILoggerFactory _loggers;

    // resetState is false for a second world beside a live one (another host in the same process).
    public AnalyticsTestWorld(string culture = "en-US", DateTime? now = null, AnalyticsSettings? settings = null, bool withService = true, bool resetState = true)
    {
        if (resetState)
        {
            ResetProcessState();
        }
        folder = Directory.CreateTempSubdirectory("citycab-analytics-");
        clock = new ManualClock(now ?? TestHosts.DefaultNow);
        log = new CapturingLoggerProvider();
        _loggers = LoggerFactory.Create(b => b.SetMinimumLevel(LogLevel.Debug));
        _loggers.AddProvider(log);
        host = new HeadlessHost(new HostOptions
        {
            loggerFactory = _loggers,
            clock = clock,
            randomSeed = 1,
            catchExceptions = false,
            culture = CultureInfo.GetCultureInfo(culture),
        });
        store = PreferenceStore.Open(folder.FullName, _loggers.CreateLogger<PreferenceStore>());
        host.SetService(store);
        if (withService)
        {
            service = new AnalyticsService(settings ?? new AnalyticsSettings(), folder.FullName, clock, _loggers);
            host.SetService(service);
        }
        host.sceneManager.Register(ScenesName, scene =>
        {
            scene.CreateGameObject(nameof(GoogleMobileAdsDemoScript)).AddComponent<GoogleMobileAdsDemoScript>();
            scene.CreateGameObject(nameof(AnalyticsManager)).AddComponent<AnalyticsManager>();
        });
    }

    public DirectoryInfo folder { get; }
    public ManualClock clock { get; }
    public CapturingLoggerProvider log { get; }
    public HeadlessHost host { get; }
    public PreferenceStore store { get; }
    public AnalyticsService? service { get; }
    public CultureInfo culture => host.culture;

    /// <summary>Loads a scene holding the service singleton and the analytics facade (their creation runs now).</summary>
    public AnalyticsTestWorld WithServices()
    {
        host.sceneManager.LoadSceneImmediately(ScenesName);
        return this;
    }

    /// <summary>Completes the service's check, starts its recording and raises the readiness flag, as the analytics start-up does.</summary>
    public void MakeReady()
    {
        Task<DependencyStatus> check = service!.CheckAndFixDependenciesAsync();
        Assert.True(check.Wait(TimeSpan.FromSeconds(10)), "the dependency check did not complete");
        Assert.Equal(DependencyStatus.Available, check.Result);
        _ = service.DefaultInstance;
        GoogleMobileAdsDemoScript.IsFirebaseInitied = true;
    }

    /// <summary>The date text as this world's culture writes it.</summary>
    public string ShortDate(DateTime date) => DateForms.ToShortDate(date, culture);

    /// <summary>Everything recorded so far, in file order, in the compact form.</summary>
    public List<string> Records()
    {
        var records = new List<string>();
        string analytics = Path.Combine(folder.FullName, AnalyticsLogFormat.FolderName);
        if (!Directory.Exists(analytics))
        {
            return records;
        }
        foreach (string file in Directory.GetFiles(analytics, AnalyticsLogFormat.FilePattern).Order(StringComparer.Ordinal))
        {
            foreach (string line in File.ReadAllLines(file))
            {
                using var doc = JsonDocument.Parse(line);
                records.Add(Compact(doc.RootElement));
            }
        }
        return records;
    }

    private static string Compact(JsonElement record)
    {
        string name = record.GetProperty("name").GetString()!;
        if (record.GetProperty("type").GetString() == AnalyticsLogFormat.UserPropertyType)
        {
            return $"{name} := {record.GetProperty("value")}";
        }
        IEnumerable<string> parameters = record.GetProperty("params").EnumerateArray()
            .Select(p => $"{p.GetProperty("name").GetString()}={p.GetProperty("value")}");
        return $"{name}({string.Join(", ", parameters)})";
    }

    /// <summary>The process-wide analytics state back to what a fresh run starts with.</summary>
    public static void ResetProcessState()
    {
        GoogleMobileAdsDemoScript.ResetForTests();
        AnalyticsManager.ResetForTests();
        AnalyticEventParamNames.ResetValues();
    }

    public void Dispose()
    {
        host.Dispose();
        _loggers.Dispose();
        ResetProcessState();
        folder.Delete(recursive: true);
    }
}
