using System.Globalization;
using System.Text;
using CityCab.Engine.Core;
using CityCab.Engine.Scenes;

namespace CityCab.Engine.UI.Adaptive.Layouts;

/// <summary>
/// Stable names of scene objects for the layout files: the object names from the scene's top
/// down, joined by '/'. An object that shares its name with a sibling gets its position among
/// those namesakes, "Bar[1]", so both can be told apart (the editor warns about them, since a
/// reordering of the scene's code would swap them). '/', '[' and '\' inside a name are escaped
/// with '\'. Not on a per-frame path.
/// </summary>
public static class LayoutPaths
{
    /// <summary>The path of <paramref name="t"/> within its scene.</summary>
    public static string PathOf(Transform t)
    {
        var parts = new List<string>();
        for (Transform? at = t; at is not null; at = at.parent)
        {
            parts.Add(Segment(at));
        }
        parts.Reverse();
        return string.Join('/', parts);
    }

    /// <summary>True when a sibling (or, at the top, another top-level object) has the same name.</summary>
    public static bool HasNamesakes(Transform t) => Siblings(t).Count(s => s.gameObject.name == t.gameObject.name) > 1;

    /// <summary>The object at <paramref name="path"/> in <paramref name="scene"/>, active or not; null when there is none.</summary>
    public static Transform? Find(Scene scene, string path)
    {
        List<(string name, int index)>? segments = Parse(path);
        if (segments is null || segments.Count == 0)
        {
            return null;
        }
        IEnumerable<Transform> level = scene.rootObjects.Select(o => o.transform);
        Transform? current = null;
        foreach ((string name, int index) in segments)
        {
            current = level.Where(c => c.gameObject.name == name).Skip(index).FirstOrDefault();
            if (current is null)
            {
                return null;
            }
            level = current.children;
        }
        return current;
    }

    private static IEnumerable<Transform> Siblings(Transform t) =>
        t.parent is { } p ? p.children : t.gameObject.scene?.rootObjects.Select(o => o.transform) ?? [t];

    private static string Segment(Transform t)
    {
        string name = Escape(t.gameObject.name);
        if (!HasNamesakes(t))
        {
            return name;
        }
        int index = 0;
        foreach (Transform s in Siblings(t))
        {
            if (s == t)
            {
                break;
            }
            if (s.gameObject.name == t.gameObject.name)
            {
                index++;
            }
        }
        return $"{name}[{index}]";
    }

    private static string Escape(string name)
    {
        if (name.AsSpan().IndexOfAny('/', '[', '\\') < 0)
        {
            return name;
        }
        var b = new StringBuilder(name.Length + 4);
        foreach (char c in name)
        {
            if (c is '/' or '[' or '\\')
            {
                b.Append('\\');
            }
            b.Append(c);
        }
        return b.ToString();
    }

    /// <summary>The (name, namesake index) segments of a path; null when it is malformed.</summary>
    private static List<(string name, int index)>? Parse(string path)
    {
        var segments = new List<(string, int)>();
        var name = new StringBuilder();
        int index = 0;
        bool indexed = false;
        for (int i = 0; i < path.Length; i++)
        {
            char c = path[i];
            if (indexed)
            {
                // After "[n]" only the next segment may follow.
                if (c != '/')
                {
                    return null;
                }
                segments.Add((name.ToString(), index));
                name.Clear();
                (index, indexed) = (0, false);
                continue;
            }
            switch (c)
            {
                case '\\':
                    if (++i >= path.Length)
                    {
                        return null;
                    }
                    name.Append(path[i]);
                    break;
                case '/':
                    segments.Add((name.ToString(), 0));
                    name.Clear();
                    break;
                case '[':
                    int close = path.IndexOf(']', i);
                    if (close < 0 || !int.TryParse(path.AsSpan(i + 1, close - i - 1), NumberStyles.None, CultureInfo.InvariantCulture, out index))
                    {
                        return null;
                    }
                    indexed = true;
                    i = close;
                    break;
                default:
                    name.Append(c);
                    break;
            }
        }
        segments.Add((name.ToString(), indexed ? index : 0));
        return segments;
    }
}
