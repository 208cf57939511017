/*
 * Turns log entries of Warning and above into text and writes them to a writer, standard error
 * unless another is passed in. Each logger created here holds its category and the provider; its
 * Log method filters by level, runs the caller's formatter and hands the text to the provider's
 * Write. Write builds the whole entry first and takes the lock only for output. A failing
 * formatter is replaced by a note in the entry, while a failing writer loses the entry.
 */
using System.Globalization;
using System.Text;
using Microsoft.Extensions.Logging;

namespace CityCab.Logging;

/// <summary>
/// Warnings and errors on standard error, one line each ("HH:mm:ss warn: Category[event] message",
/// the exception on the lines after), as the console logger prints them. Built without a service
/// container, which saves tens of milliseconds of start-up before the window opens. Safe from any
/// thread; never throws.
/// </summary>
internal sealed class StandardErrorLoggerProvider(TextWriter? output = null) : ILoggerProvider
{
#pragma warning disable CA2213 // standard error is not this provider's to close
    private readonly TextWriter _output = output ?? Console.Error;
#pragma warning restore CA2213
    /// <summary>
    /// Shared by the loggers of this provider and held over both write and flush, so entries from
    /// two threads cannot mix, not even one with a long exception.
    /// </summary>
    private readonly Lock _gate = new();

    /// <summary>The lowest level written.</summary>
    public const LogLevel Minimum = LogLevel.Warning;

    public ILogger CreateLogger(string categoryName) => new StandardErrorLogger(this, categoryName);

    /// <summary>
    /// Loggers already handed out go on writing after this call, since no state marks the provider
    /// as disposed.
    /// </summary>
    public void Dispose()
    {
    }

    private void Write(LogLevel level, string category, EventId eventId, string message, Exception? exception)
    {
        // The ':' in a time format stands for the culture's separator, so the invariant culture
        // keeps it a colon. The time is local.
        var line = new StringBuilder(128)
            .Append(DateTime.Now.ToString("HH:mm:ss ", CultureInfo.InvariantCulture))
            .Append(Short(level)).Append(": ").Append(category).Append('[').Append(eventId.Id).Append("] ").Append(message);
        if (exception is not null)
        {
            line.AppendLine().Append(exception);
        }
        lock (_gate)
        {
            try
            {
                _output.WriteLine(line.ToString());
                _output.Flush();
            }
#pragma warning disable CA1031 // a logger never throws: a closed or full standard error loses the line
            catch (Exception)
#pragma warning restore CA1031
            {
            }
        }
    }

    private static string Short(LogLevel level) => level switch
    {
        LogLevel.Warning => "warn",
        LogLevel.Error => "fail",
        LogLevel.Critical => "crit",
        LogLevel.Information => "info",
        LogLevel.Debug => "dbug",
        _ => "trce",
    };

    private sealed class StandardErrorLogger(StandardErrorLoggerProvider owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        /// <summary>
        /// None is the highest LogLevel value, so the comparison with Minimum alone would let it
        /// through.
        /// </summary>
        public bool IsEnabled(LogLevel logLevel) => logLevel >= Minimum && logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel))
            {
                return;
            }
            string message;
            try
            {
                message = formatter(state, exception);
            }
#pragma warning disable CA1031 // a logger never throws, even for a faulty message template
            catch (Exception e)
#pragma warning restore CA1031
            {
                message = $"(the message could not be formatted: {e.Message})";
            }
            owner.Write(logLevel, category, eventId, message, exception);
        }
    }
}
