using CityCab.Engine.Core;
using CityCab.Engine.Rendering;

namespace CityCab.Platform.Traffic;

/// <summary>
/// A traffic light: an ordered list of lights, of which the one at <see cref="currentLight"/> is on.
/// Each frame the light on for its <see cref="SignalLight.duration"/> of game time hands over to the
/// next, wrapping round. Lamp meshes of the lights show the lit or the dim material of their colour.
/// <see cref="startOffset"/> shifts where in the cycle the signal starts, so that crossing approaches
/// can run opposite phases. Main thread; Update costs O(1) unless a light changes.
/// </summary>
public sealed class TrafficSignal : Behaviour
{
    private static readonly Material _redOn = new(new Color(1f, 0.12f, 0.08f), "SignalRedOn") { unlit = true };
    private static readonly Material _yellowOn = new(new Color(1f, 0.78f, 0.1f), "SignalYellowOn") { unlit = true };
    private static readonly Material _greenOn = new(new Color(0.15f, 1f, 0.3f), "SignalGreenOn") { unlit = true };
    private static readonly Material _redOff = new(new Color(0.25f, 0.05f, 0.05f), "SignalRedOff");
    private static readonly Material _yellowOff = new(new Color(0.25f, 0.2f, 0.04f), "SignalYellowOff");
    private static readonly Material _greenOff = new(new Color(0.04f, 0.22f, 0.08f), "SignalGreenOff");

    private float _timeInLight;
    private bool _started;

    /// <summary>The lights in cycling order.</summary>
    public List<SignalLight> lights = [];

    /// <summary>Index into <see cref="lights"/> of the light that is on now.</summary>
    public int currentLight;

    /// <summary>Seconds into the cycle the signal starts at (applied once, on its first frame).</summary>
    public float startOffset;

    /// <summary>The light that is on, or null when the list is empty or the index is outside it.</summary>
    public SignalLight? current => currentLight >= 0 && currentLight < lights.Count ? lights[currentLight] : null;

    /// <summary>True while the current light is green: a car may pass the stop line.</summary>
    public bool isGreen => current?.color == SignalColor.Green;

    /// <summary>Seconds the current light has been on.</summary>
    public float timeInLight => _timeInLight;

    /// <summary>Makes the first light of <paramref name="color"/> current, from its start; lamps follow.</summary>
    public void SetLight(SignalColor color)
    {
        for (int i = 0; i < lights.Count; i++)
        {
            if (lights[i].color == color)
            {
                currentLight = i;
                _timeInLight = 0f;
                ShowLamps();
                return;
            }
        }
    }

    /// <summary>Advances the cycle by <paramref name="seconds"/>; Update calls it with the frame time.</summary>
    public void Advance(float seconds)
    {
        if (lights.Count == 0)
        {
            return;
        }
        if (currentLight < 0 || currentLight >= lights.Count)
        {
            currentLight = 0;
        }
        _timeInLight += seconds;
        bool changed = false;
        // Bounded: each pass eats at least 0.1 s, so one long frame cannot spin.
        while (_timeInLight >= Duration(lights[currentLight]))
        {
            _timeInLight -= Duration(lights[currentLight]);
            currentLight = (currentLight + 1) % lights.Count;
            changed = true;
        }
        if (changed)
        {
            ShowLamps();
        }
    }

    protected override void Start()
    {
        ShowLamps();
        if (!_started)
        {
            _started = true;
            if (startOffset > 0f)
            {
                Advance(startOffset);
            }
        }
    }

    protected override void Update() => Advance(Time.deltaTime);

    private static float Duration(SignalLight light) => MathF.Max(0.1f, light.duration);

    private void ShowLamps()
    {
        for (int i = 0; i < lights.Count; i++)
        {
            SignalLight light = lights[i];
            if (light.lamp is null)
            {
                continue;
            }
            bool on = i == currentLight;
            light.lamp.material = light.color switch
            {
                SignalColor.Red => on ? _redOn : _redOff,
                SignalColor.Yellow => on ? _yellowOn : _yellowOff,
                _ => on ? _greenOn : _greenOff,
            };
        }
    }
}
