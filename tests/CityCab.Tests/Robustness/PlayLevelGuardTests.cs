using CityCab.Engine.Preferences;
using CityCab.Game.Session;
using CityCab.Tests.Headless;
using Microsoft.Extensions.Logging.Abstractions;

namespace CityCab.Tests.Robustness;

/// <summary>
/// The autopilot runners write fixed starting values (money, taxi, level) into the store they play
/// in. Whatever the command line grows into, they must never play in the player's own folder,
/// even when every variable that names it points there.
/// </summary>
public sealed class PlayLevelGuardTests
{
    [Theory]
    [InlineData("play-level", "3", "--headless")]
    [InlineData("play-all", "--headless", "--levels", "3", "--jobs", "1")]
    public void A_players_folder_with_a_save_survives_the_autopilot_runners(params string[] args)
    {
        using var folder = new GameRun.Folder();
        string home = Path.Combine(folder.root, "home");
        string xdg = Path.Combine(folder.root, "xdg");
        string player = Path.Combine(xdg, "citycab");
        using (PreferenceStore store = PreferenceStore.Open(player, NullLogger.Instance))
        {
            store.SetInt(SavedState.FirstTimeInstall, 1234);
            store.SetInt(SavedState.TotalMoney, 50_000);
            store.SetInt(SavedState.UserTaxi, 2);
            store.SetInt(SavedState.Level, 17);
        }
        string[] before = Listing(player);
        Dictionary<string, string?> environment = GameRun.CleanEnvironment();
        environment["HOME"] = home;
        environment["XDG_DATA_HOME"] = xdg;
        environment["CITYCAB_DATA_DIR"] = player;

        var (code, stdout, stderr) = AppProcess.Run(needsDisplay: false, TimeSpan.FromMinutes(5), environment, args);

        // It played (won or not), somewhere else.
        Assert.True(code is 0 or 1, $"exit {code}\n{stdout}\n{stderr}");
        Assert.Matches(@"(?m)^(LEVEL-RESULT\t3\t|\s*3\s)", stdout);
        Assert.Equal(before, Listing(player));
        using PreferenceStore after = PreferenceStore.Open(player, NullLogger.Instance);
        Assert.Equal(50_000, after.GetInt(SavedState.TotalMoney));
        Assert.Equal(2, after.GetInt(SavedState.UserTaxi));
        Assert.Equal(17, after.GetInt(SavedState.Level));
        Assert.False(Directory.Exists(home), "the runner made a folder under HOME");
    }

    private static string[] Listing(string folder) =>
        [.. Directory.EnumerateFileSystemEntries(folder, "*", SearchOption.AllDirectories)
            .Select(e => Path.GetRelativePath(folder, e) + (File.Exists(e) ? " " + new FileInfo(e).Length : "")).Order(StringComparer.Ordinal)];
}
