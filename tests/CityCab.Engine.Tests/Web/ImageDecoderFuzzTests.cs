using System.Diagnostics;
using CityCab.Engine.Web;
using CityCab.Testing;

namespace CityCab.Engine.Tests.Web;

public sealed class ImageDecoderFuzzTests
{
    private const int MaxSide = 256;
    private const long MaxPixels = 128 * 128;

    /// <summary>
    /// Seeded mutations of real PNG and JPEG files (byte flips, cuts, spliced chunks and markers,
    /// rewritten header sizes): the decoder answers every one without throwing, a success is
    /// within the caps and whole, and no case allocates past what the caps allow. The run is
    /// bounded in cases and time, and a hang fails the test rather than stalling CI.
    /// </summary>
    [Fact]
    public async Task Fuzzed_images_decode_or_fail_cleanly_within_the_caps()
    {
        byte[][] seeds = [TestImages.Png(24, 16), TestImages.Jpeg(24, 16), TestImages.Jpeg(9, 7, quality: 40), TestImages.PngClaiming(100_000, 3)];
        byte[][] splices =
        [
            "IHDR"u8.ToArray(), "IDAT"u8.ToArray(), "IEND"u8.ToArray(), [0xFF, 0xD8], [0xFF, 0xD9], [0xFF, 0xDA], [0xFF, 0xC0, 0x00, 0x11, 0x08, 0xFF, 0xFF, 0xFF, 0xFF],
            [0xFF, 0xC2], [0x00, 0x00, 0x00, 0x00], [0xFF, 0xFF, 0xFF, 0xFF], [0x7F, 0xFF, 0xFF, 0xFF],
        ];
        var mutator = new FuzzMutator(1226, splices, RewriteSize);
        long budget = 2_000_000 + MaxPixels * 4 * 8;
        var run = Task.Run(() =>
        {
            var clock = Stopwatch.StartNew();
            int cases = 0;
            while (cases < 5_000 && clock.Elapsed < TimeSpan.FromSeconds(4))
            {
                byte[] data = mutator.Mutate(seeds[mutator.random.Next(seeds.Length)]);
                long before = GC.GetAllocatedBytesForCurrentThread();
                bool ok = ImageDecoder.TryDecode(data, MaxSide, MaxSide, MaxPixels, out DecodedImage image, out string error);
                long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                Assert.True(allocated < budget + data.Length * 4L, $"case {cases} allocated {allocated} bytes for {data.Length} bytes starting {Convert.ToHexString(data.AsSpan(0, Math.Min(4, data.Length)))}: {error}");
                if (ok)
                {
                    Assert.InRange(image.width, 1, MaxSide);
                    Assert.InRange(image.height, 1, MaxSide);
                    Assert.Equal((long)image.width * image.height * 4, image.rgba.LongLength);
                    Assert.Equal("", error);
                }
                else
                {
                    Assert.False(string.IsNullOrEmpty(error), $"case {cases} failed without a reason");
                }
                cases++;
            }
            return cases;
        });
        int cases = await run.WaitAsync(TimeSpan.FromSeconds(60));
        Assert.True(cases >= 100, $"only {cases} cases ran");
    }

    public static TheoryData<string, byte[]> LengthsPastTheEnd => new()
    {
        // The decoder's header reader looped for ever on this one.
        { "a JPEG segment", Patched(TestImages.Jpeg(9, 7), 4, 0xDB, 0x00) },
        { "a JPEG frame", Patched(TestImages.Jpeg(9, 7), FrameAt(TestImages.Jpeg(9, 7)) + 2, 0x7F, 0xFF) },
        // The decoder sized its buffer by this length: 2 GiB for a 100-byte file.
        { "a PNG chunk", Patched(TestImages.Png(4, 4), 33, 0x7F, 0xFF, 0xFF, 0xF0) },
        { "a cut PNG", TestImages.Png(4, 4)[..^12] },
    };

    [Theory]
    [MemberData(nameof(LengthsPastTheEnd))]
    public void A_length_that_runs_past_the_end_is_damage_found_before_decoding(string what, byte[] data)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.False(ImageDecoder.TryDecode(data, MaxSide, MaxSide, MaxPixels, out _, out string error), what);
        Assert.StartsWith("the image is damaged", error, StringComparison.Ordinal);
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 100_000, what);
    }

    private static byte[] Patched(byte[] data, int at, params byte[] bytes)
    {
        bytes.CopyTo(data, at);
        return data;
    }

    private static int FrameAt(byte[] jpeg)
    {
        for (int i = 2; i + 1 < jpeg.Length; i++)
        {
            if (jpeg[i] == 0xFF && jpeg[i + 1] == 0xC0)
            {
                return i;
            }
        }
        throw new InvalidOperationException("no baseline frame");
    }

    /// <summary>A PNG's size, or four bytes anywhere in a JPEG, rewritten to something random.</summary>
    private static void RewriteSize(List<byte> data, int at, Random random)
    {
        int field = data.Count > 24 && data[1] == (byte)'P' ? 16 + random.Next(2) * 4 : at;
        for (int i = 0; i < 4 && field + i < data.Count; i++)
        {
            data[field + i] = (byte)random.Next(256);
        }
    }
}
