using System.Diagnostics;
using CityCab.Backend.Raylib;
using CityCab.Bench;
using CityCab.Backend.Raylib.Input;
using CityCab.Backend.Raylib.Window;
using CityCab.Engine.Audio;
using CityCab.Engine.Hosting;
using CityCab.Engine.Preferences;
using CityCab.Engine.Rendering;
using CityCab.Engine.UI.Adaptive.Editing;
using CityCab.Engine.UI.Adaptive.Layouts;
using CityCab.Engine.Web;
using CityCab.Game.Content.Guidance;
using CityCab.Game.Content.Layouts;
using CityCab.Game.FrontEnd;
using CityCab.Game.Scenes;
using CityCab.Game.Scenes.PlayArea;
using CityCab.Game.Services;
using CityCab.Game.Session;
using CityCab.Platform.Ads;
using CityCab.Platform.AnalyticsService;
using CityCab.Platform.Links;
using CityCab.Platform.Network;
using CityCab.Showcase;
using Microsoft.Extensions.Logging;

namespace CityCab.Hosting;

/// <summary>Wires the engine host, the stored preferences, the game's scenes and the window, and runs them.</summary>
internal static class GameApp
{
    public static int Run(AppOptions options)
    {
        string dataDir = DataFolder.Resolve(options.dataDir);
        // The folder's lock comes first: a second copy must not open the first one's log or store.
        InstanceLock? instanceLock;
        try
        {
            instanceLock = InstanceLock.TryAcquire(dataDir);
        }
        catch (PreferenceStoreUnavailableException e)
        {
            Console.Error.WriteLine($"CityCab: {e.Message}");
            return 3;
        }
        if (instanceLock is null)
        {
            Console.Error.WriteLine($"CityCab: {InstanceLock.Refusal(dataDir)}");
            return 4;
        }
        using InstanceLock heldLock = instanceLock;
        using ILoggerFactory loggerFactory = AppLogging.Create(dataDir, out string? logFile, out string? logProblem);
        ILogger logger = loggerFactory.CreateLogger("CityCab.App");
        // The store opens on a worker (a fresh one syncs to disk a few times) while the main thread
        // sets up what needs no stored value; it is waited for before anything reads it. The log's
        // first lines go first on that worker: the first line written costs some milliseconds.
        ILogger<PreferenceStore> storeLogger = loggerFactory.CreateLogger<PreferenceStore>();
        Task<PreferenceStore> opening = Task.Run(() =>
        {
            logger.LogInformation("CityCab starting; data folder {DataDir}, log {LogFile}", dataDir, logFile ?? "(console only)");
            if (logProblem is not null)
            {
                logger.LogWarning("The log file cannot be used ({Reason}); the log goes to standard error only", logProblem);
            }
            return PreferenceStore.Open(dataDir, storeLogger);
        });
        // The first screens' sounds and pictures are made while the store, the services and the window open.
        ContentWarmup.Begin(logger);

        using var host = new EngineHost(new HostOptions
        {
            loggerFactory = loggerFactory,
            screenWidth = options.width,
            screenHeight = options.height,
        });
        GameScenes.RegisterAll(host);
        ShowcaseScenes.RegisterAll(host);

        string scene = options.scene ?? GameScenes.FirstScene;
        if (!host.sceneManager.IsRegistered(scene))
        {
            Console.Error.WriteLine($"CityCab: there is no scene '{scene}'. Scenes: {string.Join(", ", host.sceneManager.sceneNames)}");
            CloseUnused(opening);
            return 2;
        }

        if (options.headless)
        {
            if (!TakeStore(opening, host, logger))
            {
                return 3;
            }
            AppServices services = SetUpServices(host, dataDir, options, loggerFactory, logger);
            OpenOverlays(host, options, services);
            return RunHeadless(host, scene, options.frames, logger, services.playerOptions);
        }
        // The window's anti-aliasing is fixed as it opens, from the stored quality, so with a GPU
        // the window waits for the store; without one it opens plain whatever the store says, and
        // need not. Everything else needs no window: the store (when the window does not wait for
        // it), the services, the player's options and the layouts are set up on a worker while the
        // main thread opens the window. The host is touched by the worker alone until it is done.
        bool storeFirst = RaylibWindow.CanMultisample;
        if (storeFirst && !TakeStore(opening, host, logger))
        {
            return 3;
        }
        int msaaSamples = storeFirst ? host.quality.msaaSamples : 0;
        Task<AppServices?> setUp = Task.Run(() => storeFirst || TakeStore(opening, host, logger)
            ? SetUpServices(host, dataDir, options, loggerFactory, logger)
            : null);
        return RunWindow(host, scene, options, msaaSamples, loggerFactory, logger, setUp);
    }

    /// <summary>
    /// Waits for the store to open and gives it to the host with the graphics level stored in it. False, with the reason on the console, when the data folder cannot be used.
    /// </summary>
    private static bool TakeStore(Task<PreferenceStore> opening, EngineHost host, ILogger logger)
    {
        PreferenceStore preferences;
        try
        {
            preferences = opening.GetAwaiter().GetResult();
        }
        catch (PreferenceStoreUnavailableException e)
        {
            // The console gets the plain message; the stack goes to the log file when it can be written.
            logger.LogDebug(e, "The data folder cannot be used");
            Console.Error.WriteLine($"CityCab: {e.Message}");
            return false;
        }
        host.SetService(preferences);
        ApplyStoredQuality(host, preferences);
        return true;
    }

    /// <summary>Waits for a store that will not be used to open, and closes it.</summary>
    private static void CloseUnused(Task<PreferenceStore> opening)
    {
        try
        {
            opening.GetAwaiter().GetResult().Dispose();
        }
        catch (PreferenceStoreUnavailableException)
        {
            // Nothing was opened.
        }
    }

    /// <summary>What the app keeps of its set-up: the player's options, the layouts and the ads.</summary>
    private sealed record AppServices(PlayerOptions playerOptions, LayoutStore layouts, AdMediation ads);

    /// <summary>The settings file, then the host's services and systems (in the order they are disposed on exit), the player's options and the layouts.</summary>
    private static AppServices SetUpServices(EngineHost host, string dataDir, AppOptions options, ILoggerFactory loggerFactory, ILogger logger)
    {
        AppSettings settings = AppSettings.Load(dataDir, logger);
        // A phone's or a tablet's layouts on a desktop monitor: the flag wins over the setting.
        host.screen.dpiOverride = options.dpi ?? settings.dpi;
        // The host disposes its services on exit: the analytics service then closes its file and saves unsent batches.
        host.SetService(new AnalyticsService(settings.analytics, dataDir, host.clock, loggerFactory));
        var ads = new AdMediation(settings.ads, dataDir, host);
        ads.PrepareAdvertiserId();
        host.SetService(ads);
        host.SetService(new NetworkReachabilityProbe(settings.network, loggerFactory.CreateLogger<NetworkReachabilityProbe>()));
        host.SetService(settings.links);
        host.AddSystem(new HttpFetcher(settings.web, loggerFactory.CreateLogger<HttpFetcher>()));
        host.SetService(new LinkOpener(loggerFactory.CreateLogger<LinkOpener>()));
        PlayerOptions playerOptions = GameOptions.For(host);
        LayoutStore layouts = GameLayouts.Install(host);
        host.debugDraw.enabled = options.author;
        // Route line, arrow and taxi recovery in every game scene; the autopilot only when asked for.
        TripGuide.Install(host, options.autopilot);
        if (options.panel is { } panel)
        {
            host.SetService(new PanelPreview(panel));
        }
        return new AppServices(playerOptions, layouts, ads);
    }

    /// <summary>The layout editor or the start-up video, when asked for, before the first scene.</summary>
    private static void OpenOverlays(EngineHost host, AppOptions options, AppServices services)
    {
        if (options.editLayout)
        {
            // Saves go beside the build's copy and into the sources, so an edit outlives the next build.
            services.layouts.saveFolder = GameLayouts.FindSourceFolder();
            LayoutEditor.Open(host);
        }
        else if (options.video)
        {
            // The overlay is the host's, not a scene's: it opens over whatever the first scene shows,
            // and holds it still and silent until it closes.
            StartupVideo.Show(host, services.ads);
        }
    }

    private static int RunWindow(EngineHost host, string scene, AppOptions options, int msaaSamples, ILoggerFactory loggerFactory, ILogger logger,
        Task<AppServices?> setUp)
    {
        RaylibWindow opened;
        try
        {
            opened = new RaylibWindow("CityCab", options.width, options.height, resizable: true, loggerFactory.CreateLogger<RaylibWindow>(), msaaSamples);
        }
        catch (InvalidOperationException e)
        {
            // No display or no OpenGL 3.3 driver: a plain message, not a crash. The host is the
            // worker's until it is done, also on the way out.
            ((IAsyncResult)setUp).AsyncWaitHandle.WaitOne();
            // The console gets the plain message; the stack goes to the log file.
            logger.LogDebug(e, "The window could not be opened");
            Console.Error.WriteLine($"CityCab: {e.Message}");
            return 5;
        }
        catch
        {
            ((IAsyncResult)setUp).AsyncWaitHandle.WaitOne();
            throw;
        }
        using RaylibWindow window = opened;
        if (setUp.GetAwaiter().GetResult() is not { } services)
        {
            // The data folder could not be used; the worker said why.
            return 3;
        }
        PlayerOptions playerOptions = services.playerOptions;
        OpenOverlays(host, options, services);
        // Frames no faster than the monitor shows them (60 where it does not say): an intro or a
        // paused game then does not spin a core, and game time runs the same however light a scene is.
        window.TargetFps = Math.Max(60, window.MonitorRefreshRate);
        using var renderer = new RaylibFrameRenderer(window, loggerFactory.CreateLogger<RaylibFrameRenderer>());
        var windowControl = new RaylibWindowControl(window);
        host.SetService<IWindowControl>(windowControl);
        WindowPlacement.Restore(windowControl, playerOptions, options.sizeGiven);
        DesktopOptions.Apply(host, playerOptions);
        host.AddSystem(new RaylibInputSystem(loggerFactory.CreateLogger<RaylibInputSystem>()));
        host.sceneManager.LoadSceneImmediately(scene);
        var runner = new RaylibRunner(host, window, renderer, logger);
        int? frames = options.frames ?? (options.screenshot is not null ? 3 : null);
        bool marked = !options.firstFrameMark;
        bool soundOpened = false;
        runner.Run(frames, options.screenshot, _ =>
        {
            if (!marked)
            {
                marked = true;
                StartupBench.MarkFirstFrame();
            }
            if (!soundOpened)
            {
                // The sound device opens once the first frame is shown: nothing plays in it, and
                // opening (or failing to find) a device takes some milliseconds. Sources already
                // playing are heard from the next frame on.
                soundOpened = true;
                host.audio.device = new CityCab.Backend.Raylib.Audio.RaylibAudioDevice(loggerFactory.CreateLogger<CityCab.Backend.Raylib.Audio.RaylibAudioDevice>());
            }
        });
        WindowPlacement.Keep(windowControl, playerOptions);
        host.renderer = null;
        return 0;
    }

    /// <summary>
    /// Starts at the graphics option the player chose last time (options 0, 1, 2 are engine levels
    /// 1, 2, 5; never chosen counts as the first-install option), before the window opens, because
    /// anti-aliasing is fixed when it does. An unknown stored option leaves the engine's level alone.
    /// </summary>
    private static void ApplyStoredQuality(EngineHost host, PreferenceStore preferences)
    {
        int option = preferences.GetInt(SavedState.Quality, SavedState.FirstInstallQuality);
        switch (option)
        {
            case 0:
                host.quality.level = 1;
                break;
            case 1:
                host.quality.level = 2;
                break;
            case 2:
                host.quality.level = 5;
                break;
        }
    }

    /// <summary>Runs the game loop without a window at 60 frames a second of real time, until the frame limit or Ctrl+C.</summary>
    private static int RunHeadless(EngineHost host, string scene, int? frames, ILogger logger, PlayerOptions playerOptions)
    {
        DesktopOptions.Apply(host, playerOptions);
        host.sceneManager.LoadSceneImmediately(scene);
        using var cancel = new CancellationTokenSource();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            cancel.Cancel();
        };
        const double frameSeconds = 1.0 / 60.0;
        var clock = Stopwatch.StartNew();
        double next = 0;
        int run = 0;
        while (!cancel.IsCancellationRequested && !host.quitRequested && (frames is null || run < frames))
        {
            host.Step((float)frameSeconds);
            run++;
            next += frameSeconds;
            double wait = next - clock.Elapsed.TotalSeconds;
            if (wait > 0.001)
            {
                Thread.Sleep(TimeSpan.FromSeconds(wait));
            }
        }
        logger.LogInformation("Headless loop ended after {Frames} frames", run);
        return 0;
    }
}
