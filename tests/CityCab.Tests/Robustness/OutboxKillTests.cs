/*
 * Kills the game after its first analytics records reach the day files, then checks that the same
 * records are in the outbox and that a second run delivers them. A loopback collector answers 503
 * during the first run and accepts batches in the second, switched by one shared flag. Day files,
 * outbox files and received requests are each reduced to record ids, so the three places can be
 * compared as sets. The first process must have exited before the outbox is read and the second
 * run starts.
 */
using System.Diagnostics;
using System.Net;
using System.Text.Json;
using CityCab.Platform.AnalyticsService;
using CityCab.Platform.AnalyticsService.Otlp;
using CityCab.Testing;
using CityCab.Tests.Headless;

namespace CityCab.Tests.Robustness;

/// <summary>
/// The game killed (SIGKILL) right after it logged its launch events, while the collector is
/// away: every one of them must be in the outbox on disk, and the next run must deliver them.
/// </summary>
public sealed class OutboxKillTests
{
    [Fact]
    public void Events_logged_before_a_kill_are_in_the_outbox_and_the_next_run_sends_them()
    {
        using var folder = new GameRun.Folder();
        using var collector = new LoopbackServer();
        var received = new HashSet<string>();
        // Written by the test and read by the collector's handler on other threads, hence the
        // Volatile calls.
        bool accepting = false;
        collector.Map("/in/v1/logs", async context =>
        {
            // In OTLP over HTTP a 503 is a retryable answer, so the batch counts as undelivered
            // and not as rejected for good.
            if (!Volatile.Read(ref accepting))
            {
                context.Response.StatusCode = (int)HttpStatusCode.ServiceUnavailable;
                context.Response.Close();
                return;
            }
            using var body = new MemoryStream();
            await context.Request.InputStream.CopyToAsync(body);
            // Requests may be handled at the same time and HashSet is not thread-safe. As a set,
            // it also takes a batch sent twice without complaint.
            lock (received)
            {
                received.UnionWith(Ids(ExportLogsServiceRequest.Parser.ParseFrom(body.ToArray())));
            }
            context.Response.StatusCode = 200;
            context.Response.Close();
        });
        Dictionary<string, string?> environment = GameRun.CleanEnvironment();
        environment["CITYCAB_ANALYTICS_COLLECTOR"] = collector.Url("/in");

        // Run 1: killed once its launch burst has been logged (the day file stops growing).
        List<string> logged;
        // No frame count is given, so the game does not end by itself before the kill.
        using (Process game = Process.Start(AppProcess.StartInfo(false, environment, "--headless", "--data-dir", folder.data))!)
        {
            // Both pipes are drained, or the game could block on a full one and stop logging.
            game.StandardOutput.ReadToEndAsync();
            game.StandardError.ReadToEndAsync();
            logged = WaitForQuiet(folder.data, TimeSpan.FromSeconds(60));
            // On Unix this is SIGKILL, which leaves the game no chance to flush or clean up.
            // Waiting for the exit makes sure nothing still writes to the folder when it is read.
            game.Kill();
            game.WaitForExit();
        }
        // An empty or tiny list would let the checks below pass without proving anything.
        Assert.True(logged.Count >= 3, $"only {logged.Count} records were logged");

        HashSet<string> outbox = OutboxRecords(folder.data);
        // A one-way check: the outbox may also hold records logged between the last poll and the
        // kill.
        Assert.All(logged, key => Assert.Contains(key, outbox));

        // Run 2: the collector takes batches now; what run 1 left goes out.
        Volatile.Write(ref accepting, true);
        var (code, _, stderr) = GameRun.Headless(folder.data, frames: 120, environment);
        Assert.True(code == 0, stderr);
        lock (received)
        {
            // The second run may add events of its own, so only the first run's ids are required.
            Assert.All(logged, key => Assert.Contains(key, received));
        }
    }

    /// <summary>The records in the day files once no new one has come for a second.</summary>
    private static List<string> WaitForQuiet(string dataDir, TimeSpan limit)
    {
        // Polls the record count and restarts the quiet period at each change. If the fifth record
        // is seen at 2.0 s and no more come, the first poll past 3.0 s returns all five. An empty
        // result never counts as quiet, so a slow start is waited out until the limit.
        var clock = Stopwatch.StartNew();
        List<string> last = [];
        TimeSpan stableSince = TimeSpan.Zero;
        while (clock.Elapsed < limit)
        {
            List<string> now = DayFileRecords(dataDir);
            if (now.Count != last.Count)
            {
                last = now;
                stableSince = clock.Elapsed;
            }
            else if (now.Count > 0 && clock.Elapsed - stableSince > TimeSpan.FromSeconds(1))
            {
                return now;
            }
            Thread.Sleep(25);
        }
        throw new TimeoutException($"the game logged no quiet burst of records within {limit}");
    }

    private static List<string> DayFileRecords(string dataDir)
    {
        string folder = Path.Combine(dataDir, AnalyticsLogFormat.FolderName);
        // Early polls can come before the game has made the folder.
        if (!Directory.Exists(folder))
        {
            return [];
        }
        return [.. Directory.GetFiles(folder, AnalyticsLogFormat.FilePattern).SelectMany(Lines)];
    }

    private static HashSet<string> OutboxRecords(string dataDir)
    {
        string folder = Path.Combine(dataDir, AnalyticsLogFormat.FolderName, AnalyticsLogFormat.OutboxFolderName);
        var keys = new HashSet<string>();
        foreach (string file in Directory.GetFiles(folder))
        {
            // The outbox holds two forms: .pending files with a JSON record per line, like the day
            // files, and .pb files with a serialized export request. Other files are ignored.
            if (file.EndsWith(".pending", StringComparison.Ordinal))
            {
                keys.UnionWith(Lines(file));
            }
            else if (file.EndsWith(".pb", StringComparison.Ordinal))
            {
                keys.UnionWith(Ids(ExportLogsServiceRequest.Parser.ParseFrom(File.ReadAllBytes(file))));
            }
        }
        return keys;
    }

    private static IEnumerable<string> Lines(string file)
    {
        foreach (string line in File.ReadAllLines(file))
        {
            JsonElement record;
            try
            {
                record = JsonDocument.Parse(line).RootElement;
            }
            catch (JsonException)
            {
                // The last line of a file written at the kill may be cut short.
                continue;
            }
            yield return Key(record);
        }
    }

    /// <summary>
    /// The id here is the value an exported record carries as log.record.uid, which is what makes
    /// the two forms comparable.
    /// </summary>
    private static string Key(JsonElement record) => record.GetProperty("id").GetString()!;

    /// <summary>
    /// Single throws when a record has no uid or more than one, so a malformed export fails the
    /// test.
    /// </summary>
    private static IEnumerable<string> Ids(ExportLogsServiceRequest request) =>
        request.ResourceLogs.SelectMany(r => r.ScopeLogs).SelectMany(s => s.LogRecords)
            .Select(l => l.Attributes.Single(a => a.Key == "log.record.uid").Value.StringValue);
}
