using Microsoft.Extensions.Logging;

namespace CityCab.Authoring;

/// <summary>
/// The tool's development log: information and up, one line each, to the error stream, so the
/// tables on standard output stay clean. Control characters (from a spreadsheet's cells, say)
/// are shown as spaces so a line cannot drive the terminal. Never throws.
/// </summary>
internal sealed class ConsoleLog(TextWriter error) : ILogger
{
    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

    public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Information;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        if (!IsEnabled(logLevel))
        {
            return;
        }
        try
        {
            string level = logLevel switch
            {
                LogLevel.Information => "info",
                LogLevel.Warning => "warning",
                _ => "error",
            };
            error.WriteLine($"{level}: {Printable(formatter(state, exception))}");
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or FormatException)
        {
            // A closed stream loses the line, not the sync.
        }
    }

    /// <summary>The text with control characters other than line breaks and tabs shown as spaces.</summary>
    public static string Printable(string text)
    {
        if (!text.Any(c => char.IsControl(c) && c is not ('\n' or '\r' or '\t')))
        {
            return text;
        }
        return new string([.. text.Select(c => char.IsControl(c) && c is not ('\n' or '\r' or '\t') ? ' ' : c)]);
    }
}
