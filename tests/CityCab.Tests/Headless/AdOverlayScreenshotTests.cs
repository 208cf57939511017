using StbImageSharp;

namespace CityCab.Tests.Headless;

/// <summary>
/// The house ad in a real window, opened over a scene with its own UI by <c>--video</c>: while it
/// plays (sky, taxi, corner close button) and once it has ended (the big close button), with the
/// clip's length set through the settings file.
/// </summary>
public sealed class AdOverlayScreenshotTests
{
    [Theory]
    [InlineData(5, 60, false)]
    [InlineData(1, 120, true)]
    public void The_video_covers_the_window_with_its_clip_and_close_buttons(int videoSeconds, int frames, bool ended)
    {
        string dir = Directory.CreateTempSubdirectory("citycab-ad").FullName;
        string data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"), $$"""{ "ads": { "videoSeconds": {{videoSeconds}} } }""");
        string png = Path.Combine(dir, "ad.png");
        var (code, _, stderr) = AppProcess.Run(needsDisplay: true, TimeSpan.FromMinutes(2),
            "--data-dir", data, "--scene", "UiGallery", "--video", "--screenshot", png, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.True(code == 0, $"exit {code}: {stderr}");

        ImageResult image = ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlue);
        int w = image.Width, h = image.Height;
        var (distinct, largestShare) = ScreenshotStats.Measure(image);
        Assert.True(distinct >= 32, $"only {distinct} colours: looks blank");
        Assert.True(largestShare < 0.5, $"one colour covers {largestShare:P0}");
        // Night-blue sky across the top, the dark road across the bottom: nothing of the scene shows.
        Assert.True(CountNear(image, 0, 0, w, 4, 18, 26, 66) > w * 3, "the sky does not cover the top of the window");
        Assert.True(CountNear(image, 0, (int)(h * 0.93), w, 8, 36, 36, 44) > w * 4, "the road does not cover the bottom of the window");
        // The yellow taxi in the lower half, and the white cross of the corner button from the start.
        Assert.True(CountNear(image, 0, h / 2, w, h * 3 / 10, 255, 196, 0) > 3000, "the taxi is not drawn");
        Assert.True(CountNear(image, w - w / 8, 0, w / 8, h / 8, 255, 255, 255) > 40, "the corner close button is not drawn");
        // The big close button, gold, low in the middle: only once the clip has ended.
        int gold = CountNear(image, w * 2 / 5, (int)(h * 0.84), w / 5, h / 20, 255, 196, 0);
        Assert.True(ended ? gold > 1500 : gold < 300, $"{gold} gold pixels where the close button goes");
    }

    private static int CountNear(ImageResult image, int x0, int y0, int w, int h, int r, int g, int b)
    {
        int count = 0;
        for (int y = y0; y < Math.Min(image.Height, y0 + h); y++)
        {
            for (int x = x0; x < Math.Min(image.Width, x0 + w); x++)
            {
                int i = (y * image.Width + x) * 3;
                if (Math.Abs(image.Data[i] - r) < 24 && Math.Abs(image.Data[i + 1] - g) < 24 && Math.Abs(image.Data[i + 2] - b) < 24)
                {
                    count++;
                }
            }
        }
        return count;
    }
}
