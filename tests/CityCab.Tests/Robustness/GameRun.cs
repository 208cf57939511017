using CityCab.Engine.Preferences;
using CityCab.Tests.Headless;
using Microsoft.Extensions.Logging.Abstractions;

namespace CityCab.Tests.Robustness;

/// <summary>
/// One headless run of the game in a data folder, bounded in time: it ends with the game having
/// run its frames (exit 0) or with a refusal (a non-zero exit and a line on standard error).
/// Nothing from the test's own environment points the run elsewhere.
/// </summary>
internal static class GameRun
{
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(90);

    /// <summary>The variables a run starts without, so that only its data folder counts.</summary>
    public static Dictionary<string, string?> CleanEnvironment() => new()
    {
        ["CITYCAB_DATA_DIR"] = null,
        ["CITYCAB_ANALYTICS_COLLECTOR"] = null,
        ["CITYCAB_ANALYTICS_API_KEY"] = null,
        ["CITYCAB_ANALYTICS_ENABLED"] = null,
    };

    /// <summary>Runs the intro and the menu headless for <paramref name="frames"/> frames (60 a second).</summary>
    public static (int exitCode, string stdout, string stderr) Headless(string dataDir, int frames = 150, Dictionary<string, string?>? environment = null) =>
        AppProcess.Run(needsDisplay: false, Limit, environment ?? CleanEnvironment(),
            "--headless", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", dataDir);

    /// <summary>An integer the store in <paramref name="dataDir"/> holds, read with the game's own store.</summary>
    public static int StoredInt(string dataDir, string key)
    {
        using PreferenceStore store = PreferenceStore.Open(dataDir, NullLogger.Instance);
        return store.GetInt(key);
    }

    /// <summary>A fresh temporary folder for one case; removed by <see cref="IDisposable.Dispose"/>.</summary>
    public sealed class Folder : IDisposable
    {
        private readonly DirectoryInfo _root = Directory.CreateTempSubdirectory("citycab-robust");

        /// <summary>The data folder, not yet created.</summary>
        public string data => Path.Combine(_root.FullName, "data");

        /// <summary>A folder beside the data folder, for what must stay outside it.</summary>
        public string outside
        {
            get
            {
                string path = Path.Combine(_root.FullName, "outside");
                Directory.CreateDirectory(path);
                return path;
            }
        }

        public string root => _root.FullName;

        public void Dispose()
        {
            try
            {
                _root.Delete(recursive: true);
            }
            catch (IOException)
            {
                // A child still closing its files; the temporary folder is cleaned eventually.
            }
        }
    }
}
