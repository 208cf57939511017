/*
 * Runs the chosen sections in turn on one shared BenchResults, then turns that into JSON, error
 * lines and an exit code.
 */
namespace CityCab.Bench;

/// <summary>
/// `CityCab bench [--section NAME]`: runs the benchmark sections and prints one JSON object on
/// standard output. Keys are fixed names documented in the README.
/// </summary>
internal static class BenchCommand
{
    /// <summary>
    /// Table order is run order, and so the order in which keys first enter the JSON.
    /// </summary>
    private static readonly (string name, Action<BenchResults> run)[] _sections =
    [
        ("engine", EngineBench.Run),
        ("prefs", PrefsBench.Run),
        ("window", WindowBench.Run),
        ("ui", UiBench.Run),
        ("adaptive", AdaptiveBench.Run),
        ("physics", PhysicsBench.Run),
        ("game", GameBench.Run),
        ("startup", StartupBench.Run),
        ("menu", MenuBench.Run),
    ];

    /// <summary>
    /// A null section runs them all; a name must match exactly, case included. Returns 0 when all
    /// checks held, 1 when a section recorded a failure, 2 for an unknown name.
    /// </summary>
    public static int Run(string? section)
    {
        var results = new BenchResults();
        bool any = false;
        foreach (var (name, run) in _sections)
        {
            if (section is null || section == name)
            {
                run(results);
                any = true;
            }
        }
        if (!any)
        {
            Console.Error.WriteLine($"CityCab bench: unknown section '{section}'. Sections: {string.Join(", ", _sections.Select(s => s.name))}");
            return 2;
        }
        // Failures go to standard error after the JSON, so standard output still parses when the
        // exit code is 1.
        Console.WriteLine(results.ToJson());
        foreach (string failure in results.Failures)
        {
            Console.Error.WriteLine($"CityCab bench: {failure}");
        }
        return results.Failures.Count == 0 ? 0 : 1;
    }
}
