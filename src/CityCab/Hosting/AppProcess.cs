using System.Diagnostics;

namespace CityCab.Hosting;

/// <summary>Starting this app again as a child process, for the commands that run it in pieces.</summary>
internal static class AppProcess
{
    /// <summary>
    /// A start for this app with <paramref name="args"/>, its output and errors redirected and no
    /// shell in between. Under "dotnet CityCab.dll" the process is the host, so the app's own file
    /// goes first.
    /// </summary>
    public static ProcessStartInfo StartInfo(params ReadOnlySpan<string> args)
    {
        var start = new ProcessStartInfo
        {
            FileName = Environment.ProcessPath ?? "dotnet",
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (Path.GetFileNameWithoutExtension(start.FileName).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
        {
            start.ArgumentList.Add(typeof(AppProcess).Assembly.Location);
        }
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        return start;
    }
}
