using CityCab.Engine.Core;
using CityCab.Engine.Rendering;
using CityCab.Engine.Scenes;
using CityCab.Engine.Text;

namespace CityCab.Engine.UI.Adaptive.Layouts;

/// <summary>
/// Turns the names a layout file stores back into the scene's things: objects by path, and
/// sprites, fonts and materials by the name of one that a graphic of the scene uses. The name
/// index is built on first need, once per load.
/// </summary>
internal sealed class LayoutReferences(Scene scene)
{
    private Dictionary<(Type, string), object>? _assets;

    public object? Resolve(Type type, string name)
    {
        if (type == typeof(Transform) || type == typeof(RectTransform))
        {
            Transform? t = LayoutPaths.Find(scene, name);
            return type == typeof(RectTransform) ? t as RectTransform : t;
        }
        if (type == typeof(Scrollbar))
        {
            return LayoutPaths.Find(scene, name)?.GetComponent<Scrollbar>();
        }
        _assets ??= IndexAssets();
        return _assets.GetValueOrDefault((type, name));
    }

    private Dictionary<(Type, string), object> IndexAssets()
    {
        var index = new Dictionary<(Type, string), object>();
        void Add(Type t, string? name, object? asset)
        {
            if (asset is not null && !string.IsNullOrEmpty(name))
            {
                index.TryAdd((t, name), asset);
            }
        }
        foreach (GameObject root in scene.rootObjects)
        {
            foreach (Graphic g in root.GetComponentsInChildren<Graphic>(includeInactive: true))
            {
                Add(typeof(Material), g.material?.name, g.material);
                if (g is Image image)
                {
                    Add(typeof(Sprite), image.sprite?.name, image.sprite);
                }
                else if (g is CityCab.Engine.UI.Text text)
                {
                    Add(typeof(Font), text.font?.name, text.font);
                }
            }
        }
        return index;
    }
}
