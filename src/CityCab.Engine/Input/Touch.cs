using System.Numerics;

namespace CityCab.Engine.Input;

/// <summary>One finger on a touch screen: its id, where it is (screen pixels, origin top left) and its phase.</summary>
public readonly record struct Touch(int fingerId, Vector2 position, TouchPhase phase);

/// <summary>Where a touch is in its life.</summary>
public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}
