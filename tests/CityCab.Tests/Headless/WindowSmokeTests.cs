using StbImageSharp;

namespace CityCab.Tests.Headless;

/// <summary>
/// The real window under a display: the app starts at the intro, goes on to the menu by itself,
/// and saves a screenshot of the showroom that is not blank.
/// </summary>
public sealed class WindowSmokeTests
{
    [Fact]
    public void The_app_goes_from_the_intro_to_the_menu_and_saves_a_screenshot_with_content()
    {
        string dir = Directory.CreateTempSubdirectory("citycab-smoke").FullName;
        string png = Path.Combine(dir, "shot.png");
        var (code, _, stderr) = AppProcess.Run(needsDisplay: true, TimeSpan.FromMinutes(2),
            "--data-dir", Path.Combine(dir, "data"), "--screenshot", png, "--frames", "600");
        Assert.True(code == 0, $"exit {code}: {stderr}");

        ImageResult image = ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlue);
        Assert.Equal(1280, image.Width);
        Assert.Equal(720, image.Height);
        var (distinct, largestShare) = ScreenshotStats.Measure(image);
        Assert.True(distinct >= 16, $"only {distinct} colours: looks blank");
        Assert.True(largestShare < 0.9, $"one colour covers {largestShare:P0}");
        string log = File.ReadAllText(Path.Combine(dir, "data", "logs", "citycab.log"));
        Assert.Contains("Scene 'Splash' loaded", log);
    }

    [Fact]
    public void Without_a_display_the_app_says_so_plainly_and_exits_with_5()
    {
        string dir = Directory.CreateTempSubdirectory("citycab-nodisplay").FullName;
        var (code, _, stderr) = AppProcess.Run(needsDisplay: false, TimeSpan.FromMinutes(1),
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null },
            "--data-dir", Path.Combine(dir, "data"), "--scene", "Intro", "--frames", "2");
        Assert.True(code == 5, $"exit {code}: {stderr}");
        Assert.Contains("CityCab: could not open a window", stderr, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", stderr, StringComparison.Ordinal);
        // The store, opened on a worker meanwhile, was there before the exit.
        Assert.True(File.Exists(Path.Combine(dir, "data", "prefs.db")));
    }
}
