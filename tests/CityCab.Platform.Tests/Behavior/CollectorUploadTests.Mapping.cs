using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using CityCab.Platform.AnalyticsService;
using CityCab.Platform.AnalyticsService.Otlp;
using CityCab.Platform.Tests.Support;
using Sdk = CityCab.Platform.AnalyticsService.AnalyticsService;

namespace CityCab.Platform.Tests.Behavior;

// What a collector receives, decoded with the same generated types: every field of the mapping
// for a few records, one of them logged hours before it was sent.
public sealed partial class CollectorUploadTests
{
    private static ulong UnixNanos(DateTime local) => (ulong)new DateTimeOffset(local).ToUnixTimeMilliseconds() * 1_000_000;

    private static Dictionary<string, AnyValue> Attributes(IEnumerable<KeyValue> attributes) => attributes.ToDictionary(a => a.Key, a => a.Value);

    [Fact]
    public async Task Each_record_becomes_one_log_record_with_its_own_time_typed_attributes_and_the_resource()
    {
        Sdk service = await _folder.RecordingAsync(new AnalyticsSettings
        {
            CollectorUrl = _collector.url,
            BatchSize = 10,
            FlushIntervalSeconds = 600,
            GameVersion = "1.4.2",
            Compression = AnalyticsSettings.GzipCompression,
        });
        DateTime early = _folder.clock.Now;
        service.LogEvent("game_win",
            new AnalyticsParameter("totaldroppassenger", 12L),
            new AnalyticsParameter("dropKm", 3.25),
            new AnalyticsParameter("earnmoney", "$ 40"),
            new AnalyticsParameter("count", 1L),
            new AnalyticsParameter("count", 2L));
        _folder.clock.Advance(TimeSpan.FromHours(3));
        DateTime late = _folder.clock.Now;
        service.SetUserProperty("session_count", "7");
        service.LogEvent("odd_values", new AnalyticsParameter("ratio", double.NaN), new AnalyticsParameter("essay", new string('x', 10_000)));
        await service.FlushUploadsAsync().WaitAsync(Patience);

        LoopbackCollector.Received sent = Assert.Single(_collector.received);
        Assert.Equal(("/collect/v1/logs?token=in-the-path", "gzip"), (sent.pathAndQuery, sent.contentEncoding));
        ExportLogsServiceRequest request = sent.Request();
        string[] ids = [.. File.ReadAllLines(_folder.DayFile(late)).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("id").GetString()!)];

        // The user property changed after the first record: two resources, each with the properties in force.
        Assert.Equal(2, request.ResourceLogs.Count);
        string installHash = Convert.ToHexStringLower(SHA256.HashData(Encoding.ASCII.GetBytes(File.ReadAllText(Path.Combine(_folder.analytics, "install-id")).Trim())).AsSpan(0, 16));
        foreach ((ResourceLogs resource, string? sessions) in request.ResourceLogs.Zip([null, "7"]))
        {
            Dictionary<string, AnyValue> r = Attributes(resource.Resource.Attributes);
            Assert.Equal("citycab", r["service.name"].StringValue);
            Assert.Equal("1.4.2", r["service.version"].StringValue);
            Assert.Equal(installHash, r["citycab.install.id"].StringValue);
            Assert.Equal(sessions, r.TryGetValue("citycab.user.session_count", out AnyValue? v) ? v.StringValue : null);
            ScopeLogs scope = Assert.Single(resource.ScopeLogs);
            Assert.Equal(("citycab.analytics", "1.4.2"), (scope.Scope.Name, scope.Scope.Version));
        }

        LogRecord win = Assert.Single(request.ResourceLogs[0].ScopeLogs[0].LogRecords);
        Assert.Equal(("game_win", "game_win", SeverityNumber.Info), (win.Body.StringValue, win.EventName, win.SeverityNumber));
        Assert.Equal(UnixNanos(early), win.TimeUnixNano);
        Assert.Equal(UnixNanos(early), win.ObservedTimeUnixNano);
        Dictionary<string, AnyValue> a = Attributes(win.Attributes);
        Assert.Equal(ids[0], a["log.record.uid"].StringValue);
        Assert.Equal(32, a["session.id"].StringValue.Length);
        Assert.Equal(12L, a["totaldroppassenger"].IntValue);
        Assert.Equal(3.25, a["dropKm"].DoubleValue);
        Assert.Equal("$ 40", a["earnmoney"].StringValue);
        Assert.Equal((1L, 2L), (a["count"].IntValue, a["count#2"].IntValue));
        Assert.Equal(7, win.Attributes.Count);

        LogRecord[] rest = [.. request.ResourceLogs[1].ScopeLogs[0].LogRecords];
        Assert.Equal(2, rest.Length);
        Assert.Equal(("user_property", "user_property"), (rest[0].EventName, rest[0].Body.StringValue));
        Dictionary<string, AnyValue> p = Attributes(rest[0].Attributes);
        Assert.Equal(("session_count", "7", ids[1]), (p["user_property.name"].StringValue, p["user_property.value"].StringValue, p["log.record.uid"].StringValue));
        Assert.Equal(UnixNanos(late), rest[0].TimeUnixNano);

        Dictionary<string, AnyValue> odd = Attributes(rest[1].Attributes);
        Assert.Equal("NaN", odd["ratio"].StringValue);
        Assert.Equal(4096, odd["essay"].StringValue.Length);
        Assert.EndsWith("…", odd["essay"].StringValue, StringComparison.Ordinal);
        Assert.Equal(ids[2], odd["log.record.uid"].StringValue);
    }

    [Fact]
    public async Task The_key_goes_in_the_header_the_settings_name_and_never_in_the_log()
    {
        Sdk service = await _folder.RecordingAsync(new AnalyticsSettings
        {
            CollectorUrl = _collector.url,
            CollectorApiKey = "k-123456789",
            CollectorKeyHeader = "x-api-key",
            BatchSize = 1,
        });
        service.LogEvent("gameplay", new AnalyticsParameter("gplay_count", 1L));
        Assert.True(_collector.WaitFor(1, Patience));

        Assert.Null(_collector.received[0].authorization);
        Assert.Equal("k-123456789", _collector.received[0].apiKey);
        Assert.DoesNotContain(_folder.log.lines, l => l.message.Contains("k-123456789", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Batches_an_older_version_left_in_its_JSON_form_are_sent_once_as_OTLP()
    {
        Directory.CreateDirectory(_folder.outbox);
        const string older = """
            {"v":1,"batch":"b1","records":[
              {"v":1,"type":"event","time":"2024-03-14T09:30:00+00:00","session":"s-old","name":"gameplay","params":[{"name":"gplay_count","type":"int","value":3}]},
              {"v":1,"type":"user_property","time":"2024-03-14T09:30:01+00:00","session":"s-old","name":"session_count","value":"2"}]}
            """;
        File.WriteAllText(Path.Combine(_folder.outbox, "20240314T093000000-000001-b1.json"), older);

        Sdk service = await _folder.RecordingAsync(Settings());
        await service.FlushUploadsAsync().WaitAsync(Patience);

        LogRecord[] records = Assert.Single(_collector.received).Records();
        Assert.Equal(["gameplay", "user_property"], records.Select(r => r.EventName));
        Assert.Equal(3L, records[0].Attributes.Single(a => a.Key == "gplay_count").Value.IntValue);
        Assert.Equal(UnixNanos(new DateTime(2024, 3, 14, 9, 30, 0, DateTimeKind.Utc).ToLocalTime()), records[0].TimeUnixNano);
        // An id made from the record itself, so a second attempt carries the same one.
        Assert.All(records, r => Assert.Equal(32, LoopbackCollector.Received.Id(r).Length));
        Assert.Empty(Directory.GetFiles(_folder.outbox));
    }
}
