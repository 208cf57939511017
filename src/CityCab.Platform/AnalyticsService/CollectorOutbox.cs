using System.Globalization;
using Microsoft.Extensions.Logging;

namespace CityCab.Platform.AnalyticsService;

/// <summary>
/// The bounded queue of batches waiting for the collector, kept as one file per batch in
/// <c>analytics/outbox/</c> so that a batch survives a quit and is retried by the next run.
/// Oldest first. When a batch cannot be saved (a full disk) it waits in memory for this run
/// only. Used only by the upload worker; not thread-safe.
/// </summary>
internal sealed class CollectorOutbox
{
    private const string TempSuffix = ".part";

    private readonly string _folder;
    private readonly int _capacity;
    private readonly ILogger _logger;
    private readonly List<Entry> _entries = [];
    private long _sequence;
    private bool _saveFailing;
    private bool _dropWarned;

    public CollectorOutbox(string folder, int capacity, ILogger logger)
    {
        _folder = folder;
        _capacity = capacity;
        _logger = logger;
        LoadLeftovers();
    }

    public int count => _entries.Count;

    /// <summary>Batches dropped because the queue was full, since the service started.</summary>
    public int dropped { get; private set; }

    /// <summary>Saves a new batch at the end, dropping the oldest ones past the capacity.</summary>
    public void Add(byte[] body)
    {
        string name = string.Create(CultureInfo.InvariantCulture, $"{DateTime.UtcNow:yyyyMMdd'T'HHmmssfff}-{++_sequence:D6}.json");
        string path = Path.Combine(_folder, name);
        string? saved = null;
        try
        {
            Directory.CreateDirectory(_folder);
            // Written aside and renamed, so a quit halfway leaves no cut-short batch to send.
            File.WriteAllBytes(path + TempSuffix, body);
            File.Move(path + TempSuffix, path);
            saved = path;
            _saveFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(path + TempSuffix);
            if (!_saveFailing)
            {
                _saveFailing = true;
                AnalyticsServiceLog.OutboxSaveFailed(_logger, _folder, e.Message);
            }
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
                byte[] body = File.ReadAllBytes(oldest.path!);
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
            files = Directory.GetFiles(_folder, "*.json");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            AnalyticsServiceLog.OutboxUnreadable(_logger, _folder, e.Message);
            return;
        }
        // Names start with the UTC time they were saved at, so name order is age order.
        Array.Sort(files, StringComparer.Ordinal);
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
