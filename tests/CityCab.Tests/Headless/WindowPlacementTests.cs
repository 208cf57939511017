using CityCab.Engine.Preferences;
using Microsoft.Extensions.Logging.Abstractions;
using StbImageSharp;

namespace CityCab.Tests.Headless;

/// <summary>The window's size is kept in the options table when the game closes and comes back at the next start, unless --size says otherwise.</summary>
public sealed class WindowPlacementTests
{
    [Fact]
    public void The_window_size_is_kept_between_runs_and_a_size_on_the_command_line_wins()
    {
        string dir = Directory.CreateTempSubdirectory("citycab-placement").FullName;
        string data = Path.Combine(dir, "data");
        Run(data, Path.Combine(dir, "first.png"));
        using (PreferenceStore store = PreferenceStore.Open(data, NullLogger.Instance))
        {
            PlayerOptions kept = PlayerOptions.Open(store, NullLogger.Instance);
            Assert.Equal(1280, kept.GetWhole(PlayerOptions.WindowWidth));
            Assert.Equal(720, kept.GetWhole(PlayerOptions.WindowHeight));
            Assert.False(kept.GetFlag(PlayerOptions.Fullscreen));
            // As if the player had made the window smaller last time.
            kept.SetWhole(PlayerOptions.WindowWidth, 900);
            kept.SetWhole(PlayerOptions.WindowHeight, 560);
        }

        Assert.Equal((900, 560), Run(data, Path.Combine(dir, "second.png")));
        using (PreferenceStore store = PreferenceStore.Open(data, NullLogger.Instance))
        {
            // A place kept on a larger screen that has since gone: the window stays on this one.
            PlayerOptions kept = PlayerOptions.Open(store, NullLogger.Instance);
            kept.SetWhole(PlayerOptions.WindowX, 9000);
            kept.SetWhole(PlayerOptions.WindowY, -3000);
            kept.SetWhole(PlayerOptions.WindowWidth, 5000);
            kept.SetWhole(PlayerOptions.WindowHeight, 3000);
        }
        Assert.Equal((1280, 720), Run(data, Path.Combine(dir, "off-screen.png")));
        using (PreferenceStore store = PreferenceStore.Open(data, NullLogger.Instance))
        {
            PlayerOptions kept = PlayerOptions.Open(store, NullLogger.Instance);
            Assert.InRange(kept.GetWhole(PlayerOptions.WindowX), 0, 1180);
            Assert.InRange(kept.GetWhole(PlayerOptions.WindowY), 0, 620);
        }
        Assert.Equal((1024, 640), Run(data, Path.Combine(dir, "third.png"), "--size", "1024x640"));
    }

    private static (int width, int height) Run(string data, string png, params string[] extra)
    {
        string[] args = ["--data-dir", data, "--scene", "Loading", "--screenshot", png, "--frames", "10", .. extra];
        var (code, _, stderr) = AppProcess.Run(needsDisplay: true, TimeSpan.FromMinutes(2), args);
        Assert.True(code == 0, $"exit {code}: {stderr}");
        ImageResult image = ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlue);
        return (image.Width, image.Height);
    }
}
