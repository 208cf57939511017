using System.Globalization;
using System.Text;
using CityCab.Engine.Storage;
using Microsoft.Extensions.Logging;

namespace CityCab.Logging;

/// <summary>
/// The development log file: one line per entry, appended, each line handed to the system in one
/// write so a crash keeps what led to it. Safe from any thread (the analytics readiness callback
/// logs from a worker). The file is owner-only and never opened through a symbolic link.
/// </summary>
/// <remarks>
/// A logger never throws: a full disk or a failing file must not take the game down from
/// whatever handler happened to log. A line that cannot be written is dropped; the first such
/// failure, and the recovery after it, are told once on standard error.
/// </remarks>
internal sealed class FileLoggerProvider : ILoggerProvider
{
    private readonly FileStream _stream;
    private readonly Lock _gate = new();
    private readonly LogLevel _minimum;
    private readonly TextWriter _problems;
    private byte[] _bytes = new byte[512];
    private bool _failing;
    private bool _disposed;

    /// <summary>Opens (or creates) the file for appending.</summary>
    /// <exception cref="IOException">The file or its folder cannot be opened, or one of them is a link.</exception>
    /// <exception cref="UnauthorizedAccessException">Not allowed.</exception>
    public FileLoggerProvider(string path, LogLevel minimum, TextWriter? problems = null)
    {
        DataFile.CreateFolder(Path.GetDirectoryName(path)!);
        _stream = DataFile.Open(path, DataFileAccess.Append);
        _minimum = minimum;
        _problems = problems ?? Console.Error;
        this.path = path;
    }

    public string path { get; }

    public ILogger CreateLogger(string categoryName) => new FileLogger(this, categoryName);

    private void Write(LogLevel level, string category, string message, Exception? exception)
    {
        var line = new StringBuilder(128)
            .Append(DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture))
            .Append(' ').Append(Short(level)).Append(' ').Append(category).Append(": ").Append(message);
        if (exception is not null)
        {
            line.AppendLine().Append(exception);
        }
        line.Append('\n');
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }
            try
            {
                int length = Encoding.UTF8.GetMaxByteCount(line.Length);
                if (_bytes.Length < length)
                {
                    _bytes = new byte[Math.Max(length, _bytes.Length * 2)];
                }
                int count = 0;
                foreach (ReadOnlyMemory<char> chunk in line.GetChunks())
                {
                    count += Encoding.UTF8.GetBytes(chunk.Span, _bytes.AsSpan(count));
                }
                _stream.Write(_bytes, 0, count);
                if (_failing)
                {
                    _failing = false;
                    Tell($"CityCab: the log file {path} can be written again.");
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ObjectDisposedException)
            {
                if (!_failing)
                {
                    _failing = true;
                    Tell($"CityCab: the log file {path} cannot be written ({e.Message}); log lines are dropped until it can.");
                }
            }
        }
    }

    private void Tell(string text)
    {
        try
        {
            _problems.WriteLine(text);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // Standard error is gone as well; there is nobody left to tell.
        }
    }

    private static string Short(LogLevel level) => level switch
    {
        LogLevel.Trace => "trce",
        LogLevel.Debug => "dbug",
        LogLevel.Information => "info",
        LogLevel.Warning => "warn",
        LogLevel.Error => "fail",
        LogLevel.Critical => "crit",
        _ => "none",
    };

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }
            _disposed = true;
            try
            {
                _stream.Dispose();
            }
            catch (IOException)
            {
                // Nothing is buffered, so nothing is lost by a failing close.
            }
        }
    }

    private sealed class FileLogger(FileLoggerProvider owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= owner._minimum && logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (IsEnabled(logLevel))
            {
                owner.Write(logLevel, category, formatter(state, exception), exception);
            }
        }
    }
}
