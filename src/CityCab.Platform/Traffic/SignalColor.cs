namespace CityCab.Platform.Traffic;

/// <summary>The colour of one light of a <see cref="TrafficSignal"/>.</summary>
public enum SignalColor
{
    Red,
    Yellow,
    Green,
}
