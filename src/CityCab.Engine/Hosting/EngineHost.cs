using System.Globalization;
using CityCab.Engine.Core;
using CityCab.Engine.Gui;
using CityCab.Engine.Input;
using CityCab.Engine.Rendering;
using CityCab.Engine.Scenes;
using CityCab.Engine.Sequences;
using CityCab.Engine.Timing;
using Microsoft.Extensions.Logging;

namespace CityCab.Engine.Hosting;

/// <summary>
/// One running game: its time, scenes, objects, timed sequences, services and frame loop.
/// Nothing here is process-wide, so several hosts can run side by side (tests do).
/// A window backend drives <see cref="Step"/> with real frame times; a headless host with
/// whatever the caller gives. Main thread only: every member must be called from the thread
/// that steps the host.
/// </summary>
public partial class EngineHost : IDisposable
{
    private readonly Dictionary<Type, ILogger> _loggers = [];
    private readonly List<HostSystem> _systems = [];
    private readonly Dictionary<Type, object> _services = [];
    private bool _disposed;

    public EngineHost(HostOptions? options = null)
    {
        this.options = options ?? new HostOptions();
        loggerFactory = this.options.loggerFactory;
        logger = loggerFactory.CreateLogger("CityCab.Engine");
        clock = this.options.clock;
        culture = this.options.culture;
        random = new GameRandom(this.options.randomSeed);
        time = new Time();
        screen = new Screen(this.options.screenWidth, this.options.screenHeight, this.options.screenDpi);
        lifecycle = new LifecycleDriver(this);
        sequences = new SequenceScheduler(this);
        sceneManager = new SceneManager(this);
        rendering = new RenderRegistry();
        gui = new ImmediateGui(screen);
        // Input opens every frame; a window backend swaps in its device-reading subclass.
        _systems.Add(new InputSystem());
    }

    public HostOptions options { get; }
    public Time time { get; }
    public SceneManager sceneManager { get; }
    public GameRandom random { get; }
    public IClock clock { get; }
    public CultureInfo culture { get; }
    public Screen screen { get; }
    public ILoggerFactory loggerFactory { get; }

    /// <summary>The engine's own log category.</summary>
    public ILogger logger { get; }

    /// <summary>What is drawn: enabled renderers, cameras and lights.</summary>
    public RenderRegistry rendering { get; }

    /// <summary>The immediate-mode GUI that OnGUI hooks draw with.</summary>
    public ImmediateGui gui { get; }

    /// <summary>Draws frames; null for a host without a window.</summary>
    public IFrameRenderer? renderer { get; set; }

    /// <summary>True while the application is paused (OnApplicationPause(true) was sent).</summary>
    public bool isPaused { get; private set; }

    /// <summary>Set by <see cref="Quit"/>; the window loop ends when it sees it.</summary>
    public bool quitRequested { get; private set; }

    internal LifecycleDriver lifecycle { get; }
    internal SequenceScheduler sequences { get; }

    /// <summary>Number of timed sequences still running.</summary>
    public int runningSequenceCount => sequences.runningCount;

    /// <summary>A logger whose category is the given type; one per type, kept.</summary>
    public ILogger LoggerFor(Type type)
    {
        if (!_loggers.TryGetValue(type, out ILogger? found))
        {
            found = loggerFactory.CreateLogger(type.FullName ?? type.Name);
            _loggers[type] = found;
        }
        return found;
    }

    /// <summary>
    /// Adds a frame system (physics, UI, audio); they run in the order added. A host has exactly
    /// one <see cref="InputSystem"/>, first in the frame: adding another (a window's device
    /// reader) replaces it in its place, since two would latch input twice a frame.
    /// </summary>
    public T AddSystem<T>(T system) where T : HostSystem
    {
        ArgumentNullException.ThrowIfNull(system);
        if (system is InputSystem)
        {
            int existing = _systems.FindIndex(static s => s is InputSystem);
            if (existing >= 0)
            {
                _systems[existing] = system;
                return system;
            }
        }
        _systems.Add(system);
        return system;
    }

    /// <summary>Adds a system right after input, ahead of every other system (a layer that must see the pointer first).</summary>
    internal T InsertSystemAfterInput<T>(T system) where T : HostSystem
    {
        ArgumentNullException.ThrowIfNull(system);
        int input = _systems.FindIndex(static s => s is InputSystem);
        _systems.Insert(input + 1, system);
        return system;
    }

    /// <summary>The first added system of type T, or null.</summary>
    public T? GetSystem<T>() where T : HostSystem
    {
        foreach (HostSystem s in _systems)
        {
            if (s is T match)
            {
                return match;
            }
        }
        return null;
    }

    /// <summary>Registers a service object (a preference store, a link opener) under its type.</summary>
    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service ?? throw new ArgumentNullException(nameof(service));

    /// <summary>The service registered under T, or null.</summary>
    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out object? s) ? (T)s : null;

    /// <summary>The service registered under T; fails when it is missing (a wiring error).</summary>
    public T RequireService<T>() where T : class =>
        GetService<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} service is registered with this host");

    /// <summary>Asks the window loop to end after this frame.</summary>
    public void Quit() => quitRequested = true;

    /// <summary>Pauses or resumes the application: every active OnApplicationPause hook hears of it.</summary>
    public void SetApplicationPaused(bool paused)
    {
        if (isPaused == paused)
        {
            return;
        }
        isPaused = paused;
        HookList list = lifecycle.lists[HookTable.PauseSlot];
        for (int i = 0; i < list.count; i++)
        {
            Component? c = list[i];
            if (c is null || !c.enabledInFrame)
            {
                continue;
            }
            try
            {
                c.CallOnApplicationPause(paused);
            }
            catch (Exception e) when (Swallow(e, c, "OnApplicationPause"))
            {
            }
        }
        list.Compact();
    }

    /// <summary>Logs a hook's exception; true when the frame should go on (see <see cref="HostOptions.catchExceptions"/>).</summary>
    internal bool Swallow(Exception e, Component? source, string where)
    {
        logger.LogError(e, "{Where} of {Component} failed", where, source?.ToString() ?? "?");
        return options.catchExceptions;
    }

    internal void OnComponentEnabled(Component c)
    {
        if (c is ITrackedComponent tracked)
        {
            tracked.OnTrackedEnable(this);
        }
    }

    internal void OnComponentDisabled(Component c)
    {
        if (c is ITrackedComponent tracked)
        {
            tracked.OnTrackedDisable(this);
        }
    }

    /// <summary>Destroys every scene object, shuts the systems down and releases services.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        UnloadScene(sceneManager.activeScene);
        UnloadScene(sceneManager.persistentScene);
        for (int i = _systems.Count - 1; i >= 0; i--)
        {
            _systems[i].Shutdown(this);
        }
        foreach (object service in _services.Values)
        {
            (service as IDisposable)?.Dispose();
        }
        _services.Clear();
        GC.SuppressFinalize(this);
    }
}
