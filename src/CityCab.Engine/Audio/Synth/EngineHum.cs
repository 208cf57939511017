namespace CityCab.Engine.Audio.Synth;

/// <summary>
/// A car engine at idle, one second long and made to loop (mono). The tone is built from
/// partials of whole hertz, so every one of them completes whole cycles in the second and has no
/// seam: a 36 Hz firing tone with its harmonics (the even ones stronger, as in a four-cylinder),
/// a half-order rumble and lumpy amplitude wobble at 3 and 7 Hz; plus band-passed noise for the
/// mechanics, filtered round the loop so it joins up too; lightly saturated. Meant to be pitched
/// up with speed by its source.
/// </summary>
internal static class EngineHum
{
    public const int Rate = 44100;
    public const int FiringHz = 36;

    public static AudioClip Render(uint seed)
    {
        int frames = Rate;
        var bus = new SynthBuffer(frames, 1, Rate, wrap: true);
        var random = new SynthRandom(seed);
        var signal = new double[frames];

        for (int k = 1; k <= 18; k++)
        {
            double amplitude = Math.Pow(k, -0.9) * (k % 2 == 0 ? 1.3 : 0.8);
            AddPartial(signal, FiringHz * k, amplitude, random.Range(0f, 2 * MathF.PI));
        }
        AddPartial(signal, FiringHz / 2, 0.35, random.Range(0f, 2 * MathF.PI));

        AddLoopedNoise(signal, ref random, 0.3);

        float wobblePhase = random.Range(0f, 2 * MathF.PI);
        for (int i = 0; i < frames; i++)
        {
            double t = i / (double)Rate;
            double wobble = 1 + 0.09 * Math.Sin(2 * Math.PI * 3 * t) + 0.05 * Math.Sin(2 * Math.PI * 7 * t + wobblePhase);
            bus.Add(i, (float)(signal[i] * wobble));
        }
        bus.Normalise(1f);
        bus.Shape(static v => MathF.Tanh(v * 1.6f));
        bus.RemoveDc();
        bus.Normalise(SynthClips.EngineHumPeak);
        return bus.ToClip("engine_hum");
    }

    /// <summary>
    /// Adds white noise through a band-pass around 300 Hz, scaled to <paramref name="rms"/>. The
    /// filter runs over the noise twice and only the second lap is kept: it starts in the state the
    /// end of the noise leaves behind, which is what makes the repeat seamless.
    /// </summary>
    private static void AddLoopedNoise(double[] signal, ref SynthRandom random, double rms)
    {
        var noise = new float[signal.Length];
        for (int i = 0; i < noise.Length; i++)
        {
            noise[i] = random.NextSigned();
        }
        Biquad band = Biquad.BandPass(300f, 0.6f, Rate);
        Biquad low = Biquad.LowPass(1200f, 0.7f, Rate);
        var kept = new double[signal.Length];
        for (int lap = 0; lap < 2; lap++)
        {
            for (int i = 0; i < noise.Length; i++)
            {
                kept[i] = low.Process(band.Process(noise[i]));
            }
        }
        double sum = 0;
        foreach (double v in kept)
        {
            sum += v * v;
        }
        double scale = sum > 0 ? rms / Math.Sqrt(sum / kept.Length) : 0;
        for (int i = 0; i < signal.Length; i++)
        {
            signal[i] += kept[i] * scale;
        }
    }

    /// <summary>Adds a sine of whole-hertz <paramref name="hz"/> by rotating a phasor, which is exact enough and far cheaper than a sine per sample.</summary>
    private static void AddPartial(double[] signal, int hz, double amplitude, double phase)
    {
        double step = 2 * Math.PI * hz / Rate;
        double cosStep = Math.Cos(step), sinStep = Math.Sin(step);
        double re = Math.Cos(phase), im = Math.Sin(phase);
        for (int i = 0; i < signal.Length; i++)
        {
            signal[i] += amplitude * im;
            double nextRe = re * cosStep - im * sinStep;
            im = re * sinStep + im * cosStep;
            re = nextRe;
        }
    }
}
