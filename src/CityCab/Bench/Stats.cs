namespace CityCab.Bench;

/// <summary>Order statistics of measured samples.</summary>
internal static class Stats
{
    /// <summary>The value below which a fraction <paramref name="q"/> of the samples lie (nearest rank). Sorts the array.</summary>
    public static double Quantile(double[] samples, double q)
    {
        if (samples.Length == 0)
        {
            return double.NaN;
        }
        Array.Sort(samples);
        int rank = (int)Math.Ceiling(q * samples.Length) - 1;
        return samples[Math.Clamp(rank, 0, samples.Length - 1)];
    }

    public static double Median(double[] samples) => Quantile(samples, 0.5);
}
