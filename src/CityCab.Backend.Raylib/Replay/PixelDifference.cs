namespace CityCab.Backend.Raylib.Replay;

/// <summary>How far two pictures of the same size are apart: the mean absolute channel difference (0 to 255) and the share of pixels where some channel differs by more than 16.</summary>
public readonly record struct PixelDifference(double meanAbsolute, double differingShare)
{
    /// <summary>Within the tolerance of two drawings of one picture (rounding, not content).</summary>
    public bool withinTolerance => meanAbsolute <= 1.0 && differingShare <= 0.005;

    /// <summary>Compares two RGBA pictures byte by byte; a size mismatch counts as wholly different.</summary>
    public static PixelDifference Compare(ReadOnlySpan<byte> x, ReadOnlySpan<byte> y)
    {
        if (x.Length != y.Length || x.Length == 0 || x.Length % 4 != 0)
        {
            return new PixelDifference(255.0, 1.0);
        }
        long sum = 0;
        int differing = 0;
        for (int p = 0; p < x.Length; p += 4)
        {
            int worst = 0;
            for (int c = 0; c < 3; c++)
            {
                int d = Math.Abs(x[p + c] - y[p + c]);
                sum += d;
                worst = Math.Max(worst, d);
            }
            if (worst > 16)
            {
                differing++;
            }
        }
        int pixels = x.Length / 4;
        return new PixelDifference(sum / (pixels * 3.0), differing / (double)pixels);
    }
}
