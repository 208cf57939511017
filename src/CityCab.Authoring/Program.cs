namespace CityCab.Authoring;

/// <summary>
/// The authoring tool. Its commands (spreadsheet sync, layout tools) arrive with the features
/// they serve; for now it only tells what it can do.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length == 0 || args[0] is "-h" or "--help")
        {
            Console.WriteLine("Usage: citycab-authoring <command>\n\nNo authoring commands yet.");
            return 0;
        }
        Console.Error.WriteLine($"citycab-authoring: unknown command '{args[0]}'");
        return 2;
    }
}
