namespace CityCab.Engine.Audio.Synth;

/// <summary>
/// A short, soft UI click (60 ms, mono): a pitched "pop" that drops from 1.9 kHz to 900 Hz,
/// a quieter octave above it, and a breath of filtered noise for the attack.
/// </summary>
internal static class ButtonClick
{
    public const int Rate = 44100;

    public static AudioClip Render(uint seed)
    {
        int frames = (int)(0.06f * Rate);
        var bus = new SynthBuffer(frames, 1, Rate, wrap: false);
        var random = new SynthRandom(seed);
        Biquad high = Biquad.HighPass(3000f, 0.7f, Rate);
        double phase = 0;
        for (int i = 0; i < frames; i++)
        {
            float t = i / (float)Rate;
            float f = 900f + 1000f * MathF.Exp(-t / 0.006f);
            phase += 2 * Math.PI * f / Rate;
            float body = (float)Math.Sin(phase) * Envelope.Pluck(t, 0.0006f, 0.011f, 0.05f, 0.01f);
            float overtone = (float)Math.Sin(2 * phase) * Envelope.Pluck(t, 0.0004f, 0.004f, 0.05f, 0.01f);
            float noise = high.Process(random.NextSigned()) * Envelope.Pluck(t, 0.0003f, 0.0015f, 0.05f, 0.01f);
            bus.Add(i, body + 0.35f * overtone + 0.5f * noise);
        }
        bus.RemoveDc();
        bus.FadeEdges(8, 64);
        bus.Normalise(SynthClips.ClickPeak);
        return bus.ToClip("button_click");
    }
}
