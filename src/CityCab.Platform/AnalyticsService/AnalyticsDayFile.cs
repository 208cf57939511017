using CityCab.Engine.Storage;
using Microsoft.Extensions.Logging;

namespace CityCab.Platform.AnalyticsService;

/// <summary>
/// Appends records to the file of their local day, one line each, written through to the
/// operating system before <see cref="Append"/> returns. A failed write (a full disk, a removed
/// folder) logs one warning and is otherwise ignored; the next record tries again, and the
/// warning comes back only after a write has succeeded in between. A line cut short by a failure
/// is closed with a line break before the next one, so every other line stays parseable.
/// Not thread-safe: the owner serialises calls.
/// </summary>
internal sealed class AnalyticsDayFile(string folder, ILogger logger) : IDisposable
{
    private FileStream? _stream;
    private DateTime _day;
    private bool _failing;
    private byte[] _line = new byte[512];

    /// <summary>The path of the file the last record went to, or would go to.</summary>
    public string? currentPath { get; private set; }

    /// <summary>Appends <paramref name="record"/> and a line break; false when it could not be written.</summary>
    public bool Append(DateTime localNow, ReadOnlySpan<byte> record)
    {
        try
        {
            FileStream stream = StreamFor(localNow.Date);
            int length = record.Length + 1;
            if (_line.Length < length)
            {
                _line = new byte[Math.Max(length, _line.Length * 2)];
            }
            record.CopyTo(_line);
            _line[record.Length] = (byte)'\n';
            // One write call per line: a reader never sees half a line unless the disk ran out.
            stream.Write(_line, 0, length);
            stream.Flush();
            _failing = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_failing)
            {
                _failing = true;
                AnalyticsServiceLog.RecordWriteFailed(logger, currentPath ?? folder, e.Message);
            }
            Close();
            return false;
        }
    }

    private FileStream StreamFor(DateTime day)
    {
        if (_stream is not null && day == _day)
        {
            return _stream;
        }
        Close();
        _day = day;
        currentPath = Path.Combine(folder, AnalyticsLogFormat.FileNameFor(day));
        // The folder was there at the dependency check; if someone removed it since, bring it back.
        DataFile.CreateFolder(folder);
        bool needsBreak = EndsWithoutLineBreak(currentPath);
        // Unbuffered: each Write goes straight to the system, so Flush has nothing left to lose.
        // Owner-only, and never through a link: a link planted here would have records appended elsewhere.
        _stream = DataFile.Open(currentPath, DataFileAccess.Append);
        if (needsBreak)
        {
            _stream.WriteByte((byte)'\n');
        }
        return _stream;
    }

    private static bool EndsWithoutLineBreak(string path)
    {
        try
        {
            using FileStream read = DataFile.Open(path, DataFileAccess.Read);
            if (!read.CanSeek || read.Length == 0)
            {
                return false;
            }
            read.Seek(-1, SeekOrigin.End);
            return read.ReadByte() != '\n';
        }
        catch (FileNotFoundException)
        {
            return false;
        }
        catch (DirectoryNotFoundException)
        {
            return false;
        }
    }

    private void Close()
    {
        FileStream? stream = _stream;
        _stream = null;
        if (stream is null)
        {
            return;
        }
        try
        {
            stream.Dispose();
        }
        catch (IOException)
        {
            // Nothing is buffered, so nothing is lost by a failing close.
        }
    }

    public void Dispose() => Close();
}
