using StbImageSharp;

namespace CityCab.Tests.Headless;

/// <summary>
/// The game scene and the menu in real windows of other shapes, with the game's layout files: a
/// tall window puts the map and the menu's buttons where a thumb reaches them, and a short wide
/// one keeps the gear button clear of the map.
/// </summary>
public sealed class AdaptiveScreenshotTests
{
    [Fact]
    public void A_tall_game_window_has_the_map_low_on_the_left_and_the_pedals_and_gear_on_the_right()
    {
        ImageResult image = Shoot("PlayArea", "720x1280", "90");
        Assert.Equal((720, 1280), (image.Width, image.Height));
        Assert.True(Colours(image, 24, 800, 180, 180) >= 24, "no map picture low on the left");
        Assert.True(Count(image, 580, 1070, 100, 160, Green) > 8000, "no gas pedal bottom right");
        Assert.True(Count(image, 600, 880, 84, 60, Blue) > 300, "no gear button in the right-hand column");
        Assert.True(Count(image, 400, 28, 290, 44, Light) > 200, "no trip figures top right");
    }

    [Fact]
    public void A_short_wide_game_window_keeps_the_gear_button_clear_of_the_map()
    {
        ImageResult image = Shoot("PlayArea", "1280x400", "90");
        Assert.True(Colours(image, 1110, 22, 146, 146) >= 24, "no map picture top right");
        Assert.True(Count(image, 28, 92, 60, 36, Blue) > 200, "no gear button on the left");
    }

    [Theory]
    [InlineData("720x1280", 250, 640, 220, 55)]
    [InlineData("1280x400", 1075, 105, 155, 40)]
    public void The_menus_play_button_stands_where_the_screen_class_puts_it(string size, int x, int y, int w, int h)
    {
        ImageResult image = Shoot("Splash", size, "120");
        var (distinct, _) = ScreenshotStats.Measure(image);
        Assert.True(distinct >= 64, $"only {distinct} colours: looks blank");
        // The button's gradient runs from green to a darker green under its white caption.
        Assert.True(Count(image, x, y, w, h, (r, g, b) => g > 110 && g > r + 50 && g > b + 30) > w * h / 3, "no play button there");
    }

    // Here, runs in quick succession sometimes died at start (exit 139) while the software
    // renderer's shader cache was on; with it off they have not, so each run compiles its own.
    private static readonly Dictionary<string, string?> _environment = new() { ["MESA_SHADER_CACHE_DISABLE"] = "true" };

    private static bool Green(int r, int g, int b) => g > 140 && g > r + 60 && g > b + 40;

    private static bool Blue(int r, int g, int b) => b > 180 && b > r + 80 && b > g + 40;

    private static bool Light(int r, int g, int b) => r > 220 && g > 220 && b > 220;

    private static ImageResult Shoot(string scene, string size, string frames)
    {
        string dir = Directory.CreateTempSubdirectory("citycab-adaptive").FullName;
        string png = Path.Combine(dir, "shot.png");
        var (code, _, stderr) = AppProcess.Run(needsDisplay: true, TimeSpan.FromMinutes(2), _environment,
            "--data-dir", Path.Combine(dir, "data"), "--scene", scene, "--size", size, "--frames", frames, "--screenshot", png);
        Assert.True(code == 0, $"exit {code}: {stderr}");
        return ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlue);
    }

    private static int Count(ImageResult image, int x0, int y0, int w, int h, Func<int, int, int, bool> match) =>
        ScreenshotStats.Count(image, x0, y0, w, h, match);

    private static int Colours(ImageResult image, int x0, int y0, int w, int h) => ScreenshotStats.Colours(image, x0, y0, w, h);
}
