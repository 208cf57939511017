namespace CityCab.Hosting;

/// <summary>Where the game keeps its data: preferences and logs.</summary>
internal static class DataFolder
{
    public const string EnvironmentVariable = "CITYCAB_DATA_DIR";

    /// <summary>
    /// The folder from the command line, else $CITYCAB_DATA_DIR, else $XDG_DATA_HOME/citycab,
    /// else ~/.local/share/citycab (the platform's local application data elsewhere).
    /// </summary>
    public static string Resolve(string? fromCommandLine, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        if (!string.IsNullOrWhiteSpace(fromCommandLine))
        {
            return Path.GetFullPath(fromCommandLine);
        }
        if (environment(EnvironmentVariable) is { Length: > 0 } fromEnv)
        {
            return Path.GetFullPath(fromEnv);
        }
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            // XDG: a relative XDG_DATA_HOME is invalid and must be ignored.
            if (environment("XDG_DATA_HOME") is { Length: > 0 } xdg && Path.IsPathRooted(xdg))
            {
                return Path.Combine(xdg, "citycab");
            }
            string home = environment("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return Path.Combine(home, ".local", "share", "citycab");
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "CityCab");
    }
}
