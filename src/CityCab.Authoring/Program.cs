using CityCab.Authoring.Analytics;
using CityCab.Authoring.Loading;

namespace CityCab.Authoring;

/// <summary>
/// The authoring tool. Its commands arrive with the features they serve.
/// </summary>
internal static class Program
{
    private const string Usage = "Usage: citycab-authoring <command>\n\nCommands:\n  " + AnalyticsSummaryCommand.Usage
        + "\n      Counts the events, parameters and user properties the game recorded in its data folder.\n  "
        + BakeLoadingPicturesCommand.Usage + "\n      Renders the loading screens' city pictures into the game's content (needs a display).";

    private static int Main(string[] args)
    {
        if (args.Length == 0 || args[0] is "-h" or "--help")
        {
            Console.WriteLine(Usage);
            return 0;
        }
        if (args is ["analytics", "summary", ..])
        {
            return AnalyticsSummaryCommand.Run(args[2..], Console.Out, Console.Error);
        }
        if (args is ["loading-pictures", "bake", ..])
        {
            return BakeLoadingPicturesCommand.Run(args[2..], Console.Out, Console.Error);
        }
        Console.Error.WriteLine($"citycab-authoring: unknown command '{string.Join(' ', args.Take(2))}'\n\n{Usage}");
        return 2;
    }
}
