/*
 * Checks PixelDifference.Compare on flat synthetic pictures. Picture builds two equal RGBA arrays,
 * a test edits chosen bytes of one, and the assertions read differingShare and withinTolerance
 * from the result.
 */
using CityCab.Backend.Raylib.Replay;

namespace CityCab.Backend.Tests.Replay;

/// <summary>The replay's picture check: rounding passes, changed content and a wrong size do not.</summary>
public sealed class PixelDifferenceTests
{
    private static byte[] Picture(int pixels, byte value)
    {
        var data = new byte[pixels * 4];
        Array.Fill(data, value);
        return data;
    }

    [Fact]
    public void Rounding_by_a_level_or_two_is_the_same_picture()
    {
        byte[] a = Picture(1000, 100), b = Picture(1000, 100);
        // Eight bytes span two pixels, so every other pixel has red and green one level higher.
        // Index 4 is the red of a pixel the loop skips, raised by two.
        for (int i = 0; i < b.Length; i += 8)
        {
            b[i] = b[i + 1] = 101;
        }
        b[4] = 102;
        PixelDifference d = PixelDifference.Compare(a, b);
        Assert.True(d.withinTolerance);
        Assert.Equal(0.0, d.differingShare);
    }

    [Fact]
    public void A_patch_of_changed_pixels_fails_even_when_the_mean_stays_low()
    {
        byte[] a = Picture(1000, 100), b = Picture(1000, 100);
        // Ten pixels (1%) turned from grey to white: the mean moves by about 1.5 levels.
        for (int p = 0; p < 10; p++)
        {
            b[p * 4] = b[p * 4 + 1] = b[p * 4 + 2] = 255;
        }
        PixelDifference d = PixelDifference.Compare(a, b);
        Assert.Equal(0.01, d.differingShare, 6);
        Assert.False(d.withinTolerance);
    }

    [Fact]
    public void Alpha_is_ignored_and_a_size_mismatch_is_wholly_different()
    {
        byte[] a = Picture(10, 50), b = Picture(10, 50);
        // Byte 3 is the first pixel's alpha.
        b[3] = 0;
        Assert.True(PixelDifference.Compare(a, b).withinTolerance);
        Assert.Equal(1.0, PixelDifference.Compare(a, Picture(11, 50)).differingShare);
        // Two empty pictures have equal sizes, yet they do not pass.
        Assert.False(PixelDifference.Compare([], []).withinTolerance);
    }
}
