using StbImageSharp;

namespace CityCab.Tests.Headless;

/// <summary>
/// The game scene in a real window at 1280x720 (canvas scale 1): the driving screen over the placed
/// taxi, and the win panel shown through the authoring preview.
/// </summary>
public sealed class PlayAreaScreenshotTests
{
    [Fact]
    public void The_driving_screen_shows_the_taxi_money_trip_map_and_controls()
    {
        ImageResult image = Shoot("hud", "--frames", "90");
        var (distinct, largestShare) = ScreenshotStats.Measure(image);
        Assert.True(distinct >= 64, $"only {distinct} colours: looks blank");
        Assert.True(largestShare < 0.5, $"one colour covers {largestShare:P0}");

        // The classic cab's yellow fills the middle of the view, behind the dashboard.
        Assert.True(Count(image, 427, 240, 426, 300, (r, g, b) => r > 200 && g > 170 && b < 80) > 2000, "no taxi in the middle of the view");
        // The money reads in the HUD's yellow inside its pill, top left.
        Assert.True(Count(image, 100, 18, 200, 36, (r, g, b) => r > 200 && g > 150 && b < 90) > 40, "no money label");
        // The pause button's two light bars.
        Assert.True(Count(image, 16, 16, 64, 64, (r, g, b) => r > 220 && g > 220 && b > 220) > 300, "no pause button");
        // The trip panel's dark pill with light digits, top centre.
        Assert.True(Count(image, 480, 40, 320, 36, (r, g, b) => r > 220 && g > 220 && b > 220) > 200, "no distance or fare digits");
        // The map corner: a picture of the city, not a flat frame.
        Assert.True(Colours(image, 1046, 22, 216, 216) >= 24, "the map corner is flat");
        // The gas pedal, bottom right.
        Assert.True(Count(image, 1140, 510, 100, 160, (r, g, b) => g > 120 && g > r + 40 && g > b + 40) > 8000, "no gas pedal");
    }

    [Fact]
    public void The_win_panel_shows_its_figures_and_buttons_over_the_dimmed_scene()
    {
        ImageResult image = Shoot("win", "--frames", "120", "--panel", "MissionAlert");
        // The green title band across the top of the card, and the green "next fare" button.
        Assert.True(Count(image, 380, 165, 520, 50, Green) > 15000, "no title band");
        Assert.True(Count(image, 660, 480, 220, 50, Green) > 6000, "no next button");
        // The three figure rows: dark insets with light and yellow digits on the right.
        Assert.True(Count(image, 700, 245, 190, 170, (r, g, b) => r > 220 && g > 220 && b > 220) > 400, "no distance or time figures");
        Assert.True(Count(image, 700, 370, 190, 45, (r, g, b) => r > 220 && g > 160 && b < 80) > 150, "no fare figure");
        // Beside the card the scene is dimmed, and the driving screen is gone (no gas pedal).
        Assert.True(MeanBrightness(image, 0, 0, 300, 720) < 80, "the scene behind the panel is not dimmed");
        Assert.True(Count(image, 1140, 510, 100, 160, (r, g, b) => g > 120 && g > r + 40 && g > b + 40) < 500, "the driving screen still shows");
    }

    private static bool Green(int r, int g, int b) => g > 140 && g > r + 60 && g > b + 40;

    private static ImageResult Shoot(string name, params string[] extra)
    {
        string dir = Directory.CreateTempSubdirectory("citycab-playarea-" + name).FullName;
        string png = Path.Combine(dir, name + ".png");
        string[] args = ["--data-dir", Path.Combine(dir, "data"), "--scene", "PlayArea", "--size", "1280x720", "--screenshot", png, .. extra];
        var (code, _, stderr) = AppProcess.Run(needsDisplay: true, TimeSpan.FromMinutes(2), args);
        Assert.True(code == 0, $"exit {code}: {stderr}");
        return ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlue);
    }

    private static int Count(ImageResult image, int x0, int y0, int w, int h, Func<int, int, int, bool> match) =>
        ScreenshotStats.Count(image, x0, y0, w, h, match);

    private static int Colours(ImageResult image, int x0, int y0, int w, int h) => ScreenshotStats.Colours(image, x0, y0, w, h);

    private static double MeanBrightness(ImageResult image, int x0, int y0, int w, int h)
    {
        long sum = 0;
        for (int y = y0; y < y0 + h; y++)
        {
            for (int x = x0; x < x0 + w; x++)
            {
                int i = (y * image.Width + x) * 3;
                sum += image.Data[i] + image.Data[i + 1] + image.Data[i + 2];
            }
        }
        return sum / (3.0 * w * h);
    }
}
