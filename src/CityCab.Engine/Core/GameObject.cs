using CityCab.Engine.Hosting;
using CityCab.Engine.Scenes;

namespace CityCab.Engine.Core;

/// <summary>
/// A named thing in a scene: a tag, an active flag, a <see cref="Transform"/> and a list of
/// components. Create one through a scene, a host or a component (<c>CreateGameObject</c>);
/// it then belongs to that host. Main thread only.
/// </summary>
public sealed class GameObject : EngineObject
{
    /// <summary>The tag of objects that were given none.</summary>
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = [];
    private bool _activeSelf = true;

    internal GameObject(EngineHost host, string name, Transform? transformComponent = null)
    {
        this.host = host;
        this.name = name;
        transform = transformComponent ?? new Transform();
        transform.Attach(this);
        _components.Add(transform);
    }

    public string name { get; set; }

    public string tag { get; set; } = Untagged;

    /// <summary>Marks scenery that never moves; the renderer merges it into few meshes.</summary>
    public bool isStatic { get; set; }

    /// <summary>Render and physics layer, 0..31.</summary>
    public int layer { get; set; }

    public Transform transform { get; private set; }

    /// <summary>The host this object belongs to.</summary>
    public EngineHost host { get; }

    /// <summary>The scene this object is in (the persistent scene once kept across scene changes).</summary>
    public Scene? scene { get; internal set; }

    /// <summary>The object's own active flag.</summary>
    public bool activeSelf => _activeSelf;

    /// <summary>True when this object and all its ancestors are active, and it is not destroyed.</summary>
    public bool activeInHierarchy
    {
        get
        {
            if (destroyed)
            {
                return false;
            }
            for (Transform? t = transform; t is not null; t = t.parent)
            {
                if (!t.gameObject._activeSelf)
                {
                    return false;
                }
            }
            return true;
        }
    }

    /// <summary>The attached components, the transform first.</summary>
    public IReadOnlyList<Component> components => _components;

    /// <summary>
    /// Activates or deactivates the object. Components of objects that become active in the
    /// hierarchy get Awake (first time) and OnEnable; those that stop being active get OnDisable
    /// and their timed sequences end.
    /// </summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value)
        {
            return;
        }
        bool wasActive = activeInHierarchy;
        _activeSelf = value;
        host.lifecycle.HierarchyActivationChanged(this, wasActive);
    }

    public bool CompareTag(string value) => string.Equals(tag, value, StringComparison.Ordinal);

    /// <summary>Adds a component. Awake and OnEnable run now if the object is active (after the build, inside a scene build).</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        AttachComponent(component);
        return component;
    }

    /// <summary>Adds a component of a runtime type that has a public parameterless constructor.</summary>
    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform) || type.IsSubclassOf(typeof(Transform)))
        {
            throw new ArgumentException($"{type.Name} cannot be added as a component", nameof(type));
        }
        var component = (Component)Activator.CreateInstance(type)!;
        AttachComponent(component);
        return component;
    }

    internal void AttachComponent(Component component)
    {
        if (component is Transform)
        {
            throw new InvalidOperationException("an object has exactly one transform");
        }
        component.Attach(this);
        _components.Add(component);
        host.lifecycle.ComponentAdded(component);
    }

    internal void RemoveComponentRaw(Component component) => _components.Remove(component);

    /// <summary>The first component assignable to T, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T match && !_components[i].destroyed)
            {
                return match;
            }
        }
        return null;
    }

    /// <summary>True and the component when one assignable to T is attached.</summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>Every component assignable to T, appended to <paramref name="results"/> (cleared first).</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T match && !_components[i].destroyed)
            {
                results.Add(match);
            }
        }
    }

    /// <summary>Every component assignable to T.</summary>
    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return [.. list];
    }

    /// <summary>The first component of type T here or in descendants, depth first; inactive descendants only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy)
        {
            return null;
        }
        T? own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        for (int i = 0; i < transform.childCount; i++)
        {
            T? found = transform.GetChild(i).gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Every component of type T here and in descendants, depth first.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        CollectInChildren(results, includeInactive);
        return [.. results];
    }

    private void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy)
        {
            return;
        }
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T match && !_components[i].destroyed)
            {
                results.Add(match);
            }
        }
        for (int i = 0; i < transform.childCount; i++)
        {
            transform.GetChild(i).gameObject.CollectInChildren(results, includeInactive);
        }
    }

    /// <summary>The first component of type T here or on an ancestor.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (Transform? t = transform; t is not null; t = t.parent)
        {
            T? found = t.gameObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    internal void SetSceneRecursive(Scene? newScene)
    {
        scene = newScene;
        for (int i = 0; i < transform.childCount; i++)
        {
            transform.GetChild(i).gameObject.SetSceneRecursive(newScene);
        }
    }

    internal void SetActiveRaw(bool value) => _activeSelf = value;

    public override string ToString() => name;
}
