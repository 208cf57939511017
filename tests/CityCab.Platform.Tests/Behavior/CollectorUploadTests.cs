using CityCab.Platform.AnalyticsService;
using CityCab.Platform.Tests.Support;
using Microsoft.Extensions.Logging;
using Sdk = CityCab.Platform.AnalyticsService.AnalyticsService;

namespace CityCab.Platform.Tests.Behavior;

public sealed class CollectorUploadTests : IDisposable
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
        Assert.Equal(("POST", "/collect?token=in-the-path", "application/json; charset=utf-8", "Bearer secret-key-123"),
            (first.method, first.pathAndQuery, first.contentType, first.authorization));
        string[] lines = File.ReadAllLines(_folder.DayFile(_folder.clock.Now));
        Assert.Equal(lines[..2], first.Batch().records);
        Assert.Equal(lines[2..], _collector.received[1].Batch().records);
        Assert.NotEqual(first.Batch().batch, _collector.received[1].Batch().batch);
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

        Assert.Single(_collector.received.Select(r => r.Batch().batch).Distinct());
        Assert.Empty(_folder.OutboxFiles());
        Assert.True(_folder.log.Has(LogLevel.Warning, "cannot be reached (status 503)"));
        Assert.True(_folder.log.Has(LogLevel.Information, "reachable again"));
        Assert.DoesNotContain(_folder.log.lines, l => l.message.Contains("secret-key-123", StringComparison.Ordinal) || l.message.Contains("token=", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(400, false)]
    [InlineData(429, true)]
    [InlineData(500, true)]
    public async Task A_refused_batch_is_dropped_and_an_unavailable_collector_keeps_it(int status, bool kept)
    {
        _collector.status = _ => status;
        Sdk service = await _folder.RecordingAsync(Settings(batchSize: 1) with { RetryDelaySeconds = 300 });
        service.LogEvent("fuel_over", new AnalyticsParameter("fuelempty", "empty"));
        Assert.True(_collector.WaitFor(1, Patience));
        await service.FlushUploadsAsync().WaitAsync(Patience);

        Assert.Equal(kept ? 1 : 0, _folder.OutboxFiles().Length);
    }

    [Fact]
    public async Task A_collector_that_is_down_keeps_a_bounded_queue_on_disk_for_the_next_run()
    {
        string down = $"http://127.0.0.1:{LoopbackCollector.FreePort()}/collect";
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

        string[] lines = File.ReadAllLines(_folder.DayFile(_folder.clock.Now));
        Assert.Equal([lines[2], lines[3]], _collector.received.SelectMany(r => r.Batch().records));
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
