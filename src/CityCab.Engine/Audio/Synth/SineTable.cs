namespace CityCab.Engine.Audio.Synth;

/// <summary>
/// Sine by table lookup with linear interpolation, for the inner loops of the synthesisers
/// (tens of millions of calls per clip). The error stays below 1e-6, far under 16-bit resolution.
/// Thread-safe (the table is read-only).
/// </summary>
internal static class SineTable
{
    private const int Size = 4096;
    private static readonly float[] _table = Build();

    /// <summary>sin(2 pi x) for a phase given in cycles (any sign, any size).</summary>
    public static float Sin(double cycles)
    {
        double x = (cycles - Math.Floor(cycles)) * Size;
        int i = (int)x;
        float frac = (float)(x - i);
        float a = _table[i];
        return a + (_table[i + 1] - a) * frac;
    }

    private static float[] Build()
    {
        var table = new float[Size + 1];
        for (int i = 0; i <= Size; i++)
        {
            table[i] = (float)Math.Sin(2 * Math.PI * i / Size);
        }
        return table;
    }
}
