using CityCab.Engine.Hosting;

namespace CityCab.Platform.MiniMap;

/// <summary>The icon items of one host that are active and enabled, in the order they became so.</summary>
internal sealed class MiniMapIcons
{
    internal readonly List<MiniMapIconItem> items = [];

    internal static MiniMapIcons For(EngineHost host)
    {
        if (host.GetService<MiniMapIcons>() is { } icons)
        {
            return icons;
        }
        icons = new MiniMapIcons();
        host.SetService(icons);
        return icons;
    }
}
