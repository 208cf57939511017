using CityCab.Engine.Core;
using CityCab.Engine.UI;
using CityCab.Platform.Vehicles;

namespace CityCab.Game.Scenes.PlayArea;

/// <summary>
/// Shows which steering the on-screen controls use now (wheel, arrows or tilt) by enabling the
/// matching highlight of the pause panel's steering buttons. Lives on the pause panel, so it runs
/// only while the panel shows. Main thread; allocates nothing.
/// </summary>
public sealed class ControllerHighlights : Behaviour
{
    public VehicleMobileButtons? controls;

    /// <summary>Highlights by controller number: 0 wheel, 1 arrows, 2 tilt.</summary>
    public RawImage[] highlights = [];

    protected override void Update()
    {
        if (controls is null)
        {
            return;
        }
        int chosen = controls.useSteeringWheel ? 0 : controls.useAccelerometer ? 2 : 1;
        for (int i = 0; i < highlights.Length; i++)
        {
            if (highlights[i] is { } mark && mark.enabled != (i == chosen))
            {
                mark.enabled = i == chosen;
            }
        }
    }
}
