using System.CommandLine;
using CityCab.Authoring.Analytics;
using CityCab.Authoring.Loading;
using CityCab.Authoring.Sync;
using Spectre.Console;

namespace CityCab.Authoring;

/// <summary>The authoring tool's entry point.</summary>
internal static class Program
{
    private static int Main(string[] args) => Run(args, AnsiConsole.Console, Console.Out, Console.Error);

    /// <summary>
    /// Parses the line and runs its command. A bad line prints the parser's errors and a pointer
    /// to the help, and gives 2; otherwise the command's own exit code.
    /// </summary>
    public static int Run(IReadOnlyList<string> args, IAnsiConsole console, TextWriter output, TextWriter error)
    {
        ParseResult parsed = AuthoringCommandLine.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            foreach (var e in parsed.Errors)
            {
                error.WriteLine($"citycab-authoring: {e.Message}");
            }
            error.WriteLine("Run 'citycab-authoring --help' for the commands and their options.");
            return 2;
        }
        AuthoringCommandLine.Invocation invocation = AuthoringCommandLine.ToInvocation(parsed);
        return invocation switch
        {
            AuthoringCommandLine.Invocation.Summary s => AnalyticsSummaryCommand.Run(s.dataDir, s.day, output, error),
            AuthoringCommandLine.Invocation.SyncList s => SyncCommand.Run(s.request, console, error),
            AuthoringCommandLine.Invocation.BakeLoadingPictures b => BakeLoadingPicturesCommand.Run(b.outDir, output, error),
            _ => parsed.Invoke(new InvocationConfiguration { Output = output, Error = error }),
        };
    }
}
