using System.Numerics;
using CityCab.Engine.Core;
using CityCab.Engine.Hosting;

namespace CityCab.Engine.Rendering;

/// <summary>A directional light shining along its object's +Z.</summary>
public sealed class Light : Behaviour, ITrackedComponent
{
    public Color color { get; set; } = new(1f, 0.97f, 0.9f);
    public float intensity { get; set; } = 1f;

    /// <summary>The lighting of a frame from this light and an ambient colour.</summary>
    public LightSetup ToLightSetup(Color ambient) => new()
    {
        direction = Vector3.Normalize(transform.forward),
        color = color,
        intensity = intensity,
        ambient = ambient,
    };

    void ITrackedComponent.OnTrackedEnable(EngineHost host) => host.rendering.Add(this);

    void ITrackedComponent.OnTrackedDisable(EngineHost host) => host.rendering.Remove(this);
}
