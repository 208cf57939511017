using CityCab.Engine.Core;
using CityCab.Engine.Scenes;

namespace CityCab.Engine.Hosting;

public partial class EngineHost
{
    // Lookups walk the loaded scenes, active scene first, depth first, active objects only, as
    // an engine's find does. They cost a walk of the scene: call them at set-up, not per frame.

    /// <summary>The first active object with that name, or null. A name with '/' is a path from a top-level object.</summary>
    public GameObject? FindGameObject(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name.Contains('/'))
        {
            return FindByPath(name);
        }
        GameObject? found = null;
        Walk(o =>
        {
            if (o.name == name)
            {
                found = o;
                return true;
            }
            return false;
        });
        return found;
    }

    /// <summary>The first active object with that tag, or null.</summary>
    public GameObject? FindGameObjectWithTag(string tag)
    {
        GameObject? found = null;
        Walk(o =>
        {
            if (o.CompareTag(tag))
            {
                found = o;
                return true;
            }
            return false;
        });
        return found;
    }

    /// <summary>Every active object with that tag.</summary>
    public GameObject[] FindGameObjectsWithTag(string tag)
    {
        var found = new List<GameObject>();
        Walk(o =>
        {
            if (o.CompareTag(tag))
            {
                found.Add(o);
            }
            return false;
        });
        return [.. found];
    }

    /// <summary>The first component of type T on an active object (enabled or not), or null.</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        T? found = null;
        Walk(o =>
        {
            found = o.GetComponent<T>();
            return found is not null;
        });
        return found;
    }

    /// <summary>Every component of type T on active objects.</summary>
    public T[] FindObjectsOfType<T>() where T : class
    {
        var found = new List<T>();
        var scratch = new List<T>();
        Walk(o =>
        {
            o.GetComponents(scratch);
            found.AddRange(scratch);
            return false;
        });
        return [.. found];
    }

    private GameObject? FindByPath(string path)
    {
        string trimmed = path.TrimStart('/');
        int slash = trimmed.IndexOf('/');
        string rootName = slash < 0 ? trimmed : trimmed[..slash];
        foreach (Scene scene in LoadedScenes())
        {
            foreach (GameObject root in scene.rootObjects)
            {
                if (root.name != rootName || !root.activeInHierarchy)
                {
                    continue;
                }
                GameObject? hit = slash < 0 ? root : root.transform.Find(trimmed[(slash + 1)..])?.gameObject;
                if (hit is { activeInHierarchy: true })
                {
                    return hit;
                }
            }
        }
        return null;
    }

    private IEnumerable<Scene> LoadedScenes()
    {
        yield return sceneManager.activeScene;
        yield return sceneManager.persistentScene;
    }

    /// <summary>Visits active objects depth first until the visitor returns true.</summary>
    private void Walk(Func<GameObject, bool> visit)
    {
        foreach (Scene scene in LoadedScenes())
        {
            IReadOnlyList<GameObject> roots = scene.rootObjects;
            for (int i = 0; i < roots.Count; i++)
            {
                if (WalkFrom(roots[i], visit))
                {
                    return;
                }
            }
        }
    }

    private static bool WalkFrom(GameObject obj, Func<GameObject, bool> visit)
    {
        if (!obj.activeSelf || obj.destroyed)
        {
            return false;
        }
        if (visit(obj))
        {
            return true;
        }
        Transform t = obj.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            if (WalkFrom(t.GetChild(i).gameObject, visit))
            {
                return true;
            }
        }
        return false;
    }
}
