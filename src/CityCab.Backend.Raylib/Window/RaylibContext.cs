namespace CityCab.Backend.Raylib.Window;

/// <summary>
/// Whether the window's GL context is alive. GPU handles die with the context, so owners of
/// GPU resources check this before unloading: disposing a renderer after the window is closed
/// must not call into a dead context.
/// </summary>
internal static class RaylibContext
{
    /// <summary>True between a successful window creation and its close. Main thread only.</summary>
    internal static bool IsOpen { get; private set; }

    /// <summary>Changes every time a window opens, so a handle from an earlier context is recognisably stale.</summary>
    internal static int Generation { get; private set; }

    internal static void Opened()
    {
        IsOpen = true;
        Generation++;
    }

    internal static void Closed() => IsOpen = false;

    /// <summary>True when GPU handles created under <paramref name="generation"/> may still be unloaded.</summary>
    internal static bool IsCurrent(int generation) => IsOpen && generation == Generation;
}
