namespace CityCab.Engine.Audio.Synth;

/// <summary>
/// One cycle of a fixed sum of harmonics, looked up with linear interpolation: a voice whose
/// partials keep their levels costs one lookup a sample instead of one sine per partial. At 8192
/// entries the error of a sixth harmonic stays near 1e-5, under 16-bit resolution. Thread-safe
/// (read-only once built).
/// </summary>
internal sealed class Wavetable
{
    private const int Size = 8192;
    private readonly float[] _table = new float[Size + 1];

    /// <summary>A table of sum over k of <paramref name="levels"/>[k-1] * sin(2 pi k x).</summary>
    public Wavetable(ReadOnlySpan<float> levels)
    {
        for (int i = 0; i <= Size; i++)
        {
            double x = 2 * Math.PI * i / Size;
            double v = 0;
            for (int k = 1; k <= levels.Length; k++)
            {
                v += levels[k - 1] * Math.Sin(k * x);
            }
            _table[i] = (float)v;
        }
    }

    /// <summary>The wave at a phase given in cycles (any sign, any size).</summary>
    public float At(double cycles)
    {
        double x = (cycles - Math.Floor(cycles)) * Size;
        int i = (int)x;
        float frac = (float)(x - i);
        float a = _table[i];
        return a + (_table[i + 1] - a) * frac;
    }
}
