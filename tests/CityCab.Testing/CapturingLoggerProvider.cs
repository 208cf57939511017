/*
 * Collects log entries from the loggers it creates into one thread-safe queue, which tests then
 * read directly or search with Has.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace CityCab.Testing;

/// <summary>Keeps every log line so tests can assert on what was logged.</summary>
public sealed class CapturingLoggerProvider : ILoggerProvider
{
    private readonly ConcurrentQueue<LogLine> _lines = new();

    public IReadOnlyCollection<LogLine> lines => _lines;

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    /// <summary>
    /// The level must match exactly, so an Error does not satisfy a search for Warning; letter case
    /// in the text is ignored.
    /// </summary>
    public bool Has(LogLevel level, string contains) =>
        _lines.Any(l => l.level == level && l.message.Contains(contains, StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// Leaves the queue alone, so lines can still be read after disposal.
    /// </summary>
    public void Dispose()
    {
    }

    public sealed record LogLine(LogLevel level, string category, string message, Exception? exception);

    private sealed class Logger(CapturingLoggerProvider owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        /// <summary>
        /// Filters nothing here; a minimum level set on the logger factory still applies.
        /// </summary>
        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            owner._lines.Enqueue(new LogLine(logLevel, category, formatter(state, exception), exception));
    }
}
