/*
 * Lets analytics tests run services against a temporary folder, with a clock the test controls and
 * a log it can read back. Service builds and remembers each instance, and RecordingAsync takes one
 * on to the recording state. The paths come from AnalyticsLogFormat, the same source of names for
 * folders and day files throughout.
 */
using CityCab.Engine.Timing;
using CityCab.Platform.AnalyticsService;
using CityCab.Testing;
using Microsoft.Extensions.Logging;
using Sdk = CityCab.Platform.AnalyticsService.AnalyticsService;

namespace CityCab.Platform.Tests.Support;

/// <summary>A temporary data folder, a manual clock and a capturing log for services under test.</summary>
internal sealed class AnalyticsFolder : IDisposable
{
    private readonly List<Sdk> _services = [];

    public AnalyticsFolder()
    {
        data = Directory.CreateTempSubdirectory("citycab-analytics-").FullName;
        log = new CapturingLoggerProvider();
        loggers = LoggerFactory.Create(b => b.SetMinimumLevel(LogLevel.Debug));
        loggers.AddProvider(log);
    }

    public string data { get; }
    public string analytics => Path.Combine(data, AnalyticsLogFormat.FolderName);
    public string outbox => Path.Combine(analytics, AnalyticsLogFormat.OutboxFolderName);
    public ManualClock clock { get; } = new(new DateTime(2024, 3, 15, 12, 0, 0));
    public CapturingLoggerProvider log { get; }
    public ILoggerFactory loggers { get; }

    public Sdk Service(AnalyticsSettings? settings = null)
    {
        // Services from one folder share its data, clock and loggers, so a later one starts with
        // the files an earlier one left.
        var service = new Sdk(settings ?? new AnalyticsSettings(), data, clock, loggers);
        _services.Add(service);
        return service;
    }

    /// <summary>A service whose check has passed and whose recording has started.</summary>
    public async Task<Sdk> RecordingAsync(AnalyticsSettings? settings = null)
    {
        Sdk service = Service(settings);
        Assert.Equal(DependencyStatus.Available, await service.CheckAndFixDependenciesAsync().WaitAsync(TimeSpan.FromSeconds(10)));
        // The property is read for its effect: this is the step that starts recording.
        _ = service.DefaultInstance;
        return service;
    }

    public string DayFile(DateTime day) => Path.Combine(analytics, AnalyticsLogFormat.FileNameFor(day));

    /// <summary>
    /// A missing outbox counts as empty, and the ordinal sort removes any dependence on the file
    /// system's listing order.
    /// </summary>
    public string[] OutboxFiles() => Directory.Exists(outbox) ? [.. Directory.GetFiles(outbox, "*.pb").Order(StringComparer.Ordinal)] : [];

    public void Dispose()
    {
        // Services are disposed while their loggers and folder still exist.
        foreach (Sdk service in _services)
        {
            service.Dispose();
        }
        loggers.Dispose();
        Directory.Delete(data, recursive: true);
    }
}
