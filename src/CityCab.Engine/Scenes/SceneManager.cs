using CityCab.Engine.Hosting;
using Microsoft.Extensions.Logging;

namespace CityCab.Engine.Scenes;

/// <summary>
/// A host's scenes: the registry of scene definitions by name, the active scene, and scene
/// switches, which take effect at the end of the frame in which they are asked for.
/// Main thread only.
/// </summary>
public sealed class SceneManager
{
    private readonly EngineHost _host;
    private readonly Dictionary<string, SceneDefinition> _definitions = new(StringComparer.Ordinal);
    private string? _pending;

    internal SceneManager(EngineHost host)
    {
        _host = host;
        persistentScene = new Scene(host, "DontDestroyOnLoad", persistent: true);
        activeScene = new Scene(host, "", persistent: false);
    }

    /// <summary>The scene that new objects go into.</summary>
    public Scene activeScene { get; private set; }

    /// <summary>Objects kept across scene changes.</summary>
    public Scene persistentScene { get; }

    /// <summary>The name of the scene that the end of this frame switches to, if any.</summary>
    public string? pendingScene => _pending;

    /// <summary>Names of the registered scenes.</summary>
    public IEnumerable<string> sceneNames => _definitions.Keys;

    /// <summary>Registers a scene definition under its name (replacing one of the same name).</summary>
    public void Register(SceneDefinition definition)
    {
        ArgumentNullException.ThrowIfNull(definition);
        _definitions[definition.name] = definition;
    }

    /// <summary>Registers a scene built by a delegate.</summary>
    public void Register(string sceneName, Action<Scene> build) => Register(new DelegateScene(sceneName, build));

    public bool IsRegistered(string sceneName) => _definitions.ContainsKey(sceneName);

    /// <summary>
    /// Asks for a switch to the named scene at the end of this frame. An unknown name is
    /// logged as an error and ignored (the name may come from stored data). The last request
    /// of a frame wins.
    /// </summary>
    public bool LoadScene(string sceneName)
    {
        if (sceneName is null || !_definitions.ContainsKey(sceneName))
        {
            _host.logger.LogError("Scene '{Scene}' is not registered and cannot be loaded", sceneName);
            return false;
        }
        _pending = sceneName;
        return true;
    }

    /// <summary>Switches now, outside the frame: for hosts starting up and for tests.</summary>
    public void LoadSceneImmediately(string sceneName)
    {
        if (LoadScene(sceneName))
        {
            ApplyPending();
        }
    }

    /// <summary>Carries out a pending switch: unloads the active scene, then builds the new one.</summary>
    internal void ApplyPending()
    {
        if (_pending is null)
        {
            return;
        }
        SceneDefinition definition = _definitions[_pending];
        _pending = null;

        Scene old = activeScene;
        _host.UnloadScene(old);
        var scene = new Scene(_host, definition.name, persistent: false);
        activeScene = scene;
        _host.lifecycle.BeginBatch();
        try
        {
            definition.Build(scene);
            _host.RaiseSceneBuilt(scene);
        }
        finally
        {
            _host.lifecycle.EndBatch();
        }
        _host.logger.LogInformation("Scene '{Scene}' loaded with {Count} top-level objects", scene.name, scene.rootObjects.Count);
    }

    private sealed class DelegateScene(string sceneName, Action<Scene> build) : SceneDefinition
    {
        public override string name => sceneName;
        public override void Build(Scene scene) => build(scene);
    }
}
