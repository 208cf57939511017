using System.Diagnostics;

namespace CityCab.Tests.Headless;

/// <summary>
/// Runs the built desktop app as a child process. Windowed runs use the current display, or
/// a private Xvfb server through xvfb-run when there is none.
/// </summary>
internal static class AppProcess
{
    public static string RepoRoot { get; } = FindRepoRoot();

    public static string AppDll
    {
        get
        {
#if DEBUG
            const string configuration = "Debug";
#else
            const string configuration = "Release";
#endif
            string path = Path.Combine(RepoRoot, "src", "CityCab", "bin", configuration, "net10.0", "CityCab.dll");
            if (!File.Exists(path))
            {
                throw new FileNotFoundException($"build the app first ({configuration}): {path}");
            }
            return path;
        }
    }

    public static (int exitCode, string stdout, string stderr) Run(bool needsDisplay, TimeSpan timeout, params string[] args) =>
        Run(needsDisplay, timeout, environment: null, args);

    /// <summary>Runs the app with <paramref name="environment"/> set over the test's own (a null value removes a variable).</summary>
    public static (int exitCode, string stdout, string stderr) Run(bool needsDisplay, TimeSpan timeout,
        IReadOnlyDictionary<string, string?>? environment, params string[] args)
    {
        ProcessStartInfo psi = StartInfo(needsDisplay, environment, args);
        using Process process = Process.Start(psi)!;
        Task<string> stdout = process.StandardOutput.ReadToEndAsync();
        Task<string> stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the app did not finish within {timeout}: {string.Join(' ', args)}");
        }
        process.WaitForExit();
        return (process.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>How the app is started: its arguments, the display and the environment, output redirected.</summary>
    public static ProcessStartInfo StartInfo(bool needsDisplay, IReadOnlyDictionary<string, string?>? environment, params string[] args)
    {
        var psi = new ProcessStartInfo { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // Windowed runs started back to back (and side by side, across the test assemblies) crashed
        // now and then inside Mesa's software renderer at start-up while they shared its on-disk
        // shader cache; with the cache off they did not. The game itself does not depend on it.
        psi.Environment["MESA_SHADER_CACHE_DISABLE"] = "true";
        foreach ((string name, string? value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null)
            {
                psi.Environment.Remove(name);
            }
            else
            {
                psi.Environment[name] = value;
            }
        }
        bool hasDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        if (needsDisplay && !hasDisplay)
        {
            string? xvfbRun = FindOnPath("xvfb-run")
                ?? throw new InvalidOperationException("the windowed test needs a display or xvfb-run (apt-get install xvfb)");
            psi.FileName = xvfbRun;
            foreach (string a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet" })
            {
                psi.ArgumentList.Add(a);
            }
        }
        else
        {
            psi.FileName = "dotnet";
        }
        psi.ArgumentList.Add(AppDll);
        foreach (string a in args)
        {
            psi.ArgumentList.Add(a);
        }
        return psi;
    }

    private static string? FindOnPath(string name)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }

    private static string FindRepoRoot()
    {
        for (string? dir = AppContext.BaseDirectory; dir is not null; dir = Path.GetDirectoryName(dir))
        {
            if (File.Exists(Path.Combine(dir, "CityCab.sln")))
            {
                return dir;
            }
        }
        throw new DirectoryNotFoundException("CityCab.sln not found above the test folder");
    }
}
