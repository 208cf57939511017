using StbImageSharp;

namespace CityCab.Tests.Headless;

/// <summary>The UI gallery in a real window, wide and tall: the screenshot shows the cards, not a blank or half-drawn window.</summary>
public sealed class UiGallerySmokeTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void The_gallery_draws_its_cards_in_both_orientations(int width, int height)
    {
        string dir = Directory.CreateTempSubdirectory("citycab-gallery").FullName;
        string png = Path.Combine(dir, $"gallery-{width}x{height}.png");
        var (code, _, stderr) = AppProcess.Run(needsDisplay: true, TimeSpan.FromMinutes(2),
            "--data-dir", Path.Combine(dir, "data"), "--scene", "UiGallery", "--size", $"{width}x{height}", "--screenshot", png, "--frames", "12");
        Assert.True(code == 0, $"exit {code}: {stderr}");

        ImageResult image = ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlue);
        Assert.Equal(width, image.Width);
        Assert.Equal(height, image.Height);
        var (distinct, largestShare) = ScreenshotStats.Measure(image);
        Assert.True(distinct >= 64, $"only {distinct} colours: the cards are missing");
        Assert.True(largestShare < 0.6, $"one colour covers {largestShare:P0}");

        // Every quarter of the window holds cards: the layout filled the window in this orientation.
        for (int qy = 0; qy < 2; qy++)
        {
            for (int qx = 0; qx < 2; qx++)
            {
                Assert.True(Varied(image, qx * width / 2, qy * height / 2, width / 2, height / 2),
                    $"the quarter at ({qx}, {qy}) is plain");
            }
        }
        // The accent colour of the card titles shows (text drawn with the system font or the fallback).
        Assert.True(Count(image, (250, 196, 30), 40) > 200, "no card titles in the accent colour");
    }

    private static bool Varied(ImageResult image, int x0, int y0, int w, int h)
    {
        var colours = new HashSet<int>();
        for (int y = y0; y < y0 + h; y += 3)
        {
            for (int x = x0; x < x0 + w; x += 3)
            {
                int i = (y * image.Width + x) * 3;
                colours.Add(image.Data[i] << 16 | image.Data[i + 1] << 8 | image.Data[i + 2]);
            }
        }
        return colours.Count >= 24;
    }

    private static int Count(ImageResult image, (int r, int g, int b) colour, int tolerance)
    {
        int n = 0;
        byte[] d = image.Data;
        for (int i = 0; i + 2 < d.Length; i += 3)
        {
            if (Math.Abs(d[i] - colour.r) <= tolerance && Math.Abs(d[i + 1] - colour.g) <= tolerance && Math.Abs(d[i + 2] - colour.b) <= tolerance)
            {
                n++;
            }
        }
        return n;
    }
}
