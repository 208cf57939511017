/*
 * Checks the menu scenes by picture: a test has Shoot run the app in its own process until it
 * writes a screenshot, then counts pixels of an expected colour inside fixed rectangles. The
 * rectangles are x, y, width, height in a 1280x720 picture, so they hold only while Shoot asks for
 * that size. Thresholds are pixel counts well below the rectangle's area, which leaves room for
 * text edges and shading. The tests share no state, since each run gets a new data folder.
 */
using StbImageSharp;

namespace CityCab.Tests.Headless;

/// <summary>
/// The menu and the loading screen in a real window at 1280x720: the main screen, the garage, the
/// mode map and the settings (opened through the menu's own handlers by <c>--panel</c>), each
/// checked for what a player should see there.
/// </summary>
public sealed class MenuScreenshotTests
{
    private static bool Yellow(int r, int g, int b) => r > 200 && g > 150 && b < 90;

    /// <summary>
    /// Green must lead red and blue by a margin, so greys and the taxi's yellow fail: (240, 200,
    /// 30) has more red than green.
    /// </summary>
    private static bool Green(int r, int g, int b) => g > 120 && g > r + 50 && g > b + 40;

    private static bool Light(int r, int g, int b) => r > 220 && g > 220 && b > 220;

    [Fact]
    public void The_main_screen_shows_the_title_the_taxi_the_money_and_the_buttons()
    {
        ImageResult image = Shoot("main", null);
        var (distinct, largestShare) = ScreenshotStats.Measure(image);
        // Measure samples every second pixel, so the share is of about 460,800 samples, not of the
        // full 921,600.
        Assert.True(distinct >= 64 && largestShare < 0.5, $"{distinct} colours, the commonest {largestShare:P0}: looks blank");
        Assert.True(ScreenshotStats.Count(image, 440, 12, 400, 80, Yellow) > 3000, "no CITYCAB title");
        Assert.True(ScreenshotStats.Count(image, 1050, 22, 200, 54, Yellow) > 100, "no money");
        Assert.True(ScreenshotStats.Count(image, 900, 180, 320, 95, Green) > 15000, "no PLAY button");
        Assert.True(ScreenshotStats.Count(image, 200, 250, 500, 250, Yellow) > 10000, "no taxi on the platform");
    }

    [Fact]
    public void The_garage_shows_its_header_the_stats_the_price_and_the_arrows()
    {
        ImageResult image = Shoot("garage", "Garage");
        Assert.True(ScreenshotStats.Count(image, 440, 12, 400, 80, (r, g, b) => b > 180 && b > r + 60) > 3000, "no GARAGE header");
        Assert.True(ScreenshotStats.Count(image, 40, 110, 280, 180, Light) > 600, "no stat figures");
        Assert.True(ScreenshotStats.Count(image, 300, 180, 680, 340, Yellow) > 20000, "no taxi in the middle");
        Assert.True(ScreenshotStats.Count(image, 30, 300, 95, 120, Light) > 150, "no left arrow");
        // Accepts a yellow or a green button, as either red is high or green leads red by more
        // than 50. 8000 is over a third of the 22,400 pixels.
        Assert.True(ScreenshotStats.Count(image, 500, 610, 280, 80, (r, g, b) => g > 120 && (r > 180 || g > r + 50)) > 8000, "no buy or select button");
    }

    [Fact]
    public void The_mode_map_shows_both_modes_and_the_free_mode_price()
    {
        ImageResult image = Shoot("map", "Map");
        Assert.True(ScreenshotStats.Count(image, 440, 12, 400, 80, Green) > 3000, "no SELECT MODE header");
        Assert.True(ScreenshotStats.Count(image, 230, 240, 380, 260, (r, g, b) => r > 200 && g > 130 && b < 80) > 40000, "no career card");
        Assert.True(ScreenshotStats.Count(image, 670, 240, 380, 260, (r, g, b) => b > 150 && b > r + 60) > 40000, "no free drive card");
        Assert.True(ScreenshotStats.Count(image, 920, 212, 150, 50, (r, g, b) => r > 170 && g < 100 && b < 100) > 2000, "no free mode price tag");
    }

    [Fact]
    public void The_settings_show_the_controls_the_quality_and_the_desktop_options()
    {
        ImageResult image = Shoot("settings", "Settings");
        Assert.True(ScreenshotStats.Count(image, 176, 210, 140, 64, (r, g, b) => g > 200 && r < 80 && b < 80) > 4000, "the chosen control is not green");
        Assert.True(ScreenshotStats.Count(image, 170, 335, 450, 75, Yellow) > 150, "no quality highlight");
        Assert.True(ScreenshotStats.Count(image, 650, 170, 460, 360, Light) > 2500, "no desktop options");
        // An upper limit, unlike the other counts: under 3000 of the strip's 100,800 pixels, about
        // 3%, may be bright.
        Assert.True(ScreenshotStats.Count(image, 0, 0, 140, 720, (r, g, b) => r + g + b > 500) < 3000, "the menu behind the settings is not dimmed");
    }

    [Fact]
    public void The_loading_screen_shows_a_city_picture_the_title_and_loading()
    {
        ImageResult image = Shoot("loading", null, "Loading", "--frames", "40");
        var (distinct, _) = ScreenshotStats.Measure(image);
        Assert.True(distinct >= 200, $"only {distinct} colours: no picture");
        // The rectangle ends exactly at the right edge (900 + 380 = 1280); a wider one would wrap
        // into the next pixel row.
        Assert.True(ScreenshotStats.Count(image, 900, 620, 380, 90, Yellow) > 500, "no LOADING text");
        Assert.True(ScreenshotStats.Count(image, 20, 610, 460, 100, Yellow) > 2000, "no title in the foot band");
    }

    private static ImageResult Shoot(string name, string? panel, string scene = "Splash", params string[] extra)
    {
        string dir = Directory.CreateTempSubdirectory("citycab-menu-" + name).FullName;
        string png = Path.Combine(dir, name + ".png");
        List<string> args = ["--data-dir", Path.Combine(dir, "data"), "--scene", scene, "--size", "1280x720", "--screenshot", png];
        // Extra arguments replace the default frame count rather than add to it, so a caller that
        // passes any must include --frames itself.
        args.AddRange(extra.Length > 0 ? extra : ["--frames", "150"]);
        if (panel is not null)
        {
            args.AddRange(["--panel", panel]);
        }
        var (code, _, stderr) = AppProcess.Run(needsDisplay: true, TimeSpan.FromMinutes(2), [.. args]);
        // Checked before the picture is read, so a failed run reports the app's error output
        // instead of a missing file.
        Assert.True(code == 0, $"exit {code}: {stderr}");
        // Three bytes per pixel are forced because ScreenshotStats steps through the data in
        // threes.
        return ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlue);
    }
}
