using StbImageSharp;

namespace CityCab.Tests.Headless;

/// <summary>The driving test lot in a real window: the follow camera shows the taxi and the driving screen is drawn over it.</summary>
public sealed class DriveTestSmokeTests
{
    [Fact]
    public void The_lot_the_taxi_and_the_dashboard_are_drawn()
    {
        string dir = Directory.CreateTempSubdirectory("citycab-drive").FullName;
        string png = Path.Combine(dir, "drive.png");
        var (code, _, stderr) = AppProcess.Run(needsDisplay: true, TimeSpan.FromMinutes(2),
            "--data-dir", Path.Combine(dir, "data"), "--scene", "DriveTest", "--screenshot", png, "--frames", "60");
        Assert.True(code == 0, $"exit {code}: {stderr}");

        ImageResult image = ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlue);
        var (distinct, largestShare) = ScreenshotStats.Measure(image);
        Assert.True(distinct >= 32, $"only {distinct} colours: looks blank");
        Assert.True(largestShare < 0.6, $"one colour covers {largestShare:P0}");
        // The taxi's yellow paint fills a good part of the middle of the view.
        Assert.True(CountNear(image, image.Width / 3, image.Height / 3, image.Width / 3, image.Height / 2, r: 240, g: 200, b: 30) > 2000,
            "the taxi is not in the middle of the view");
    }

    private static int CountNear(ImageResult image, int x0, int y0, int w, int h, int r, int g, int b)
    {
        int count = 0;
        for (int y = y0; y < y0 + h; y++)
        {
            for (int x = x0; x < x0 + w; x++)
            {
                int i = (y * image.Width + x) * 3;
                if (Math.Abs(image.Data[i] - r) < 40 && Math.Abs(image.Data[i + 1] - g) < 60 && Math.Abs(image.Data[i + 2] - b) < 60)
                {
                    count++;
                }
            }
        }
        return count;
    }
}
