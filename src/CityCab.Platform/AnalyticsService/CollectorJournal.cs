using System.Globalization;
using CityCab.Engine.Storage;
using Microsoft.Extensions.Logging;

namespace CityCab.Platform.AnalyticsService;

/// <summary>
/// Where records for the collector wait to be cut into batches: each record is appended, as it
/// is logged, to a segment file <c>records-STAMP-SEQ-ID.pending</c> in the outbox folder, so that a
/// crash or a kill loses none of them. A segment holds at most one batch: when it is full it is
/// closed and a new one begins; the batcher turns closed segments into batch files (the batch id
/// is the segment's ID, so a segment found again after a crash becomes the same batch) and
/// deletes them. <see cref="CollectorOutbox"/> turns segments left by an earlier run into batches.
/// Any thread; one lock guards the segments, held for one small file write per record.
/// </summary>
internal sealed class CollectorJournal : IDisposable
{
    public const string Prefix = "records-";
    public const string Suffix = ".pending";

    private readonly string _folder;
    private readonly int _batchSize;
    private readonly int _capacity;
    private readonly ILogger _logger;
    private readonly Lock _gate = new();
    private readonly Queue<Segment> _closed = new();
    private Segment? _open;
    private FileStream? _stream;
    private long _sequence;
    private int _held;
    private bool _writeFailing;
    private bool _fullWarned;
    private byte[] _line = new byte[512];

    public CollectorJournal(string folder, int batchSize, int capacity, ILogger logger)
    {
        _folder = folder;
        _batchSize = batchSize;
        _capacity = capacity;
        _logger = logger;
    }

    /// <summary>When the open segment got its first record (a <see cref="System.Diagnostics.Stopwatch"/> stamp), or null when none is open.</summary>
    public long? openSince
    {
        get
        {
            lock (_gate)
            {
                return _open?.started;
            }
        }
    }

    /// <summary>
    /// Appends one record; true when that opened a segment or closed a full one (the batcher's
    /// clock or its work changed). A record that finds the journal
    /// over its capacity is dropped (logged once). When the file cannot take it (a full disk) the
    /// record still waits in memory for this run.
    /// </summary>
    public bool Append(byte[] record)
    {
        lock (_gate)
        {
            if (_held >= _capacity)
            {
                if (!_fullWarned)
                {
                    _fullWarned = true;
                    AnalyticsServiceLog.UploadBacklogFull(_logger, _capacity);
                }
                return false;
            }
            _fullWarned = false;
            bool opened = _open is null;
            Segment segment = _open ??= NewSegment();
            WriteLine(segment, record);
            segment.records.Add(record);
            _held++;
            if (segment.records.Count < _batchSize)
            {
                return opened;
            }
            CloseOpen();
            return true;
        }
    }

    /// <summary>The closed segments, oldest first, and the open one too when <paramref name="includeOpen"/>. They leave the journal's count; their files stay until the outbox has saved them.</summary>
    public List<Segment> Take(bool includeOpen)
    {
        lock (_gate)
        {
            if (includeOpen && _open is { records.Count: > 0 })
            {
                CloseOpen();
            }
            var taken = new List<Segment>(_closed.Count);
            while (_closed.TryDequeue(out Segment? segment))
            {
                _held -= segment.records.Count;
                taken.Add(segment);
            }
            return taken;
        }
    }

    /// <summary>The name of a segment file, from which the batch's own name and id follow.</summary>
    public static string FileName(string batchName) => Prefix + batchName + Suffix;

    /// <summary>The batch name in a segment file name ("STAMP-SEQ-ID"), or null when it is not one.</summary>
    public static string? BatchName(string fileName) =>
        fileName.StartsWith(Prefix, StringComparison.Ordinal) && fileName.EndsWith(Suffix, StringComparison.Ordinal) && fileName.Length > Prefix.Length + Suffix.Length
            ? fileName[Prefix.Length..^Suffix.Length]
            : null;

    /// <summary>The batch id in a batch name: what follows its last '-'.</summary>
    public static string BatchId(string batchName) => batchName[(batchName.LastIndexOf('-') + 1)..];

    private Segment NewSegment()
    {
        string id = Guid.NewGuid().ToString("N");
        string name = string.Create(CultureInfo.InvariantCulture, $"{DateTime.UtcNow:yyyyMMdd'T'HHmmssfff}-{++_sequence:D6}-{id}");
        return new Segment(name, Path.Combine(_folder, FileName(name)), System.Diagnostics.Stopwatch.GetTimestamp());
    }

    // Under the lock.
    private void WriteLine(Segment segment, byte[] record)
    {
        try
        {
            if (_stream is null)
            {
                DataFile.CreateFolder(_folder);
                _stream = DataFile.Open(segment.path, DataFileAccess.Append);
            }
            int length = record.Length + 1;
            if (_line.Length < length)
            {
                _line = new byte[Math.Max(length, _line.Length * 2)];
            }
            record.CopyTo(_line, 0);
            _line[record.Length] = (byte)'\n';
            // One write call per record: a kill leaves whole lines.
            _stream.Write(_line, 0, length);
            _writeFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_writeFailing)
            {
                _writeFailing = true;
                AnalyticsServiceLog.OutboxSaveFailed(_logger, _folder, e.Message);
            }
            CloseStream();
        }
    }

    // Under the lock.
    private void CloseOpen()
    {
        CloseStream();
        if (_open is { } segment)
        {
            _closed.Enqueue(segment);
            _open = null;
        }
    }

    private void CloseStream()
    {
        try
        {
            _stream?.Dispose();
        }
        catch (IOException)
        {
            // Unbuffered: nothing is lost by a failing close.
        }
        _stream = null;
    }

    public void Dispose()
    {
        lock (_gate)
        {
            CloseStream();
        }
    }

    /// <summary>One batch's worth of records, in the order logged, and the file that keeps them until their batch is saved.</summary>
    internal sealed record Segment(string name, string path, long started)
    {
        public List<byte[]> records { get; } = [];
    }
}
