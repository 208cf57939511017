using CityCab.Engine.Hosting;
using CityCab.Engine.Scenes;
using Microsoft.Extensions.Logging;

namespace CityCab.Engine.UI.Adaptive.Layouts;

/// <summary>
/// Loads each scene's layout file, "&lt;scene&gt;.layout.json" in <see cref="folder"/>, when the
/// scene is built and before its switchers' first pass, so the file's layout shows from the
/// first frame; and saves a scene's switchers back (the layout editor). A scene without a file
/// keeps its built-in layout. A damaged file leaves it too, with one warning. Main thread.
/// </summary>
public sealed class LayoutStore
{
    public const string Extension = ".layout.json";

    // Warnings past this many in one file are counted, not listed.
    private const int MaxWarningLines = 20;

    private readonly EngineHost _host;
    private readonly ILogger _log;

    private LayoutStore(EngineHost host, string folder)
    {
        _host = host;
        this.folder = folder;
        _log = host.LoggerFor(typeof(LayoutStore));
    }

    /// <summary>The folder the files are read from, and saved to.</summary>
    public string folder { get; }

    /// <summary>A second folder that saves also go to (the editor points it at the source tree); null for none.</summary>
    public string? saveFolder { get; set; }

    /// <summary>Creates the store, registers it as the host's service and loads the file of every scene built from now on.</summary>
    public static LayoutStore Install(EngineHost host, string folder)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentException.ThrowIfNullOrEmpty(folder);
        var store = new LayoutStore(host, folder);
        host.SetService(store);
        host.SceneBuilt += store.Load;
        return store;
    }

    /// <summary>The file of a scene in <paramref name="inFolder"/>; null for a name that is not a plain file name.</summary>
    public static string? FileFor(string inFolder, string sceneName)
    {
        if (string.IsNullOrEmpty(sceneName) || sceneName.IndexOfAny(['/', '\\', '\0']) >= 0 || sceneName is "." or "..")
        {
            return null;
        }
        return Path.Combine(inFolder, sceneName + Extension);
    }

    /// <summary>Loads the scene's file when there is one. Never throws; problems are logged as warnings.</summary>
    public void Load(Scene scene)
    {
        string? path = FileFor(folder, scene.name);
        if (path is null || !File.Exists(path))
        {
            return;
        }
        byte[] bytes;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length > LayoutFile.MaxBytes)
            {
                _log.LogWarning("The layout file {Path} is too large to be a layout; the scene keeps its built-in layout", path);
                return;
            }
            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.LogWarning("The layout file {Path} cannot be read ({Reason}); the scene keeps its built-in layout", path, e.Message);
            return;
        }
        var warnings = new List<string>();
        bool loaded;
        try
        {
            loaded = LayoutFile.Apply(bytes, scene, warnings);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or FormatException)
        {
            // Nothing the file holds should get here; if it does, the scene must still open.
            _log.LogWarning(e, "The layout file {Path} could not be applied; part of it may be in use", path);
            return;
        }
        if (!loaded)
        {
            _log.LogWarning("The layout file {Path} is damaged: {Reason}. The scene keeps its built-in layout", path, warnings[0]);
            return;
        }
        for (int i = 0; i < warnings.Count && i < MaxWarningLines; i++)
        {
            _log.LogWarning("In the layout file {Path}: {Problem}", path, warnings[i]);
        }
        if (warnings.Count > MaxWarningLines)
        {
            _log.LogWarning("In the layout file {Path}: {More} more problems", path, warnings.Count - MaxWarningLines);
        }
        _log.LogInformation("Layout {Path} loaded", path);
    }

    /// <summary>
    /// Writes the scene's switchers to its file in <see cref="folder"/>, and in <see cref="saveFolder"/>
    /// too when one is set, replacing each old file in one step. Returns the last path written;
    /// throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when a file
    /// cannot be written.
    /// </summary>
    public string Save(Scene scene)
    {
        byte[] bytes = LayoutFile.Write(scene);
        string path = WriteInto(folder, scene.name, bytes);
        if (saveFolder is { } extra && !string.Equals(Path.GetFullPath(extra), Path.GetFullPath(folder), StringComparison.Ordinal))
        {
            path = WriteInto(extra, scene.name, bytes);
        }
        return path;
    }

    private string WriteInto(string target, string sceneName, byte[] bytes)
    {
        string path = FileFor(target, sceneName) ?? throw new IOException($"the scene name '{sceneName}' cannot name a file");
        Directory.CreateDirectory(target);
        string temp = path + ".tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, path, overwrite: true);
        _log.LogInformation("Layout saved to {Path}", path);
        return path;
    }
}
