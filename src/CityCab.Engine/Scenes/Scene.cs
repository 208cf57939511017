using CityCab.Engine.Core;
using CityCab.Engine.Hosting;

namespace CityCab.Engine.Scenes;

/// <summary>
/// A loaded scene: a name and its top-level objects in order. The host's persistent scene
/// holds the objects kept across scene changes. Main thread only.
/// </summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = [];

    internal Scene(EngineHost host, string name, bool persistent)
    {
        this.host = host;
        this.name = name;
        isPersistent = persistent;
    }

    public string name { get; }

    public EngineHost host { get; }

    /// <summary>True for the host's scene of objects kept across scene changes.</summary>
    public bool isPersistent { get; }

    /// <summary>False once the scene has been unloaded.</summary>
    public bool isLoaded { get; internal set; } = true;

    /// <summary>The top-level objects, in order. Do not hold on to it across changes.</summary>
    public IReadOnlyList<GameObject> rootObjects => _roots;

    /// <summary>Creates an active, top-level object in this scene.</summary>
    public GameObject CreateGameObject(string objectName) => host.CreateGameObjectIn(this, objectName, null);

    /// <summary>Creates an active object in this scene under a parent (local values kept).</summary>
    public GameObject CreateGameObject(string objectName, Transform? parent) => host.CreateGameObjectIn(this, objectName, parent);

    internal void AddRoot(GameObject obj)
    {
        if (!_roots.Contains(obj))
        {
            _roots.Add(obj);
        }
        obj.SetSceneRecursive(this);
    }

    internal void RemoveRoot(GameObject obj) => _roots.Remove(obj);

    internal int RootIndexOf(GameObject obj) => _roots.IndexOf(obj);

    internal void MoveRoot(GameObject obj, int index)
    {
        if (_roots.Remove(obj))
        {
            _roots.Insert(Math.Clamp(index, 0, _roots.Count), obj);
        }
    }

    public override string ToString() => name;
}
