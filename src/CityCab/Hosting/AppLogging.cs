using CityCab.Logging;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Console;

namespace CityCab.Hosting;

/// <summary>
/// The development log: every level from debug up into data/logs/citycab.log, warnings and
/// errors also on standard error (standard output stays clean for the benchmark's JSON).
/// </summary>
internal static class AppLogging
{
    public static ILoggerFactory Create(string dataDir, out string? logFile)
    {
        FileLoggerProvider? file = null;
        logFile = null;
        try
        {
            file = new FileLoggerProvider(Path.Combine(dataDir, "logs", "citycab.log"), LogLevel.Debug);
            logFile = file.path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The data folder problem is reported by the preference store with a clear message.
        }
        return LoggerFactory.Create(builder =>
        {
            builder.SetMinimumLevel(LogLevel.Debug);
            builder.AddFilter<ConsoleLoggerProvider>(level => level >= LogLevel.Warning);
            builder.AddSimpleConsole(o =>
            {
                o.SingleLine = true;
                o.TimestampFormat = "HH:mm:ss ";
            });
            builder.Services.Configure<ConsoleLoggerOptions>(o => o.LogToStandardErrorThreshold = LogLevel.Trace);
            if (file is not null)
            {
                builder.AddProvider(file);
            }
        });
    }
}
