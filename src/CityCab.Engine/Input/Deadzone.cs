using System.Numerics;

namespace CityCab.Engine.Input;

/// <summary>
/// Deadzones for analog controls. Inside the zone a control reads 0; outside it the remaining
/// travel is stretched back to the full range, so a stick starts from 0 at the edge of the
/// zone instead of jumping to the zone's size. Pure functions, any thread.
/// </summary>
public static class Deadzone
{
    /// <summary>
    /// A stick's value with a round deadzone of radius <paramref name="deadzone"/> (0 to under 1).
    /// The direction is kept; the length goes from 0 at the zone's edge to 1 at full travel,
    /// and is capped at 1 for pads whose square gates reach past the unit circle.
    /// </summary>
    public static Vector2 Radial(Vector2 stick, float deadzone)
    {
        float length = stick.Length();
        if (!float.IsFinite(length) || length <= deadzone)
        {
            return Vector2.Zero;
        }
        float scaled = Math.Min(1f, (length - deadzone) / (1f - deadzone));
        return stick * (scaled / length);
    }

    /// <summary>One axis with a deadzone around 0, rescaled the same way; the sign is kept.</summary>
    public static float Linear(float value, float deadzone)
    {
        float size = MathF.Abs(value);
        if (!float.IsFinite(size) || size <= deadzone)
        {
            return 0f;
        }
        return MathF.CopySign(Math.Min(1f, (size - deadzone) / (1f - deadzone)), value);
    }
}
