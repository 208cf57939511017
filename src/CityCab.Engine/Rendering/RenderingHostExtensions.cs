using CityCab.Engine.Hosting;

namespace CityCab.Engine.Rendering;

/// <summary>Reaches a host's quality settings and authoring overlay as <c>host.quality</c> and <c>host.debugDraw</c>.</summary>
public static class RenderingHostExtensions
{
    extension(EngineHost host)
    {
        /// <summary>The graphics quality level and the settings it stands for. Same as <see cref="QualitySettings.For"/>.</summary>
        public QualitySettings quality => QualitySettings.For(host);

        /// <summary>The authoring overlay (lines and wire spheres), off until enabled. Same as <see cref="DebugDraw.For"/>.</summary>
        public DebugDraw debugDraw => DebugDraw.For(host);
    }
}
