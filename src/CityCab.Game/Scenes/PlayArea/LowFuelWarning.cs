using CityCab.Engine.Core;
using CityCab.Engine.UI;

namespace CityCab.Game.Scenes.PlayArea;

/// <summary>
/// Warns before the tank runs dry: while a taxi is placed and the fuel is above 0 but below
/// <see cref="threshold"/> seconds of driving, a red line pulses over the dashboard. At 0 the
/// fuel-over panel takes over; a refill above the threshold puts the warning away. Main thread;
/// allocates nothing.
/// </summary>
public sealed class LowFuelWarning : Behaviour
{
    /// <summary>Seconds of driving left at which the warning comes on: a quarter of the fuel a run starts with.</summary>
    public const float DefaultThreshold = Session.PlayArea.StartFuel / 4f;

    public float threshold = DefaultThreshold;

    /// <summary>What is shown and hidden.</summary>
    public GameObject? warning;

    /// <summary>The warning's background, which pulses.</summary>
    public Image? pill;

    private float _phase;

    /// <summary>True while the warning is up.</summary>
    public bool shown => warning is { activeSelf: true };

    protected override void Update()
    {
        float fuel = Session.PlayArea.TimerCounter;
        bool low = Session.PlayArea.instance is { PlayerScrpt: not null } && fuel > 0f && fuel < threshold;
        if (warning is not null && warning.activeSelf != low)
        {
            warning.SetActive(low);
            _phase = 0f;
        }
        if (!low || pill is null)
        {
            return;
        }
        // About one pulse a second, on real time, so it is steady whatever the frame rate.
        _phase = (_phase + Time.unscaledDeltaTime) % 1f;
        float glow = 0.5f + 0.5f * MathF.Cos(_phase * 2f * MathF.PI);
        pill.color = pill.color with { a = 0.55f + 0.45f * glow };
    }
}
