namespace CityCab.Authoring;

/// <summary>
/// Finds the game's data folder the way the game does: <c>--data-dir DIR</c>, else
/// $CITYCAB_DATA_DIR, else $XDG_DATA_HOME/citycab, else ~/.local/share/citycab (the platform's
/// local application data elsewhere). Keep in step with the app's own resolution.
/// </summary>
internal static class DataFolderOption
{
    public const string EnvironmentVariable = "CITYCAB_DATA_DIR";

    public static string Resolve(string? fromCommandLine)
    {
        if (!string.IsNullOrWhiteSpace(fromCommandLine))
        {
            return Path.GetFullPath(fromCommandLine);
        }
        if (Environment.GetEnvironmentVariable(EnvironmentVariable) is { Length: > 0 } fromEnv)
        {
            return Path.GetFullPath(fromEnv);
        }
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            if (Environment.GetEnvironmentVariable("XDG_DATA_HOME") is { Length: > 0 } xdg && Path.IsPathRooted(xdg))
            {
                return Path.Combine(xdg, "citycab");
            }
            string home = Environment.GetEnvironmentVariable("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return Path.Combine(home, ".local", "share", "citycab");
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "CityCab");
    }
}
