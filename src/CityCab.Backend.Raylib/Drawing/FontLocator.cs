using System.ComponentModel;
using System.Diagnostics;

namespace CityCab.Backend.Raylib.Drawing;

/// <summary>
/// Finds TrueType font files through fontconfig's <c>fc-match</c>. The pattern is passed as
/// one argument, never through a shell, and the call is bounded by a short timeout.
/// </summary>
internal static class FontLocator
{
    private static readonly TimeSpan _timeout = TimeSpan.FromSeconds(3);

    /// <summary>
    /// The file fontconfig picks for <paramref name="pattern"/> (for example
    /// <c>sans-serif:style=Bold</c>), or null when fc-match is missing, slow, or names no
    /// readable .ttf/.otf file (the formats raylib can load). Blocks for up to three seconds.
    /// </summary>
    internal static string? Find(string pattern)
    {
        var start = new ProcessStartInfo("fc-match")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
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
            return IsLoadable(path) ? path : null;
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

    private static bool IsLoadable(string path)
    {
        if (path.Length == 0 || !File.Exists(path))
        {
            return false;
        }
        string extension = Path.GetExtension(path);
        return extension.Equals(".ttf", StringComparison.OrdinalIgnoreCase)
            || extension.Equals(".otf", StringComparison.OrdinalIgnoreCase);
    }
}
