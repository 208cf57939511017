using CityCab.Platform.AnalyticsService;
using CityCab.Platform.Tests.Support;
using Microsoft.Extensions.Logging;
using Sdk = CityCab.Platform.AnalyticsService.AnalyticsService;

namespace CityCab.Platform.Tests.Behavior;

public sealed class DependencyCheckTests : IDisposable
{
    private readonly AnalyticsFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    public static TheoryData<string, DependencyStatus> Situations => new()
    {
        { "fresh data folder", DependencyStatus.Available },
        { "analytics folder is a file", DependencyStatus.FolderNotWritable },
        { "data folder is a file", DependencyStatus.FolderNotWritable },
        { "switched off", DependencyStatus.Disabled },
        { "batch size 0", DependencyStatus.InvalidSettings },
        { "plain http to another machine", DependencyStatus.InvalidSettings },
        { "https collector", DependencyStatus.Available },
    };

    [Theory]
    [MemberData(nameof(Situations))]
    public async Task The_check_reports_available_or_names_what_is_missing(string situation, DependencyStatus expected)
    {
        string data = _folder.data;
        var settings = new AnalyticsSettings();
        switch (situation)
        {
            case "analytics folder is a file":
                File.WriteAllText(_folder.analytics, "");
                break;
            case "data folder is a file":
                data = Path.Combine(_folder.data, "plain-file");
                File.WriteAllText(data, "");
                break;
            case "switched off":
                settings = settings with { Enabled = false };
                break;
            case "batch size 0":
                settings = settings with { BatchSize = 0 };
                break;
            case "plain http to another machine":
                settings = settings with { CollectorUrl = "http://collector.example.com/v1" };
                break;
            case "https collector":
                settings = settings with { CollectorUrl = "https://collector.example.com/v1" };
                break;
        }
        using var service = new Sdk(settings, data, _folder.clock, _folder.loggers);
        service.LogEvent("held_before_the_check");

        Task<DependencyStatus> check = service.CheckAndFixDependenciesAsync();
        DependencyStatus status = await check.WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Equal(expected, status);
        Assert.Equal(status, service.Status);
        Assert.Same(check, service.CheckAndFixDependenciesAsync());
        if (expected == DependencyStatus.Available)
        {
            _ = service.DefaultInstance;
            Assert.Single(File.ReadAllLines(Path.Combine(data, AnalyticsLogFormat.FolderName, AnalyticsLogFormat.FileNameFor(_folder.clock.Now))));
            Assert.Empty(Directory.GetFiles(Path.Combine(data, AnalyticsLogFormat.FolderName), ".probe*"));
        }
        else
        {
            Assert.Throws<InvalidOperationException>(() => service.DefaultInstance);
            service.LogEvent("after_a_failed_check");
            Assert.False(File.Exists(Path.Combine(data, AnalyticsLogFormat.FolderName, AnalyticsLogFormat.FileNameFor(_folder.clock.Now))));
        }
        if (expected is DependencyStatus.FolderNotWritable or DependencyStatus.InvalidSettings)
        {
            Assert.True(_folder.log.lines.Any(l => l.level == LogLevel.Warning && l.message.StartsWith("Analytics", StringComparison.Ordinal)), situation);
        }
    }
}
