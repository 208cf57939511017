using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Microsoft.Extensions.Logging;

namespace CityCab.Backend.Raylib.Input;

/// <summary>
/// Hears every mouse-button event of the window, not only the state at each poll. Raylib keeps
/// the buttons as two snapshots per frame, so a press and release that both arrive within one
/// event poll (a quick click on a slow frame) leave no trace there. Raylib links GLFW statically
/// and exports none of it, so the hook finds GLFW's functions through the library file's full
/// symbol table, puts its own mouse-button callback in front of raylib's and always calls raylib's
/// after it, so raylib's own mouse state stays as it was. Linux only; anywhere it cannot be placed
/// the input system keeps reading raylib's polled state. Main thread; one window per process.
/// </summary>
internal static unsafe class GlfwMouseHook
{
    private const string InitWindow = "InitWindow";
    private const string GetCurrentContext = "glfwGetCurrentContext";
    private const string SetMouseButtonCallback = "glfwSetMouseButtonCallback";

    private static ButtonEdgeQueue? _queue;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _previous;
    private static Task<Located>? _locating;

    /// <summary>Where GLFW's two functions are, or why they cannot be used.</summary>
    private readonly record struct Located(nint getCurrentContext, nint setMouseButtonCallback, string? problem);

    /// <summary>
    /// Starts finding GLFW's functions on a worker thread (it reads the process's memory map and
    /// the library file), so that <see cref="Install"/> on the main thread only places the hook.
    /// Call after the window is open; optional, returns at once.
    /// </summary>
    public static void BeginLocating()
    {
        if (OperatingSystem.IsLinux() && _locating is null)
        {
            _locating = Task.Run(Locate);
        }
    }

    /// <summary>
    /// Places the hook on the current window, to feed <paramref name="queue"/> from now on. Call
    /// after the window is open. False, with the reason logged, when it cannot be placed.
    /// </summary>
    public static bool Install(ButtonEdgeQueue queue, ILogger? logger)
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }
        Located where = _locating?.GetAwaiter().GetResult() ?? Locate();
        _locating = null;
        if (where.problem is not null)
        {
            logger?.LogWarning("Quick clicks between frames may be missed: {Problem}", where.problem);
            return false;
        }
        nint window = ((delegate* unmanaged[Cdecl]<nint>)where.getCurrentContext)();
        if (window == 0)
        {
            logger?.LogWarning("Quick clicks between frames may be missed: no window for the mouse hook");
            return false;
        }
        _queue = queue;
        var set = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)where.setMouseButtonCallback;
        _previous = set(window, &OnMouseButton);
        logger?.LogDebug("Mouse hook placed in front of raylib's button callback");
        return true;
    }

    private static Located Locate()
    {
        try
        {
            return TryLocate();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return new Located(0, 0, $"the mouse hook failed ({e.Message})");
        }
    }

    private static Located TryLocate()
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out nint library)
            || !NativeLibrary.TryGetExport(library, InitWindow, out nint initWindow))
        {
            return new Located(0, 0, "raylib's library was not found for the mouse hook");
        }
        string? path = MappedFile(initWindow, out List<(ulong start, ulong end)> ranges);
        Dictionary<string, ulong> symbols = path is null ? [] : ElfSymbolTable.Find(path, [InitWindow, GetCurrentContext, SetMouseButtonCallback]);
        if (!symbols.TryGetValue(InitWindow, out ulong initLinked)
            || !symbols.TryGetValue(GetCurrentContext, out ulong getLinked)
            || !symbols.TryGetValue(SetMouseButtonCallback, out ulong setLinked))
        {
            return new Located(0, 0, $"raylib's library ({path ?? "unknown"}) does not list GLFW's functions");
        }
        // Shared objects load at a page-aligned offset from their link addresses.
        ulong bias = (ulong)initWindow - initLinked;
        ulong getAddress = getLinked + bias;
        ulong setAddress = setLinked + bias;
        if ((bias & 0xFFF) != 0 || !Inside(ranges, getAddress) || !Inside(ranges, setAddress))
        {
            return new Located(0, 0, "GLFW's functions do not lie in raylib's code");
        }
        return new Located((nint)getAddress, (nint)setAddress, null);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        if (_previous is not null)
        {
            _previous(window, button, action, mods);
        }
        // GLFW reports 1 for a press and 0 for a release; a later repeat action would be 2.
        if (action is 0 or 1)
        {
            _queue?.Record(button, action == 1);
        }
    }

    /// <summary>The file mapped at <paramref name="address"/>, with the executable ranges it has.</summary>
    private static string? MappedFile(nint address, out List<(ulong start, ulong end)> ranges)
    {
        ranges = [];
        string[] lines = File.ReadAllLines("/proc/self/maps");
        string? path = null;
        var parsed = new List<(ulong start, ulong end, bool exec, string file)>();
        foreach (string line in lines)
        {
            // start-end perms offset dev inode path
            string[] fields = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (fields.Length < 6)
            {
                continue;
            }
            int dash = fields[0].IndexOf('-', StringComparison.Ordinal);
            if (dash <= 0
                || !ulong.TryParse(fields[0].AsSpan(0, dash), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ulong start)
                || !ulong.TryParse(fields[0].AsSpan(dash + 1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ulong end))
            {
                continue;
            }
            string file = fields[5].Trim();
            bool exec = fields[1].Contains('x', StringComparison.Ordinal);
            parsed.Add((start, end, exec, file));
            if ((ulong)address >= start && (ulong)address < end)
            {
                path = file;
            }
        }
        if (path is null || !path.StartsWith('/'))
        {
            return null;
        }
        foreach ((ulong start, ulong end, bool exec, string file) in parsed)
        {
            if (exec && file == path)
            {
                ranges.Add((start, end));
            }
        }
        return path;
    }

    private static bool Inside(List<(ulong start, ulong end)> ranges, ulong address)
    {
        foreach ((ulong start, ulong end) in ranges)
        {
            if (address >= start && address < end)
            {
                return true;
            }
        }
        return false;
    }
}
