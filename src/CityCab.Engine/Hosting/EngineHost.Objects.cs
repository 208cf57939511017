using System.Numerics;
using CityCab.Engine.Core;
using CityCab.Engine.Scenes;

namespace CityCab.Engine.Hosting;

public partial class EngineHost
{
    /// <summary>Creates an active, top-level object in the active scene.</summary>
    public GameObject CreateGameObject(string name) => CreateGameObjectIn(sceneManager.activeScene, name, null);

    /// <summary>Creates an active object under a parent (or at the top of the active scene).</summary>
    public GameObject CreateGameObject(string name, Transform? parent) =>
        CreateGameObjectIn(parent?.gameObject.scene ?? sceneManager.activeScene, name, parent);

    /// <summary>
    /// Creates an object whose transform is of a special kind (a UI rectangle transform).
    /// </summary>
    public GameObject CreateGameObject<TTransform>(string name, Transform? parent) where TTransform : Transform, new() =>
        CreateGameObjectIn(parent?.gameObject.scene ?? sceneManager.activeScene, name, parent, new TTransform());

    internal GameObject CreateGameObjectIn(Scene scene, string name, Transform? parent, Transform? transformComponent = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        var obj = new GameObject(this, name, transformComponent);
        lifecycle.ComponentAdded(obj.transform);
        if (parent is null)
        {
            scene.AddRoot(obj);
        }
        else
        {
            parent.AttachChildRaw(obj.transform);
            obj.SetSceneRecursive(parent.gameObject.scene);
        }
        return obj;
    }

    /// <summary>Puts an object that lost its parent at the top of the scene it was in, or of the active scene.</summary>
    internal void AddRootToActiveOrOwnScene(GameObject obj)
    {
        Scene target = obj.scene is { isLoaded: true } own ? own : sceneManager.activeScene;
        target.AddRoot(obj);
    }

    /// <summary>
    /// Deep-copies an object (or the object of a component) with its children. Each component
    /// is a new instance whose fields are copied: references to objects and components inside
    /// the copied hierarchy point at their copies, others stay as they are; lists, arrays and
    /// [Serializable] data classes are copied element by element under the same rule. The copy
    /// goes to the active scene, unparented, named like the original with " (Clone)" appended;
    /// its Awake runs after the whole copy is built. Returns the copy of <paramref name="original"/>.
    /// </summary>
    public T Instantiate<T>(T original) where T : EngineObject => Instantiate(original, null, null, null);

    /// <summary>As <see cref="Instantiate{T}(T)"/>, at a world position and rotation, under a parent.</summary>
    public T Instantiate<T>(T original, Vector3? position, Quaternion? rotation, Transform? parent) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.destroyed)
        {
            throw new ArgumentException("cannot instantiate a destroyed object", nameof(original));
        }
        GameObject source = original switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => throw new ArgumentException("only objects and components can be instantiated", nameof(original)),
        };
        lifecycle.BeginBatch();
        try
        {
            var cloner = new Instantiator(this);
            GameObject copy = cloner.Copy(source, parent?.gameObject.scene ?? sceneManager.activeScene);
            copy.name = source.name + " (Clone)";
            if (parent is not null)
            {
                copy.transform.SetParent(parent, worldPositionStays: false);
            }
            if (position is { } p)
            {
                copy.transform.position = p;
            }
            if (rotation is { } r)
            {
                copy.transform.rotation = r;
            }
            return original is GameObject ? (T)(EngineObject)copy : (T)(EngineObject)cloner.Map((Component)(EngineObject)original);
        }
        finally
        {
            lifecycle.EndBatch();
        }
    }

    /// <summary>Destroys an object (with its children) or a component at the end of this frame. Null or already destroyed: nothing.</summary>
    public void Destroy(EngineObject? target)
    {
        if (target is null)
        {
            return;
        }
        lifecycle.QueueDestroy(target);
    }

    /// <summary>Destroys at once, outside the frame order: for tools and tests.</summary>
    public void DestroyImmediate(EngineObject? target)
    {
        if (target is null)
        {
            return;
        }
        if (target is Transform)
        {
            throw new InvalidOperationException("a transform cannot be destroyed; destroy its game object");
        }
        lifecycle.DestroyNow(target);
    }

    /// <summary>Moves the top-level object of <paramref name="target"/> to the persistent scene, which survives scene switches.</summary>
    public void DontDestroyOnLoad(EngineObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        GameObject obj = target is Component c ? c.gameObject : (GameObject)target;
        GameObject root = obj.transform.root.gameObject;
        root.scene?.RemoveRoot(root);
        sceneManager.persistentScene.AddRoot(root);
    }

    /// <summary>Destroys every object of a scene now, OnDisable and OnDestroy included; its sequences end.</summary>
    internal void UnloadScene(Scene scene)
    {
        IReadOnlyList<GameObject> roots = scene.rootObjects;
        while (roots.Count > 0)
        {
            lifecycle.DestroyNow(roots[^1]);
        }
        scene.isLoaded = scene.isPersistent;
    }
}
