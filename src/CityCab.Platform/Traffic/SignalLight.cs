using CityCab.Engine.Rendering;

namespace CityCab.Platform.Traffic;

/// <summary>
/// One light of a <see cref="TrafficSignal"/>: its colour, how long it stays on, and the lamp mesh
/// that glows while it is the current light (optional: a signal without lamps still cycles).
/// </summary>
public sealed class SignalLight
{
    public SignalColor color;

    /// <summary>Seconds of game time this light stays on before the next one; at least 0.1.</summary>
    public float duration = 5f;

    /// <summary>The lamp drawn lit while this light is on and dim otherwise.</summary>
    public MeshRenderer? lamp;
}
