using System.Text.Json;
using CityCab.Platform.AnalyticsService;
using CityCab.Platform.AnalyticsService.Otlp;
using CityCab.Platform.Tests.Support;
using CityCab.Testing;
using Google.Protobuf;
using Microsoft.Extensions.Logging;
using Sdk = CityCab.Platform.AnalyticsService.AnalyticsService;

namespace CityCab.Platform.Tests.Behavior;

public sealed partial class CollectorUploadTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private readonly AnalyticsFolder _folder = new();
    private readonly LoopbackCollector _collector = new();

    public void Dispose()
    {
        _folder.Dispose();
        _collector.Dispose();
    }

    private AnalyticsSettings Settings(int batchSize = 2) => new()
    {
        CollectorUrl = _collector.url,
        CollectorApiKey = "secret-key-123",
        BatchSize = batchSize,
        FlushIntervalSeconds = 600,
        RetryDelaySeconds = 0.05,
        UploadTimeoutSeconds = 5,
    };

    private static async Task<bool> FinishesAsync(Task task) => await Task.WhenAny(task, Task.Delay(Patience)) == task;

    private string[] DayFileIds() =>
        [.. File.ReadAllLines(_folder.DayFile(_folder.clock.Now)).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("id").GetString()!)];

    [Fact]
    public async Task Full_batches_leave_by_themselves_and_carry_the_records_as_written()
    {
        Sdk service = await _folder.RecordingAsync(Settings());
        for (int i = 1; i <= 3; i++)
        {
            service.LogEvent("gameplay", new AnalyticsParameter("gplay_count", (long)i));
        }
        Assert.True(_collector.WaitFor(1, Patience));
        await service.FlushUploadsAsync().WaitAsync(Patience);

        Assert.Equal(2, _collector.received.Count);
        LoopbackCollector.Received first = _collector.received[0];
        Assert.Equal(("POST", "/collect/v1/logs?token=in-the-path", "application/x-protobuf", "Bearer secret-key-123", null),
            (first.method, first.pathAndQuery, first.contentType, first.authorization, first.contentEncoding));
        string[] ids = DayFileIds();
        Assert.Equal(ids[..2], first.Ids());
        Assert.Equal(ids[2..], _collector.received[1].Ids());
        Assert.Empty(_folder.OutboxFiles());
    }

    [Fact]
    public async Task A_failing_collector_gets_the_same_batch_again_until_it_takes_it()
    {
        _collector.status = n => n <= 2 ? 503 : 200;
        Sdk service = await _folder.RecordingAsync(Settings(batchSize: 1));
        service.LogEvent("install_day", new AnalyticsParameter("day_count", 1L));

        Assert.True(_collector.WaitFor(3, Patience), $"only {_collector.received.Count} attempt(s) arrived");
        await service.FlushUploadsAsync().WaitAsync(Patience);

        Assert.Single(_collector.received.Select(r => string.Join(',', r.Ids())).Distinct());
        Assert.Empty(_folder.OutboxFiles());
        Assert.True(_folder.log.Has(LogLevel.Warning, "cannot be reached (status 503)"));
        Assert.True(_folder.log.Has(LogLevel.Information, "reachable again"));
        Assert.DoesNotContain(_folder.log.lines, l => l.message.Contains("secret-key-123", StringComparison.Ordinal) || l.message.Contains("token=", StringComparison.Ordinal));
    }

    // The protocol's answer rules: only these four mean "try again later"; every other failure is final.
    [Theory]
    [InlineData(200, false, "")]
    [InlineData(202, false, "")]
    [InlineData(400, false, "refused a batch with status 400")]
    [InlineData(401, false, "refused a batch with status 401")]
    [InlineData(404, false, "refused a batch with status 404")]
    [InlineData(408, false, "refused a batch with status 408")]
    [InlineData(413, false, "refused a batch with status 413")]
    [InlineData(429, true, "cannot be reached (status 429)")]
    [InlineData(500, false, "refused a batch with status 500")]
    [InlineData(501, false, "refused a batch with status 501")]
    [InlineData(502, true, "cannot be reached (status 502)")]
    [InlineData(503, true, "cannot be reached (status 503)")]
    [InlineData(504, true, "cannot be reached (status 504)")]
    [InlineData(302, false, "refused a batch with status 302")]
    public async Task Each_answer_keeps_the_batch_for_a_retry_or_settles_it(int status, bool kept, string warning)
    {
        _collector.status = _ => status;
        Sdk service = await _folder.RecordingAsync(Settings(batchSize: 1) with { RetryDelaySeconds = 300 });
        service.LogEvent("fuel_over", new AnalyticsParameter("fuelempty", "empty"));
        Assert.True(_collector.WaitFor(1, Patience));
        await service.FlushUploadsAsync().WaitAsync(Patience);

        Assert.Equal(kept ? 1 : 0, _folder.OutboxFiles().Length);
        List<string> warnings = [.. _folder.log.lines.Where(l => l.level == LogLevel.Warning).Select(l => l.message)];
        if (warning.Length == 0)
        {
            Assert.Empty(warnings);
        }
        else
        {
            // One warning for the batch, whatever happens to it after.
            Assert.Single(warnings, w => w.Contains(warning, StringComparison.Ordinal));
        }
    }

    [Fact]
    public async Task A_retry_waits_as_long_as_Retry_After_asks_and_not_the_doubling_delay()
    {
        _collector.status = n => n == 1 ? 503 : 200;
        _collector.retryAfter = n => n == 1 ? "1" : null;
        Sdk service = await _folder.RecordingAsync(Settings(batchSize: 1) with { RetryDelaySeconds = 300 });
        var clock = System.Diagnostics.Stopwatch.StartNew();
        service.LogEvent("gameplay", new AnalyticsParameter("gplay_count", 1L));

        Assert.True(_collector.WaitFor(2, Patience), "the retry did not come after the second the collector asked for");
        Assert.True(clock.Elapsed >= TimeSpan.FromSeconds(0.9), $"retried after {clock.Elapsed}");
        Assert.Equal(_collector.received[0].Ids(), _collector.received[1].Ids());
    }

    [Fact]
    public async Task A_partial_success_is_logged_with_the_count_and_the_reason_and_the_batch_is_settled()
    {
        var partial = new ExportLogsServiceResponse { PartialSuccess = new ExportLogsPartialSuccess { RejectedLogRecords = 1, ErrorMessage = "body too long\nfor us" } };
        _collector.answerBody = _ => partial.ToByteArray();
        Sdk service = await _folder.RecordingAsync(Settings(batchSize: 2));
        service.LogEvent("gameplay", new AnalyticsParameter("gplay_count", 1L));
        service.LogEvent("gameplay", new AnalyticsParameter("gplay_count", 2L));
        Assert.True(_collector.WaitFor(1, Patience));
        await service.FlushUploadsAsync().WaitAsync(Patience);

        Assert.True(_folder.log.Has(LogLevel.Warning, "rejected 1 of its records: body too long for us"));
        Assert.Empty(_folder.OutboxFiles());
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("huge")]
    public async Task An_answer_body_that_is_garbage_or_huge_changes_nothing(string kind)
    {
        _collector.answerBody = _ => kind == "huge" ? new byte[10 << 20] : "\u0001\u00ff not protobuf"u8.ToArray();
        Sdk service = await _folder.RecordingAsync(Settings(batchSize: 1));
        service.LogEvent("gameplay", new AnalyticsParameter("gplay_count", 1L));
        Assert.True(_collector.WaitFor(1, Patience));
        await service.FlushUploadsAsync().WaitAsync(Patience);

        Assert.Empty(_folder.OutboxFiles());
        Assert.DoesNotContain(_folder.log.lines, l => l.level >= LogLevel.Warning);
    }

    [Fact]
    public async Task A_collector_that_is_down_keeps_a_bounded_queue_on_disk_for_the_next_run()
    {
        string down = $"http://127.0.0.1:{LoopbackServer.FreePort()}/collect";
        Sdk offline = await _folder.RecordingAsync(Settings(batchSize: 1) with { CollectorUrl = down, MaxQueuedBatches = 2, RetryDelaySeconds = 300 });
        for (int i = 1; i <= 4; i++)
        {
            offline.LogEvent("gameplay", new AnalyticsParameter("gplay_count", (long)i));
            await offline.FlushUploadsAsync().WaitAsync(Patience);
        }
        offline.Dispose();

        Assert.Equal(2, _folder.OutboxFiles().Length);
        Assert.True(_folder.log.Has(LogLevel.Warning, "the oldest are dropped"));
        Assert.True(_folder.log.Has(LogLevel.Warning, "cannot be reached"));

        Sdk nextRun = await _folder.RecordingAsync(Settings());
        await nextRun.FlushUploadsAsync().WaitAsync(Patience);

        string[] ids = DayFileIds();
        Assert.Equal([ids[2], ids[3]], _collector.received.SelectMany(r => r.Ids()));
        Assert.Empty(_folder.OutboxFiles());
    }

    [Fact]
    public async Task A_collector_that_never_answers_stalls_neither_logging_nor_shutdown()
    {
        using var hold = new ManualResetEventSlim(false);
        _collector.hold = hold;
        Sdk service = await _folder.RecordingAsync(Settings(batchSize: 1) with { UploadTimeoutSeconds = 60, MaxQueuedBatches = 500 });
        service.LogEvent("gameplay", new AnalyticsParameter("gplay_count", 1L));
        Assert.True(_collector.WaitFor(1, Patience));

        // The collector now sits on the request; the caller's thread must not notice.
        Task logging = Task.Run(() =>
        {
            for (int i = 0; i < 200; i++)
            {
                service.LogEvent("screen_button_tap", new AnalyticsParameter("splash", "Start"));
            }
        });
        Assert.True(await FinishesAsync(logging), "logging waited for the collector");
        Assert.Equal(201, File.ReadAllLines(_folder.DayFile(_folder.clock.Now)).Length);

        Task shutdown = Task.Run(service.Dispose);
        Assert.True(await FinishesAsync(shutdown), "shutting down waited for the collector");
        Assert.False(hold.IsSet);
        Assert.Equal(201, _folder.OutboxFiles().Length);
    }
}
