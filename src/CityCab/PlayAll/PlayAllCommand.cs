using System.Diagnostics;
using System.Globalization;
using System.Text;
using CityCab.Hosting;

namespace CityCab.PlayAll;

/// <summary>
/// The end-to-end sweep: plays levels (all 21 unless told otherwise) with the autopilot, each in a
/// child process of this app with a data folder of its own (the game keeps process-wide values, so
/// levels cannot share a process), several at a time. Prints the table of results and returns 0
/// only when every level was won. A child that hangs is killed after the level's time limit plus
/// a margin and counts as lost.
/// </summary>
internal static class PlayAllCommand
{
    public const int LevelCount = 21;

    /// <summary>Game time a level may take before it counts as stuck.</summary>
    public const float LevelLimitSeconds = 360f;

    public static int Run(IReadOnlyList<int>? levels, int? jobs, TextWriter output)
    {
        IReadOnlyList<int> todo = levels is { Count: > 0 } ? levels : Enumerable.Range(0, LevelCount).ToArray();
        int parallel = Math.Clamp(jobs ?? Math.Max(1, Environment.ProcessorCount - 1), 1, todo.Count);
        string root = Path.Combine(Path.GetTempPath(), "citycab-play-all-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(root);
        var clock = Stopwatch.StartNew();
        var results = new LevelResult[todo.Count];
        try
        {
            Parallel.For(0, todo.Count, new ParallelOptions { MaxDegreeOfParallelism = parallel },
                i => results[i] = RunChild(todo[i], Path.Combine(root, "level-" + todo[i].ToString(CultureInfo.InvariantCulture))));
        }
        finally
        {
            TryDelete(root);
        }
        PrintTable(results, output);
        int won = results.Count(r => r.won);
        output.WriteLine($"{won} of {results.Length} levels won in {clock.Elapsed.TotalSeconds:0.0} s of real time ({parallel} at a time).");
        return won == results.Length ? 0 : 1;
    }

    private static LevelResult RunChild(int level, string dataDir)
    {
        ProcessStartInfo start = AppProcess.StartInfo("play-level", level.ToString(CultureInfo.InvariantCulture), "--headless", "--data-dir", dataDir);
        var errors = new StringBuilder();
        LevelResult? result = null;
        using var child = new Process { StartInfo = start };
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data is { } line && LevelResult.Parse(line) is { } parsed)
            {
                result = parsed;
            }
        };
        child.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is { } line && errors.Length < 2000)
            {
                errors.AppendLine(line);
            }
        };
        child.Start();
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        // Headless levels run far faster than real time; a child still going after the limit is stuck.
        if (!child.WaitForExit(TimeSpan.FromSeconds(LevelLimitSeconds + 120)))
        {
            child.Kill(entireProcessTree: true);
            child.WaitForExit();
            return new LevelResult(level, -1f, -1f, 0f, 0f, 0, 0, 0f, "hung");
        }
        child.WaitForExit();
        return result ?? new LevelResult(level, -1f, -1f, 0f, 0f, 0, 0, 0f,
            $"exit code {child.ExitCode}: {FirstLine(errors.ToString())}");
    }

    private static void PrintTable(IReadOnlyList<LevelResult> results, TextWriter output)
    {
        output.WriteLine("level  pick-up s  drop s  distance   fare  money before  money after  fuel left  result");
        foreach (LevelResult r in results.OrderBy(r => r.level))
        {
            output.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,5}  {1,9}  {2,6}  {3,8:0}  {4,5:0.00}  {5,12}  {6,11}  {7,9:0.0}  {8}",
                r.level, Seconds(r.pickupSeconds), Seconds(r.dropSeconds), r.distance, r.fare, r.moneyBefore, r.moneyAfter, r.fuelLeft, r.result));
        }
    }

    private static string Seconds(float s) => s < 0f ? "-" : s.ToString("0.0", CultureInfo.InvariantCulture);

    private static string FirstLine(string text)
    {
        string trimmed = text.Trim();
        int end = trimmed.IndexOf('\n');
        return end < 0 ? trimmed : trimmed[..end];
    }

    private static void TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // A temp folder left behind is harmless.
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
