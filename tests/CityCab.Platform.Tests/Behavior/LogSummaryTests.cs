using CityCab.Platform.AnalyticsService;
using CityCab.Platform.Tests.Support;
using Sdk = CityCab.Platform.AnalyticsService.AnalyticsService;

namespace CityCab.Platform.Tests.Behavior;

public sealed class LogSummaryTests : IDisposable
{
    private readonly AnalyticsFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public async Task The_summary_counts_events_per_name_and_parameter_for_one_day_or_all()
    {
        Sdk service = await _folder.RecordingAsync();
        service.LogEvent("gameplay", new AnalyticsParameter("count", 1L), new AnalyticsParameter("gplay_count", 1L));
        service.LogEvent("screen_button_tap", new AnalyticsParameter("splash", "Start"));
        service.LogEvent("screen_button_tap", new AnalyticsParameter("splash", "Start"));
        service.LogEvent("screen_button_tap", new AnalyticsParameter("pause", "Pause"), new AnalyticsParameter("splash", "Setting"));
        service.SetUserProperty("session_count", "1");
        _folder.clock.Advance(TimeSpan.FromDays(1));
        service.LogEvent("screen_button_tap", new AnalyticsParameter("splash", "MoreGame"));
        service.SetUserProperty("session_count", null);
        File.AppendAllText(_folder.DayFile(_folder.clock.Now), "not json\n{\"type\":\"event\"}\n\n");
        File.WriteAllText(Path.Combine(_folder.analytics, "events-notaday.jsonl"), "{}\n");

        AnalyticsLogSummary all = AnalyticsLogSummary.Read(_folder.analytics, null);
        AnalyticsLogSummary first = AnalyticsLogSummary.Read(_folder.analytics, new DateTime(2024, 3, 15));

        Assert.Equal((2, 7, 2), (all.Files.Count, all.Records, all.SkippedLines));
        Assert.Equal(["gameplay 1: count 1 [1 x1], gplay_count 1 [1 x1]", "screen_button_tap 4: pause 1 [Pause x1], splash 4 [Start x2, MoreGame x1, Setting x1]"], Describe(all.Events));
        Assert.Equal("session_count 2 [(cleared) x1, 1 x1]", Describe(Assert.Single(all.UserProperties)));
        Assert.Equal(["gameplay 1: count 1 [1 x1], gplay_count 1 [1 x1]", "screen_button_tap 3: pause 1 [Pause x1], splash 3 [Start x2, Setting x1]"], Describe(first.Events));
        Assert.Empty(AnalyticsLogSummary.Read(_folder.analytics, new DateTime(2020, 1, 1)).Files);
    }

    private static IEnumerable<string> Describe(IEnumerable<AnalyticsEventCount> events) =>
        events.Select(e => $"{e.Name} {e.Count}: {string.Join(", ", e.Parameters.Select(Describe))}");

    private static string Describe(AnalyticsParameterCount p) =>
        $"{p.Name} {p.Count} [{string.Join(", ", p.Values.Select(v => $"{v.Key} x{v.Value}"))}]";
}
