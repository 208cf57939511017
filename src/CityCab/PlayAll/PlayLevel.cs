using System.Globalization;
using CityCab.Engine.Core;
using CityCab.Engine.Hosting;
using CityCab.Engine.Preferences;
using CityCab.Engine.Storage;
using CityCab.Game.Content.Guidance;
using CityCab.Game.Scenes;
using CityCab.Game.Session;
using CityCab.Hosting;
using CityCab.Platform.AnalyticsService;
using Microsoft.Extensions.Logging;

namespace CityCab.PlayAll;

/// <summary>
/// Plays one level with the autopilot, headless and as fast as the machine steps frames (a fixed
/// 1/60 s of game time each): seeds the stored progress (the level, taxi 0, the money), opens the
/// game scene, lets the autopilot drive to the passenger and on to the drop place, and watches the
/// session until the win panel shows, a panel halts it, or the time limit passes. Prints a
/// <see cref="LevelResult"/> line; exit code 0 when won.
/// </summary>
internal static class PlayLevel
{
    public const string GameScene = "PlayArea";
    public const int StartMoney = 1000;
    public const float FrameSeconds = 1f / 60f;

    /// <summary>
    /// Plays the level in <paramref name="dataDirOption"/>, or, when none is given, in a fresh
    /// temporary folder that is removed afterwards. Never the player's own folder: the run writes
    /// its fixed starting values over the stored progress. The folder's lock is taken first, so a
    /// game running in the same folder is never played over.
    /// </summary>
    public static int Run(int level, string? dataDirOption, float limitSeconds)
    {
        string? temporary = dataDirOption is null ? CreateTemporaryFolder() : null;
        string dataDir = temporary ?? Path.GetFullPath(dataDirOption!);
        try
        {
            LevelResult result = RunIn(level, dataDir, limitSeconds);
            Console.WriteLine(result.ToLine());
            return result.won ? 0 : 1;
        }
        finally
        {
            if (temporary is not null)
            {
                TryDelete(temporary);
            }
        }
    }

    private static LevelResult RunIn(int level, string dataDir, float limitSeconds)
    {
        InstanceLock? folderLock;
        try
        {
            folderLock = InstanceLock.TryAcquire(dataDir);
        }
        catch (PreferenceStoreUnavailableException e)
        {
            return new LevelResult(level, -1f, -1f, 0f, 0f, 0, 0, 0f, "no data folder: " + e.Message);
        }
        if (folderLock is null)
        {
            return new LevelResult(level, -1f, -1f, 0f, 0f, 0, 0, 0f, InstanceLock.Refusal(dataDir));
        }
        using InstanceLock held = folderLock;
        using ILoggerFactory loggerFactory = AppLogging.Create(dataDir, out _, out _);
        ILogger logger = loggerFactory.CreateLogger("CityCab.PlayLevel");
        try
        {
            return Play(level, dataDir, limitSeconds, loggerFactory, logger);
        }
        catch (PreferenceStoreUnavailableException e)
        {
            return new LevelResult(level, -1f, -1f, 0f, 0f, 0, 0, 0f, "no data folder: " + e.Message);
        }
    }

    private static string CreateTemporaryFolder()
    {
        string path = Path.Combine(Path.GetTempPath(), "citycab-play-level-" + Guid.NewGuid().ToString("N"));
        DataFile.CreateFolder(path);
        return path;
    }

    private static void TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A temporary folder left behind is harmless.
        }
    }

    private static LevelResult Play(int level, string dataDir, float limitSeconds, ILoggerFactory loggerFactory, ILogger logger)
    {
        using PreferenceStore preferences = PreferenceStore.Open(dataDir, loggerFactory.CreateLogger<PreferenceStore>());
        // Seeded by the level, so that a run of the sweep is repeatable (the traffic, the passenger's looks).
        using var host = new HeadlessHost(new HostOptions { loggerFactory = loggerFactory, culture = CultureInfo.CurrentCulture, randomSeed = 7000 + level });
        host.frameTime = FrameSeconds;
        host.SetService(preferences);
        host.SetService(new AnalyticsService(AppSettings.Load(dataDir, logger).analytics, dataDir, host.clock, loggerFactory));
        SavedState.WriteFirstInstallDefaults(preferences, host.clock, host.culture);
        preferences.SetInt(SavedState.Level, level);
        preferences.SetInt(SavedState.UserTaxi, 0);
        preferences.SetInt(SavedState.TotalMoney, StartMoney);
        preferences.SetInt(SavedState.Mode, 0);

        GameScenes.RegisterAll(host);
        if (!host.sceneManager.IsRegistered(GameScene))
        {
            return new LevelResult(level, -1f, -1f, 0f, 0f, StartMoney, StartMoney, PlayArea.TimerCounter, "no game scene");
        }
        TripGuide guide = TripGuide.Install(host, autopilot: true);
        host.sceneManager.LoadSceneImmediately(GameScene);

        int frames = (int)MathF.Ceiling(limitSeconds / FrameSeconds);
        float pickup = -1f, drop = -1f;
        string outcome = "time limit";
        for (int f = 1; f <= frames; f++)
        {
            host.StepFrames(1);
            float now = f * FrameSeconds;
            if (pickup < 0f && guide.phase == TripPhase.Drop)
            {
                pickup = now;
            }
            PlayArea? area = PlayArea.instance;
            if (area is null)
            {
                continue;
            }
            if (Shown(area.MissionAlert))
            {
                drop = now;
                outcome = "won";
                break;
            }
            if (Shown(area.FuelOverAlert))
            {
                outcome = "out of fuel";
                break;
            }
            if (Shown(area.CarRepairAlert))
            {
                outcome = "repair panel";
                break;
            }
            if (Shown(area.FuelStationsAlert))
            {
                outcome = "fuel station panel";
                break;
            }
        }
        float distance = PlayArea.instance?.PlayerObj?.GetComponent<CarDrive>()?.distance ?? 0f;
        int after = preferences.GetInt(SavedState.TotalMoney);
        logger.LogInformation("Level {Level}: {Outcome} (pick-up {Pickup:0.0} s, drop {Drop:0.0} s, autopilot backed up {Unsticks} times)",
            level, outcome, pickup, drop, guide.pilot?.unstickCount ?? 0);
        return new LevelResult(level, pickup, drop, distance, distance / 150f, StartMoney, after, PlayArea.TimerCounter, outcome);
    }

    private static bool Shown(GameObject? panel) => panel is not null && EngineObject.IsAlive(panel) && panel.activeInHierarchy;
}
