using System.Collections.Concurrent;
using System.ComponentModel;
using System.Diagnostics;

namespace CityCab.Engine.Text;

/// <summary>
/// Finds font files through fontconfig's <c>fc-match</c>. The pattern is passed as one argument,
/// never through a shell; each call is bounded by a short timeout and its answer is cached for
/// the process (fonts do not move while the game runs). Thread-safe.
/// </summary>
public static class SystemFonts
{
    private static readonly TimeSpan _timeout = TimeSpan.FromSeconds(3);
    private static readonly ConcurrentDictionary<string, string?> _found = new(StringComparer.Ordinal);

    /// <summary>
    /// The file fontconfig picks for <paramref name="pattern"/> ("sans-serif", "sans-serif:bold"),
    /// or null when fc-match is missing, slow, or names no TrueType/OpenType file. The first call
    /// per pattern blocks for up to three seconds.
    /// </summary>
    public static string? Find(string pattern) => _found.GetOrAdd(pattern, Query);

    private static string? Query(string pattern)
    {
        var start = new ProcessStartInfo("fc-match")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            CreateNoWindow = true,
        };
        start.ArgumentList.Add("-f");
        start.ArgumentList.Add("%{file}");
        start.ArgumentList.Add(pattern);
        try
        {
            using Process? process = Process.Start(start);
            if (process is null)
            {
                return null;
            }
            Task<string> output = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(_timeout))
            {
                process.Kill(entireProcessTree: true);
                return null;
            }
            if (process.ExitCode != 0 || !output.Wait(_timeout))
            {
                return null;
            }
            string path = output.Result.Trim();
            return IsUsable(path) ? path : null;
        }
        catch (Win32Exception)
        {
            // No fontconfig on this system.
            return null;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    private static bool IsUsable(string path)
    {
        if (path.Length == 0 || !File.Exists(path))
        {
            return false;
        }
        string extension = Path.GetExtension(path);
        return extension.Equals(".ttf", StringComparison.OrdinalIgnoreCase)
            || extension.Equals(".otf", StringComparison.OrdinalIgnoreCase)
            || extension.Equals(".ttc", StringComparison.OrdinalIgnoreCase);
    }
}
