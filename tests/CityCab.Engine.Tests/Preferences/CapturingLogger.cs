/*
 * Formats each message as it is logged and appends it with its level and exception to a list in
 * memory, which tests filter directly or through Errors.
 */
using Microsoft.Extensions.Logging;

namespace CityCab.Engine.Tests.Preferences;

/// <summary>Keeps every log line so a test can check what was reported.</summary>
internal sealed class CapturingLogger : ILogger
{
    public List<(LogLevel Level, string Message, Exception? Exception)> Lines { get; } = [];

    /// <summary>
    /// The query runs anew on each enumeration, so it also sees lines logged later. Critical counts
    /// as an error here.
    /// </summary>
    public IEnumerable<string> Errors => Lines.Where(l => l.Level >= LogLevel.Error).Select(l => l.Message);

    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

    public bool IsEnabled(LogLevel logLevel) => true;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
        Lines.Add((logLevel, formatter(state, exception), exception));
}
