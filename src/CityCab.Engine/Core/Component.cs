using System.Numerics;
using CityCab.Engine.Hosting;
using CityCab.Engine.Scenes;
using CityCab.Engine.Timing;
using Microsoft.Extensions.Logging;

namespace CityCab.Engine.Core;

/// <summary>
/// Base of everything attached to a <see cref="GameObject"/>. A component reaches its host's
/// time, scenes, random generator, clock and log through this class, so many hosts can run
/// side by side. The lifecycle hooks are empty virtual methods; the host calls only those a
/// type overrides (found once per type) and always through its one lifecycle driver.
/// All members are main-thread only.
/// </summary>
public abstract partial class Component : EngineObject
{
    private GameObject? _gameObject;
    private EngineHost? _host;

    /// <summary>The object this component is attached to.</summary>
    public GameObject gameObject => _gameObject ?? ThrowNotAttached<GameObject>();

    /// <summary>The transform of the object this component is attached to.</summary>
    public Transform transform => gameObject.transform;

    /// <summary>The name of the object.</summary>
    public string name
    {
        get => gameObject.name;
        set => gameObject.name = value;
    }

    /// <summary>The tag of the object.</summary>
    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    /// <summary>The host this component runs in.</summary>
    public EngineHost Host => _host ?? ThrowNotAttached<EngineHost>();

    /// <summary>The host's frame time.</summary>
    protected Time Time => Host.time;

    /// <summary>The host's scenes.</summary>
    protected SceneManager SceneManager => Host.sceneManager;

    /// <summary>The host's shared random generator.</summary>
    protected GameRandom Random => Host.random;

    /// <summary>The wall clock (local dates and times).</summary>
    protected IClock Clock => Host.clock;

    /// <summary>The development log, with this component's type as its category.</summary>
    protected ILogger Log => Host.LoggerFor(GetType());

    /// <summary>True while the component takes part in the frame: its object is active in the hierarchy, and for a behaviour, it is enabled.</summary>
    public virtual bool isActiveAndEnabled => _gameObject is { activeInHierarchy: true } && !destroyed;

    internal void Attach(GameObject owner)
    {
        _gameObject = owner;
        _host = owner.host;
    }

    // Kept out of line so the hot getters above stay small enough to inline.
    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    private static T ThrowNotAttached<T>() => throw new InvalidOperationException("component is not attached to an object");

    internal bool IsAttached => _gameObject is not null;

    /// <summary>True when the object has the tag.</summary>
    public bool CompareTag(string value) => gameObject.CompareTag(value);

    /// <summary>The first component of type T on the same object, or null.</summary>
    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    /// <summary>The first component of type T on the object or its active descendants, or null.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>The first component of type T on the object or its ancestors, or null.</summary>
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    /// <summary>Creates a new active object in the active scene.</summary>
    protected GameObject CreateGameObject(string objectName) => Host.CreateGameObject(objectName);

    /// <summary>
    /// Deep-copies <paramref name="original"/> (an object or a component's object) and its
    /// children; references inside the copied hierarchy point at the copies.
    /// The copy is placed in the active scene at the original's local placement, unparented.
    /// </summary>
    protected T Instantiate<T>(T original) where T : EngineObject => Host.Instantiate(original);

    /// <summary>As <see cref="Instantiate{T}(T)"/>, placed at a world position and rotation.</summary>
    protected T Instantiate<T>(T original, Vector3 position, Quaternion rotation) where T : EngineObject =>
        Host.Instantiate(original, position, rotation, null);

    /// <summary>As <see cref="Instantiate{T}(T)"/>, placed at a world position and rotation under a parent.</summary>
    protected T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent) where T : EngineObject =>
        Host.Instantiate(original, position, rotation, parent);

    /// <summary>Destroys an object or a component at the end of this frame.</summary>
    protected void Destroy(EngineObject? target) => Host.Destroy(target);

    /// <summary>Keeps the root of <paramref name="target"/> alive across scene changes.</summary>
    protected void DontDestroyOnLoad(EngineObject target) => Host.DontDestroyOnLoad(target);

    /// <summary>The first active object with that name in any loaded scene, or null.</summary>
    protected GameObject? FindGameObject(string objectName) => Host.FindGameObject(objectName);

    /// <summary>The first active object with that tag, or null.</summary>
    protected GameObject? FindGameObjectWithTag(string tagName) => Host.FindGameObjectWithTag(tagName);

    /// <summary>Every active object with that tag.</summary>
    protected GameObject[] FindGameObjectsWithTag(string tagName) => Host.FindGameObjectsWithTag(tagName);

    /// <summary>The first component of type T on an active object, or null.</summary>
    protected T? FindObjectOfType<T>() where T : class => Host.FindObjectOfType<T>();

    /// <summary>Every component of type T on active objects.</summary>
    protected T[] FindObjectsOfType<T>() where T : class => Host.FindObjectsOfType<T>();

    public override string ToString() => _gameObject is null ? GetType().Name : $"{gameObject.name} ({GetType().Name})";
}
