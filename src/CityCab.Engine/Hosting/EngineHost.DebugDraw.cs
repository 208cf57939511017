using CityCab.Engine.Rendering;

namespace CityCab.Engine.Hosting;

public partial class EngineHost
{
    private DebugDraw? _debugDraw;

    /// <summary>The authoring overlay (lines and wire spheres). Created on first use; off until enabled.</summary>
    public DebugDraw debugDraw => _debugDraw ??= AddSystem(new DebugDraw());
}
