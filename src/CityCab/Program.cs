using CityCab.Bench;
using CityCab.Hosting;
using CityCab.PlayAll;

namespace CityCab;

/// <summary>The desktop app's entry point.</summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        AppOptions options = AppOptions.Parse(args);
        if (options.error is not null)
        {
            Console.Error.WriteLine($"CityCab: {options.error}");
            Console.Error.WriteLine(AppOptions.Usage);
            return 2;
        }
        if (options.help)
        {
            Console.WriteLine(AppOptions.Usage);
            return 0;
        }
        if (options.bench)
        {
            return BenchCommand.Run(options.benchSection);
        }
        if (options.playAll)
        {
            return PlayAllCommand.Run(options.levels, options.jobs, Console.Out);
        }
        if (options.playLevel is { } level)
        {
            return PlayLevel.Run(level, options.dataDir, PlayAllCommand.LevelLimitSeconds);
        }
        return GameApp.Run(options);
    }
}
