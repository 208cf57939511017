/*
 * Parses the command line and hands control to one of the app's modes, whose return value becomes
 * the exit code. The modes are tried in a fixed order and the first match wins: help, bench, empty
 * window, the sweep, one level, and otherwise the game. A line with parse errors ends with 2
 * before any mode starts.
 */
using System.CommandLine;
using CityCab.Bench;
using CityCab.Hosting;
using CityCab.PlayAll;

namespace CityCab;

/// <summary>The desktop app's entry point.</summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        ParseResult parsed = AppCommandLine.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            foreach (var e in parsed.Errors)
            {
                Console.Error.WriteLine($"CityCab: {e.Message}");
            }
            Console.Error.WriteLine("Run 'CityCab --help' for the options.");
            return 2;
        }
        AppOptions options = AppCommandLine.ToOptions(parsed);
        if (parsed.Action is not null && options.help)
        {
            return parsed.Invoke();
        }
        if (options.bench)
        {
            return BenchCommand.Run(options.benchSection);
        }
        if (options.emptyWindow)
        {
            return StartupBench.RunEmptyWindow();
        }
        if (options.playAll)
        {
            return PlayAllCommand.Run(options.levels, options.jobs, Console.Out);
        }
        // Tests for null, not zero, so level 0 is played too.
        if (options.playLevel is { } level)
        {
            return PlayLevel.Run(level, options.dataDir, PlayAllCommand.LevelLimitSeconds);
        }
        return GameApp.Run(options);
    }
}
