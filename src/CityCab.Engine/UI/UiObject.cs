using CityCab.Engine.Core;
using CityCab.Engine.Hosting;

namespace CityCab.Engine.UI;

/// <summary>Creates UI objects: game objects whose transform is a <see cref="RectTransform"/>.</summary>
public static class UiObject
{
    /// <summary>
    /// Creates an active UI object under <paramref name="parent"/> (or at the top of the active
    /// scene, for a canvas) and returns its rectangle transform, centred on its parent's
    /// rectangle at 100 x 100.
    /// </summary>
    public static RectTransform Create(EngineHost host, string name, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        GameObject obj = host.CreateGameObject<RectTransform>(name, parent);
        return (RectTransform)obj.transform;
    }

    /// <summary>Creates a UI object with one component added, and returns the component.</summary>
    public static T Create<T>(EngineHost host, string name, Transform? parent = null) where T : Component, new() =>
        Create(host, name, parent).gameObject.AddComponent<T>();
}
