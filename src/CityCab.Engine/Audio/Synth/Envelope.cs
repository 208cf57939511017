namespace CityCab.Engine.Audio.Synth;

/// <summary>Amplitude shapes shared by the instruments. Pure functions of time in seconds.</summary>
internal static class Envelope
{
    /// <summary>
    /// A linear attack to 1, an exponential decay with time constant <paramref name="decay"/>,
    /// and from <paramref name="noteLength"/> on a linear release to 0 over <paramref name="release"/>.
    /// Zero at t = 0 and from the end of the release, so a note never starts or stops with a step.
    /// </summary>
    public static float Pluck(float t, float attack, float decay, float noteLength, float release)
    {
        if (t <= 0f)
        {
            return 0f;
        }
        float level = t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);
        if (t > noteLength)
        {
            float r = 1f - (t - noteLength) / release;
            level *= r > 0f ? r : 0f;
        }
        return level;
    }

    /// <summary>An attack to 1 over <paramref name="attack"/>, held until <paramref name="noteLength"/>, then released over <paramref name="release"/>.</summary>
    public static float Sustain(float t, float attack, float noteLength, float release)
    {
        if (t <= 0f)
        {
            return 0f;
        }
        float level = t < attack ? t / attack : 1f;
        if (t > noteLength)
        {
            float r = 1f - (t - noteLength) / release;
            level *= r > 0f ? r : 0f;
        }
        // Smoothstep takes the corner off the linear ramps.
        return level * level * (3f - 2f * level);
    }

    /// <summary>The frequency of a MIDI note number (69 is A4, 440 Hz).</summary>
    public static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);
}
