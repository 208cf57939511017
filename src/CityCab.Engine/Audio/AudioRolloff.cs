namespace CityCab.Engine.Audio;

/// <summary>The distance attenuation of positional sound. Pure functions; any thread.</summary>
public static class AudioRolloff
{
    /// <summary>
    /// The gain factor in [0, 1] at <paramref name="distance"/> from a source heard at full
    /// volume up to <paramref name="minDistance"/>.
    /// <see cref="AudioRolloffMode.Logarithmic"/>: min/d beyond the minimum, and beyond the
    /// maximum the level it had there (the sound stops fading, it does not vanish).
    /// <see cref="AudioRolloffMode.Linear"/>: 1 - (d - min)/(max - min), 0 from the maximum on.
    /// A maximum at or below the minimum makes the fall a step at the minimum (linear) or holds
    /// full level (logarithmic). Negative or NaN inputs count as 0.
    /// </summary>
    public static float Attenuation(AudioRolloffMode mode, float distance, float minDistance, float maxDistance)
    {
        float d = Sanitise(distance);
        float min = Sanitise(minDistance);
        float max = Sanitise(maxDistance);
        if (d <= min)
        {
            return 1f;
        }
        if (mode == AudioRolloffMode.Linear)
        {
            return max <= min || d >= max ? 0f : 1f - (d - min) / (max - min);
        }
        if (max <= min)
        {
            return 1f;
        }
        return min / Math.Min(d, max);
    }

    private static float Sanitise(float value) => float.IsNaN(value) || value < 0f ? 0f : value;
}
