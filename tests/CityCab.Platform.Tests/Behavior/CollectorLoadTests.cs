using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.Json;
using CityCab.Platform.AnalyticsService;
using CityCab.Platform.AnalyticsService.Otlp;
using CityCab.Platform.Tests.Support;
using Xunit.Abstractions;
using Sdk = CityCab.Platform.AnalyticsService.AnalyticsService;

namespace CityCab.Platform.Tests.Behavior;

/// <summary>
/// Many players at once, each with a data folder of its own, against one collector that now and
/// then answers 503, drops the connection or breaks off its answer: every event arrives at least once, the repeats that
/// at-least-once delivery makes are counted by record id, and memory stays bounded.
/// </summary>
public sealed class CollectorLoadTests(ITestOutputHelper output)
{
    private const int Players = 16;
    private const int EventsEach = 300;
    private static readonly TimeSpan _limit = TimeSpan.FromSeconds(90);

    [Fact]
    public async Task Every_event_of_many_players_arrives_at_least_once_through_a_flaky_collector()
    {
        var random = new Random(1234);
        var arrivals = new ConcurrentDictionary<string, int>(StringComparer.Ordinal);
        int requests = 0, dropped = 0, unavailable = 0;
        using var collector = new FlakyReceiver(request =>
        {
            Interlocked.Increment(ref requests);
            int roll;
            lock (random)
            {
                roll = random.Next(10);
            }
            if (roll == 0)
            {
                Interlocked.Increment(ref unavailable);
                return FlakyReceiver.Answer.Unavailable;
            }
            // A dropped connection after the body was read: the collector has the records, the player does not know.
            foreach (LogRecord record in request.ResourceLogs.SelectMany(r => r.ScopeLogs).SelectMany(s => s.LogRecords))
            {
                arrivals.AddOrUpdate(LoopbackCollector.Received.Id(record), 1, (_, c) => c + 1);
            }
            if (roll == 1)
            {
                Interlocked.Increment(ref dropped);
                return FlakyReceiver.Answer.Drop;
            }
            // Taken, though the answer's body breaks off: the status alone settles the batch.
            return roll == 2 ? FlakyReceiver.Answer.OkCutShort : FlakyReceiver.Answer.Ok;
        });
        var settings = new AnalyticsSettings
        {
            CollectorUrl = collector.url,
            BatchSize = 25,
            FlushIntervalSeconds = 600,
            RetryDelaySeconds = 0.02,
            UploadTimeoutSeconds = 5,
            MaxQueuedBatches = 1000,
        };
        GC.Collect();
        long memoryBefore = GC.GetTotalMemory(forceFullCollection: true);
        var clock = Stopwatch.StartNew();

        string[][] logged = await Task.WhenAll(Enumerable.Range(0, Players).Select(p => Task.Run(() => PlayAsync(p, settings))));

        output.WriteLine($"{Players} players x {EventsEach} events in {clock.Elapsed.TotalSeconds:0.0} s; {requests} requests, {unavailable} answered 503, {dropped} dropped");
        Assert.True(clock.Elapsed < _limit, $"took {clock.Elapsed}");
        string[] all = [.. logged.SelectMany(ids => ids)];
        Assert.Equal(Players * EventsEach, all.Length);
        Assert.All(all, id => Assert.True(arrivals.ContainsKey(id), $"record {id} never arrived"));
        int repeats = arrivals.Values.Sum(c => c - 1);
        output.WriteLine($"repeats by record id: {repeats} ({arrivals.Count(kv => kv.Value > 1)} records arrived more than once)");
        Assert.True(unavailable > 0 && dropped > 0, "the collector never failed: the test proves nothing");
        Assert.True(repeats > 0, "dropped answers must give repeats");
        long growth = GC.GetTotalMemory(forceFullCollection: true) - memoryBefore;
        output.WriteLine($"managed memory after the run: {growth / 1024} KiB more than before");
        Assert.True(growth < 64L << 20, $"memory grew by {growth} bytes");
    }

    /// <summary>One player: logs its events, then flushes until the outbox is empty; returns the ids it logged.</summary>
    private static async Task<string[]> PlayAsync(int player, AnalyticsSettings settings)
    {
        using var folder = new AnalyticsFolder();
        Sdk service = await folder.RecordingAsync(settings);
        for (int i = 0; i < EventsEach; i++)
        {
            service.LogEvent("gameplay", new AnalyticsParameter("gplay_count", (long)i), new AnalyticsParameter("player", (long)player));
        }
        var deadline = Stopwatch.StartNew();
        do
        {
            await service.FlushUploadsAsync().WaitAsync(_limit);
        }
        while ((folder.OutboxFiles().Length > 0 || Directory.GetFiles(folder.outbox, "*.pending").Length > 0) && deadline.Elapsed < _limit);
        string[] ids = [.. File.ReadAllLines(folder.DayFile(folder.clock.Now)).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("id").GetString()!)];
        service.Dispose();
        return ids;
    }
}
