using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Extensions.Logging;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace CityCab.Backend.Raylib.Window;

/// <summary>
/// Routes raylib's own log lines into the game's logger. Raylib hands over a printf format and
/// a va_list, which only the C library can expand, so the route exists on Linux (glibc
/// vsnprintf); elsewhere raylib keeps printing to stdout.
/// </summary>
internal static unsafe partial class RaylibTraceLog
{
    private static ILogger? _logger;

    /// <summary>Installs the route before the window opens, so start-up messages are caught too.</summary>
    internal static void Install(ILogger? logger)
    {
        if (logger is null || !OperatingSystem.IsLinux())
        {
            // Without a logger, keep raylib's console output to warnings and worse.
            Rl.SetTraceLogLevel(TraceLogLevel.Warning);
            return;
        }
        _logger = logger;
        Rl.SetTraceLogLevel(TraceLogLevel.Info);
        Rl.SetTraceLogCallback(&OnLog);
    }

    /// <summary>Detaches the logger after the window is closed.</summary>
    internal static void Uninstall()
    {
        if (_logger is null)
        {
            return;
        }
        Rl.SetTraceLogCallback(null);
        _logger = null;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLog(int level, sbyte* format, sbyte* args)
    {
        ILogger? logger = _logger;
        if (logger is null)
        {
            return;
        }
        // Raylib's info lines are start-up chatter (GL versions, texture loads): debug level for us.
        LogLevel mapped = (TraceLogLevel)level switch
        {
            TraceLogLevel.Warning => LogLevel.Warning,
            TraceLogLevel.Error or TraceLogLevel.Fatal => LogLevel.Error,
            TraceLogLevel.Info => LogLevel.Debug,
            _ => LogLevel.Trace,
        };
        if (!logger.IsEnabled(mapped) && !logger.IsEnabled(LogLevel.Debug))
        {
            return;
        }
        const int capacity = 1024;
        byte* buffer = stackalloc byte[capacity];
        int written = VsnPrintf(buffer, capacity, format, args);
        if (written < 0)
        {
            return;
        }
        string text = Encoding.UTF8.GetString(buffer, Math.Min(written, capacity - 1));
        if (mapped == LogLevel.Warning && text.Contains("bigger than expected font size", StringComparison.Ordinal))
        {
            // Tall accented capitals overhang the nominal size; raylib keeps them whole anyway.
            mapped = LogLevel.Debug;
        }
        if (logger.IsEnabled(mapped))
        {
            logger.Log(mapped, "raylib: {Message}", text);
        }
    }

    [LibraryImport("libc", EntryPoint = "vsnprintf")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    private static partial int VsnPrintf(byte* buffer, nuint size, sbyte* format, sbyte* args);
}
