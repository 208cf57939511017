using CityCab.Engine.Storage;
using Microsoft.Extensions.Logging;

namespace CityCab.Platform.AnalyticsService;

/// <summary>
/// The bounded queue of batches waiting for the collector, kept as one file per batch in
/// <c>analytics/outbox/</c> so that a batch survives a quit and is retried by the next run.
/// Oldest first. When a batch cannot be saved (a full disk) its records stay in their journal
/// segment (<see cref="CollectorJournal"/>), which stands in for the batch file in this run and
/// becomes the same batch in the next. At start, segments left by a run that was killed become
/// batches first. Files are owner-only and never opened through links. Used only by the upload
/// workers under one lock; not thread-safe.
/// </summary>
internal sealed class CollectorOutbox
{
    private const string TempSuffix = ".part";
    private const string BatchSuffix = ".pb";

    // Batches an older version left in its own JSON form ({"records":[...]}): read once, sent as OTLP.
    private const string OlderBatchSuffix = ".json";

    // A batch is at most 500 records of a few hundred bytes; a file far past that is not one.
    private const int MaxBatchBytes = 64 << 20;

    private readonly string _folder;
    private readonly int _capacity;
    private readonly ILogger _logger;
    private readonly OtlpLogsEncoder _encoder;
    private readonly List<Entry> _entries = [];
    private bool _saveFailing;
    private bool _dropWarned;

    public CollectorOutbox(string folder, int capacity, OtlpLogsEncoder encoder, ILogger logger)
    {
        _folder = folder;
        _capacity = capacity;
        _encoder = encoder;
        _logger = logger;
        LoadLeftovers();
    }

    public int count => _entries.Count;

    /// <summary>Batches dropped because the queue was full, since the service started.</summary>
    public int dropped { get; private set; }

    /// <summary>
    /// Saves a new batch (an encoded export request) at the end as <paramref name="batchName"/>.pb, dropping the oldest ones
    /// past the capacity. Once it is saved, the journal segment that held its records is deleted;
    /// when it cannot be saved, the segment stands in for it (and the body waits in memory).
    /// </summary>
    public void Add(byte[] body, string batchName, string? segmentPath)
    {
        string? saved;
        if (TrySave(batchName, body))
        {
            saved = Path.Combine(_folder, batchName + BatchSuffix);
            TryDelete(segmentPath);
        }
        else
        {
            saved = segmentPath;
        }
        _entries.Add(new Entry(saved, body));
        int over = _entries.Count - _capacity;
        if (over > 0)
        {
            for (int i = 0; i < over; i++)
            {
                TryDelete(_entries[i].path);
            }
            _entries.RemoveRange(0, over);
            dropped += over;
            if (!_dropWarned)
            {
                _dropWarned = true;
                AnalyticsServiceLog.OutboxFull(_logger, _capacity);
            }
        }
    }

    /// <summary>The oldest batch's body, read from disk for a batch left by an earlier run; null when it is unreadable (it is then dropped).</summary>
    public byte[]? PeekOldest()
    {
        while (_entries.Count > 0)
        {
            Entry oldest = _entries[0];
            if (oldest.body is not null)
            {
                return oldest.body;
            }
            try
            {
                byte[] body = ReadBody(oldest.path!);
                if (body.Length == 0)
                {
                    RemoveOldest();
                    continue;
                }
                _entries[0] = oldest with { body = body };
                return body;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                AnalyticsServiceLog.OutboxUnreadable(_logger, oldest.path!, e.Message);
                _entries.RemoveAt(0);
            }
        }
        return null;
    }

    /// <summary>Deletes a journal segment that makes no batch.</summary>
    public void Discard(string? segmentPath) => TryDelete(segmentPath);

    /// <summary>Removes the oldest batch (sent, or refused for good).</summary>
    public void RemoveOldest()
    {
        if (_entries.Count == 0)
        {
            return;
        }
        TryDelete(_entries[0].path);
        _entries.RemoveAt(0);
        _dropWarned = false;
    }

    private bool TrySave(string batchName, byte[] body)
    {
        string path = Path.Combine(_folder, batchName + BatchSuffix);
        try
        {
            DataFile.CreateFolder(_folder);
            // Written aside and renamed, so a quit halfway leaves no cut-short batch to send.
            using (FileStream part = DataFile.Open(path + TempSuffix, DataFileAccess.Replace))
            {
                part.Write(body);
            }
            File.Move(path + TempSuffix, path, overwrite: true);
            _saveFailing = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(path + TempSuffix);
            if (!_saveFailing)
            {
                _saveFailing = true;
                AnalyticsServiceLog.OutboxSaveFailed(_logger, _folder, e.Message);
            }
            return false;
        }
    }

    private void LoadLeftovers()
    {
        string[] files;
        try
        {
            if (!Directory.Exists(_folder))
            {
                return;
            }
            foreach (string part in Directory.GetFiles(_folder, "*" + TempSuffix))
            {
                TryDelete(part);
            }
            RecoverSegments();
            files = [.. Directory.GetFiles(_folder, "*" + BatchSuffix), .. Directory.GetFiles(_folder, "*" + OlderBatchSuffix),
                .. Directory.GetFiles(_folder, CollectorJournal.Prefix + "*" + CollectorJournal.Suffix)];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            AnalyticsServiceLog.OutboxUnreadable(_logger, _folder, e.Message);
            return;
        }
        // Batch names start with the UTC time their first record was logged at, so name order is age order.
        Array.Sort(files, (a, b) => string.CompareOrdinal(BatchNameOf(a), BatchNameOf(b)));
        int skip = Math.Max(0, files.Length - _capacity);
        for (int i = 0; i < files.Length; i++)
        {
            if (i < skip)
            {
                TryDelete(files[i]);
                dropped++;
            }
            else
            {
                _entries.Add(new Entry(files[i], null));
            }
        }
        if (skip > 0)
        {
            AnalyticsServiceLog.OutboxFull(_logger, _capacity);
        }
    }

    /// <summary>
    /// Turns the journal segments an earlier run left (it was killed, or could not save them) into
    /// batch files. A segment whose batch was saved before that run ended is only deleted. A line
    /// cut short at the end of a segment is left out. A segment that cannot be saved stays, and
    /// stands in for its batch.
    /// </summary>
    private void RecoverSegments()
    {
        foreach (string segment in Directory.GetFiles(_folder, CollectorJournal.Prefix + "*" + CollectorJournal.Suffix))
        {
            if (CollectorJournal.BatchName(Path.GetFileName(segment)) is not { } name)
            {
                continue;
            }
            if (File.Exists(Path.Combine(_folder, name + BatchSuffix)) || File.Exists(Path.Combine(_folder, name + OlderBatchSuffix)))
            {
                TryDelete(segment);
                continue;
            }
            byte[] body;
            try
            {
                body = ReadBody(segment);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                AnalyticsServiceLog.OutboxUnreadable(_logger, segment, e.Message);
                TryDelete(segment);
                continue;
            }
            if (body.Length == 0)
            {
                TryDelete(segment);
            }
            else if (TrySave(name, body))
            {
                TryDelete(segment);
            }
        }
    }

    /// <summary>A batch file's body, or the request a segment's records (or an older version's batch) make; empty when they hold none.</summary>
    private byte[] ReadBody(string path)
    {
        byte[] bytes = DataFile.ReadCapped(path, MaxBatchBytes) ?? throw new FileNotFoundException($"'{path}' is gone.", path);
        if (CollectorJournal.BatchName(Path.GetFileName(path)) is not null)
        {
            return _encoder.Encode(AnalyticsRecords.Lines(bytes));
        }
        return path.EndsWith(OlderBatchSuffix, StringComparison.Ordinal) ? _encoder.Encode(OlderBatchRecords(bytes)) : bytes;
    }

    private static List<byte[]> OlderBatchRecords(byte[] bytes)
    {
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind == System.Text.Json.JsonValueKind.Object
                && doc.RootElement.TryGetProperty("records", out System.Text.Json.JsonElement records)
                && records.ValueKind == System.Text.Json.JsonValueKind.Array)
            {
                return [.. records.EnumerateArray().Select(r => System.Text.Encoding.UTF8.GetBytes(r.GetRawText()))];
            }
        }
        catch (System.Text.Json.JsonException)
        {
            // Not a batch: nothing in it to send.
        }
        return [];
    }

    private static string BatchNameOf(string path)
    {
        string file = Path.GetFileName(path);
        return CollectorJournal.BatchName(file) ?? Path.GetFileNameWithoutExtension(file);
    }

    private static void TryDelete(string? path)
    {
        if (path is null)
        {
            return;
        }
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A batch that cannot be deleted is sent again by a later run; the collector dedupes by batch id.
        }
    }

    private sealed record Entry(string? path, byte[]? body);
}
