/*
 * Damages the analytics day file and checks that recording carries on. Each test gets its own
 * AnalyticsFolder, which supplies the clock, log and paths and is disposed afterwards. One test
 * makes writes fail while the service runs; the other leaves a broken line before it starts.
 */
using System.Text.Json;
using CityCab.Platform.AnalyticsService;
using CityCab.Platform.Tests.Support;
using Microsoft.Extensions.Logging;
using Sdk = CityCab.Platform.AnalyticsService.AnalyticsService;

namespace CityCab.Platform.Tests.Robustness;

public sealed class RecordFileFaultTests : IDisposable
{
    private readonly AnalyticsFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public async Task A_full_disk_costs_one_warning_and_recording_resumes_when_space_returns()
    {
        Sdk service = await _folder.RecordingAsync();
        string day = _folder.DayFile(_folder.clock.Now);
        // Every write to /dev/full fails with "no space left on device".
        File.CreateSymbolicLink(day, "/dev/full");

        for (int i = 0; i < 5; i++)
        {
            service.LogEvent("fuel_over", new AnalyticsParameter("fuelempty", "empty"));
        }
        // Five events fail but only one warning is logged, so a lasting fault does not flood the
        // log.
        Assert.Single(_folder.log.lines, l => l.level == LogLevel.Warning && l.message.Contains("play goes on", StringComparison.Ordinal));

        // Deleting the link leaves the device alone and frees the name for a real file. The single
        // line found afterwards shows that the failed events are not written later.
        File.Delete(day);
        service.LogEvent("gameplay", new AnalyticsParameter("gplay_count", 1L));
        string line = Assert.Single(File.ReadAllLines(day));
        Assert.Equal("gameplay", JsonDocument.Parse(line).RootElement.GetProperty("name").GetString());
    }

    [Fact]
    public async Task A_line_cut_short_earlier_stays_on_its_own_and_later_lines_parse()
    {
        Directory.CreateDirectory(_folder.analytics);
        string day = _folder.DayFile(_folder.clock.Now);
        // The text has no newline, so the service must start a new line itself or its first event
        // would be joined to this fragment.
        File.WriteAllText(day, "{\"v\":1,\"type\":\"event\",\"na");

        Sdk service = await _folder.RecordingAsync();
        service.LogEvent("gameplay", new AnalyticsParameter("gplay_count", 1L));

        string[] lines = File.ReadAllLines(day);
        Assert.Equal(2, lines.Length);
        Assert.Equal("gameplay", JsonDocument.Parse(lines[1]).RootElement.GetProperty("name").GetString());
        AnalyticsLogSummary summary = AnalyticsLogSummary.Read(_folder.analytics, null);
        // The summary counts the whole line as a record and the fragment as skipped.
        Assert.Equal((1, 1), (summary.Records, summary.SkippedLines));
    }
}
