using CityCab.Engine.Hosting;
using CityCab.Engine.UI.Adaptive.Layouts;

namespace CityCab.Game.Content.Layouts;

/// <summary>
/// Where the game's layout files live: "&lt;scene&gt;.layout.json" in this folder of the sources,
/// copied beside the game's assemblies at build time.
/// </summary>
public static class GameLayouts
{
    private static readonly string[] _sourceParts = ["src", "CityCab.Game", "Content", "Layouts"];

    /// <summary>The folder the running game reads the files from.</summary>
    public static string folder => Path.Combine(AppContext.BaseDirectory, "Content", "Layouts");

    /// <summary>Loads every scene's layout file from <see cref="folder"/> as the scene is built.</summary>
    public static LayoutStore Install(EngineHost host) => LayoutStore.Install(host, folder);

    /// <summary>
    /// The folder in the source tree the build copies from, when the game runs from a build inside
    /// it (the layout editor saves there too, so an edit survives the next build); null otherwise.
    /// </summary>
    public static string? FindSourceFolder()
    {
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine([dir.FullName, .. _sourceParts]);
            if (Directory.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }
}
