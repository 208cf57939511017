namespace CityCab.Engine.Audio.Synth;

/// <summary>
/// Car crash hits (mono, under a second): a falling low thump for the weight, a burst of
/// band-passed crunch with crackling grains, and a few inharmonic metal partials ringing out.
/// Each variant changes the pitch of the thump, the ratios of the metal and the grains.
/// </summary>
internal static class CrashThud
{
    public const int Rate = 44100;
    public const int Variants = 3;

    private static readonly (float thumpHz, float metalHz, float length, int grains)[] _settings =
    [
        (95f, 410f, 0.75f, 9),
        (120f, 560f, 0.65f, 6),
        (80f, 330f, 0.9f, 12),
    ];

    // Inharmonic ratios of a struck panel.
    private static readonly float[] _metalRatios = [1f, 2.76f, 4.18f, 6.43f];

    public static AudioClip Render(int variant, uint seed)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(variant);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(variant, Variants);
        (float thumpHz, float metalHz, float length, int grains) = _settings[variant];
        int frames = (int)(length * Rate);
        var bus = new SynthBuffer(frames, 1, Rate, wrap: false);
        var random = new SynthRandom(seed + (uint)variant * 7919u);

        Biquad body = Biquad.LowPass(320f, 0.8f, Rate);
        Biquad crunch = Biquad.BandPass(random.Range(900f, 1500f), 0.9f, Rate);
        double phase = 0;
        for (int i = 0; i < frames; i++)
        {
            float t = i / (float)Rate;
            float f = thumpHz * (0.45f + 0.55f * MathF.Exp(-t / 0.05f));
            phase += 2 * Math.PI * f / Rate;
            float thump = (float)Math.Sin(phase) * Envelope.Pluck(t, 0.002f, 0.11f, length, 0.05f);
            float noise = random.NextSigned();
            float rumble = body.Process(noise) * Envelope.Pluck(t, 0.001f, 0.14f, length, 0.05f);
            float crack = crunch.Process(noise) * Envelope.Pluck(t, 0.0008f, 0.05f, length, 0.05f);
            bus.Add(i, 1.0f * thump + 1.4f * rumble + 0.8f * crack);
        }

        for (int m = 0; m < _metalRatios.Length; m++)
        {
            float hz = metalHz * _metalRatios[m] * random.Range(0.97f, 1.03f);
            float decay = random.Range(0.12f, 0.3f) / (1 + m * 0.4f);
            float level = 0.16f / (1 + m * 0.6f);
            float start = random.Range(0f, 0.01f);
            for (int i = 0; i < frames; i++)
            {
                float t = i / (float)Rate - start;
                bus.Add(i, level * MathF.Sin(2 * MathF.PI * hz * t) * Envelope.Pluck(t, 0.001f, decay, length, 0.05f));
            }
        }

        // Loose bits: short bursts of bright noise scattered over the first third of a second.
        Biquad bright = Biquad.HighPass(2500f, 0.7f, Rate);
        for (int g = 0; g < grains; g++)
        {
            int at = (int)(random.Range(0.005f, 0.33f) * Rate);
            int grainFrames = (int)(random.Range(0.004f, 0.012f) * Rate);
            float level = random.Range(0.1f, 0.3f);
            for (int i = 0; i < grainFrames; i++)
            {
                float t = i / (float)Rate;
                bus.Add(at + i, level * bright.Process(random.NextSigned()) * Envelope.Pluck(t, 0.0005f, 0.003f, 1f, 0.01f));
            }
        }

        bus.RemoveDc();
        bus.FadeEdges(16, (int)(0.03f * Rate));
        bus.Normalise(SynthClips.CrashPeak);
        return bus.ToClip($"crash_{variant + 1}");
    }
}
