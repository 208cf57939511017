using CityCab.Engine.Hosting;

namespace CityCab.Engine.Rendering;

/// <summary>
/// The host's graphics quality level and the render settings each level stands for. Levels run
/// from 0 (fastest) to 5 (best), as the quality menus name them; setting a level outside that range
/// clamps it. The backend reads the settings every frame (draw distance, lighting detail) or at
/// window creation (MSAA); the game reads <see cref="trafficDensity"/>. Main thread only; reads cost
/// a table lookup.
/// </summary>
public sealed class QualitySettings
{
    /// <summary>The highest level.</summary>
    public const int MaxLevel = 5;

    private static readonly string[] _names = ["Fastest", "Fast", "Simple", "Good", "Beautiful", "Fantastic"];
    private static readonly float[] _drawDistance = [220f, 280f, 360f, 440f, 520f, 600f];
    private static readonly int[] _msaa = [0, 0, 0, 2, 4, 4];
    private static readonly float[] _traffic = [0.4f, 0.6f, 0.75f, 0.85f, 1f, 1f];

    private int _level = 3;

    /// <summary>The quality settings of <paramref name="host"/>, created on first use at the default level.</summary>
    public static QualitySettings For(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        QualitySettings? found = host.GetService<QualitySettings>();
        if (found is null)
        {
            found = new QualitySettings();
            host.SetService(found);
        }
        return found;
    }

    /// <summary>Raised after <see cref="level"/> changes.</summary>
    public event Action<int>? Changed;

    /// <summary>The level in force, 0 to <see cref="MaxLevel"/>; 3 until someone sets it.</summary>
    public int level
    {
        get => _level;
        set
        {
            int clamped = Math.Clamp(value, 0, MaxLevel);
            if (clamped == _level)
            {
                return;
            }
            _level = clamped;
            Changed?.Invoke(clamped);
        }
    }

    /// <summary>The display names of the levels, index = level.</summary>
    public static IReadOnlyList<string> names => _names;

    /// <summary>How far the camera sees, in world units; fog closes in before it.</summary>
    public float drawDistance => _drawDistance[_level];

    /// <summary>Per-pixel lighting with the sun's specular and the lamp glow; below level 2 plain diffuse.</summary>
    public bool lightingDetail => _level >= 2;

    /// <summary>Multisample anti-aliasing samples (0 = off); taken when the window is created.</summary>
    public int msaaSamples => _msaa[_level];

    /// <summary>Share of the traffic the spawner keeps on the road, 0 to 1.</summary>
    public float trafficDensity => _traffic[_level];
}
