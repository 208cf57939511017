using System.Numerics;
using CityCab.Engine.Hosting;

namespace CityCab.Engine.Rendering;

/// <summary>
/// The authoring overlay: lines and wire spheres recorded during a frame (Update, LateUpdate)
/// and drawn by the backend over the 3D view, with no depth test. The record starts empty at
/// the beginning of every frame. While <see cref="enabled"/> is false (a normal game run; the
/// app turns it on in authoring mode) the drawing calls record nothing, so callers need not
/// check. Main thread only; recording allocates nothing once the lists have grown to a frame's size.
/// </summary>
public sealed class DebugDraw : HostSystem
{
    private readonly List<DebugLine> _lines = [];
    private readonly List<DebugSphere> _spheres = [];

    /// <summary>The authoring overlay of <paramref name="host"/>, created on first use (off until enabled).</summary>
    public static DebugDraw For(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.GetSystem<DebugDraw>() ?? host.AddSystem(new DebugDraw());
    }

    /// <summary>Whether the overlay is shown and recorded.</summary>
    public bool enabled { get; set; }

    /// <summary>The colour of what is drawn next. White at the start of each frame.</summary>
    public Color color { get; set; } = Color.white;

    /// <summary>This frame's lines, in the order drawn.</summary>
    public IReadOnlyList<DebugLine> lines => _lines;

    /// <summary>This frame's wire spheres, in the order drawn.</summary>
    public IReadOnlyList<DebugSphere> spheres => _spheres;

    /// <summary>Records a line from one world point to another in <see cref="color"/>.</summary>
    public void DrawLine(Vector3 from, Vector3 to)
    {
        if (enabled)
        {
            _lines.Add(new DebugLine(from, to, color));
        }
    }

    /// <summary>Records a wire sphere (three great circles) in <see cref="color"/>.</summary>
    public void DrawWireSphere(Vector3 center, float radius)
    {
        if (enabled)
        {
            _spheres.Add(new DebugSphere(center, radius, color));
        }
    }

    protected internal override void BeginFrame(EngineHost host)
    {
        _lines.Clear();
        _spheres.Clear();
        color = Color.white;
    }
}
