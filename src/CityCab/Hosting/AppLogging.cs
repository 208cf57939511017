using CityCab.Logging;
using Microsoft.Extensions.Logging;

namespace CityCab.Hosting;

/// <summary>
/// The development log: every level from debug up into data/logs/citycab.log, warnings and
/// errors also on standard error (standard output stays clean for the benchmark's JSON).
/// </summary>
internal static class AppLogging
{
    /// <summary>
    /// The logger factory. When the log file cannot be used (a link in its place, no room, no
    /// rights) the log goes to standard error only, and <paramref name="fileProblem"/> says why,
    /// for the caller to log as a warning once the factory exists.
    /// </summary>
    public static ILoggerFactory Create(string dataDir, out string? logFile, out string? fileProblem)
    {
        FileLoggerProvider? file = null;
        logFile = null;
        fileProblem = null;
        try
        {
            file = new FileLoggerProvider(Path.Combine(dataDir, "logs", "citycab.log"), LogLevel.Debug);
            logFile = file.path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            fileProblem = e.Message;
        }
        // Built by hand rather than through a service container: that alone took some 70 ms of start-up.
        // Providers added this way are disposed with the factory (the file is closed on exit).
        var factory = new LoggerFactory([], new LoggerFilterOptions { MinLevel = LogLevel.Debug });
        factory.AddProvider(new StandardErrorLoggerProvider());
        if (file is not null)
        {
            factory.AddProvider(file);
        }
        return factory;
    }
}
