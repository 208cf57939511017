using System.Text.Json;
using CityCab.Platform.AnalyticsService;
using CityCab.Platform.Tests.Support;
using Sdk = CityCab.Platform.AnalyticsService.AnalyticsService;

namespace CityCab.Platform.Tests.Behavior;

public sealed class RecordFileTests : IDisposable
{
    private readonly AnalyticsFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public async Task Each_record_is_a_json_line_holding_exactly_what_was_sent()
    {
        Sdk service = _folder.Service();
        // Logged before the check: held, then written first when recording starts.
        service.LogEvent(AnalyticsLogFormat.AppOpenEvent);
        Assert.Equal(DependencyStatus.Available, await service.CheckAndFixDependenciesAsync());
        AnalyticsSession session = service.DefaultInstance;
        _folder.clock.Advance(TimeSpan.FromSeconds(1.5));
        service.LogEvent("game_win",
            new AnalyticsParameter("totaldroppassenger", "3"),
            new AnalyticsParameter("count", -42L),
            new AnalyticsParameter("speed", 0.1),
            new AnalyticsParameter("broken", double.NaN),
            new AnalyticsParameter("name", "Quote \" and \u00e9\n"),
            new AnalyticsParameter("count", long.MaxValue));
        service.SetUserProperty("session_count", "1");
        service.SetUserProperty("days_since_lastplay", null);

        string[] lines = File.ReadAllLines(_folder.DayFile(_folder.clock.Now));
        Assert.Equal(4, lines.Length);
        JsonElement[] records = [.. lines.Select(l => JsonDocument.Parse(l).RootElement)];
        Assert.All(records, r =>
        {
            Assert.Equal(1, r.GetProperty("v").GetInt32());
            Assert.Equal(session.SessionId, r.GetProperty("session").GetString());
        });

        Assert.Equal(("event", "app_open", 0), (records[0].GetProperty("type").GetString(), records[0].GetProperty("name").GetString(), records[0].GetProperty("params").GetArrayLength()));
        Assert.Equal(new DateTimeOffset(new DateTime(2024, 3, 15, 12, 0, 0)), records[0].GetProperty("time").GetDateTimeOffset());

        JsonElement win = records[1];
        Assert.Equal(new DateTimeOffset(new DateTime(2024, 3, 15, 12, 0, 1, 500)), win.GetProperty("time").GetDateTimeOffset());
        Assert.Equal("game_win", win.GetProperty("name").GetString());
        Assert.Equal(
            ["totaldroppassenger string \"3\"", "count int -42", "speed double 0.1", "broken double \"NaN\"", "name string \"Quote \\u0022 and \\u00E9\\n\"", "count int 9223372036854775807"],
            win.GetProperty("params").EnumerateArray().Select(p => $"{p.GetProperty("name").GetString()} {p.GetProperty("type").GetString()} {p.GetProperty("value").GetRawText()}"));
        Assert.Equal("Quote \" and \u00e9\n", win.GetProperty("params")[4].GetProperty("value").GetString());
        Assert.Equal(0.1, win.GetProperty("params")[2].GetProperty("value").GetDouble());

        Assert.Equal(("user_property", "session_count", "1"), (records[2].GetProperty("type").GetString(), records[2].GetProperty("name").GetString(), records[2].GetProperty("value").GetString()));
        Assert.Equal(JsonValueKind.Null, records[3].GetProperty("value").ValueKind);
    }

    [Fact]
    public async Task Records_append_to_the_file_of_their_local_day_across_runs()
    {
        Sdk first = await _folder.RecordingAsync();
        first.LogEvent("gameplay", new AnalyticsParameter("gplay_count", 1L));
        string firstSession = first.DefaultInstance.SessionId;
        first.Dispose();

        _folder.clock.Set(new DateTime(2024, 3, 15, 23, 59, 59));
        Sdk second = await _folder.RecordingAsync();
        second.LogEvent("gameplay", new AnalyticsParameter("gplay_count", 1L));
        _folder.clock.Advance(TimeSpan.FromSeconds(2));
        second.LogEvent("install_day", new AnalyticsParameter("day_count", 1L));

        Assert.Equal(2, File.ReadAllLines(_folder.DayFile(new DateTime(2024, 3, 15))).Length);
        string next = Assert.Single(File.ReadAllLines(_folder.DayFile(new DateTime(2024, 3, 16))));
        Assert.Contains("\"install_day\"", next, StringComparison.Ordinal);
        Assert.NotEqual(firstSession, second.DefaultInstance.SessionId);
    }
}
