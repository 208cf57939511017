using System.Diagnostics;

namespace CityCab.Hosting;

/// <summary>Starts this same program as a child process with its output captured (the benchmark and play-all run children).</summary>
internal static class SelfProcess
{
    /// <summary>How to start this program with <paramref name="args"/>, standard output and error redirected, no shell.</summary>
    public static ProcessStartInfo StartInfo(IEnumerable<string> args)
    {
        var start = new ProcessStartInfo
        {
            FileName = Environment.ProcessPath ?? "dotnet",
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Under "dotnet CityCab.dll" the process is the host; the app's own file comes first.
        if (Path.GetFileNameWithoutExtension(start.FileName).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
        {
            start.ArgumentList.Add(typeof(SelfProcess).Assembly.Location);
        }
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        return start;
    }
}
