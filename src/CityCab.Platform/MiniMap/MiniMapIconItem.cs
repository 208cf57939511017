using CityCab.Engine.Core;
using CityCab.Engine.Hosting;
using CityCab.Engine.Rendering;

namespace CityCab.Platform.MiniMap;

/// <summary>
/// Puts an icon on the mini-map at its object's position while the object is active and the
/// item enabled. Give it an object of its own (a child of the taxi, the passenger, a station),
/// so that hiding the icon hides nothing else. Main thread only.
/// </summary>
public sealed class MiniMapIconItem : Behaviour
{
    public MiniMapIconKind kind = MiniMapIconKind.Other;

    /// <summary>The icon's colour.</summary>
    public Color color = Color.white;

    /// <summary>How the icon is drawn; an arrow points along the object's heading.</summary>
    public MiniMapIconShape shape = MiniMapIconShape.Square;

    /// <summary>Side of the icon on the panel, in panel units.</summary>
    public float size = 12f;

    /// <summary>Stay on the panel's edge when the object is off the map (goals), instead of vanishing (scenery).</summary>
    public bool clampToEdge;

    /// <summary>Turn the icon with its object's heading (the player's taxi).</summary>
    public bool rotateWithObject;

    /// <summary>Hides the icon by deactivating its object.</summary>
    public void Hide() => gameObject.SetActive(false);

    /// <summary>
    /// The first active, enabled icon item in the host's scenes, of <paramref name="ofKind"/> when
    /// given, or null. Allocates nothing.
    /// </summary>
    public static MiniMapIconItem? FindActive(EngineHost host, MiniMapIconKind? ofKind = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        List<MiniMapIconItem> items = MiniMapIcons.For(host).items;
        for (int i = 0; i < items.Count; i++)
        {
            if (ofKind is null || items[i].kind == ofKind)
            {
                return items[i];
            }
        }
        return null;
    }

    protected override void OnEnable() => MiniMapIcons.For(Host).items.Add(this);

    protected override void OnDisable() => MiniMapIcons.For(Host).items.Remove(this);
}
