/*
 * Checks how AppOptions.Parse turns a command line into settings, and which source
 * DataFolder.Resolve picks for the data folder. Resolve is handed its variable lookup as a
 * delegate, so a dictionary plays the environment.
 */
using CityCab.Hosting;

namespace CityCab.Tests.Api;

public sealed class AppOptionsTests
{
    [Fact]
    public void Parses_the_documented_options()
    {
        AppOptions o = AppOptions.Parse(["--scene", "PlayArea", "--data-dir", "/tmp/x", "--screenshot", "a.png", "--frames", "12", "--size", "800x1200"]);
        Assert.Null(o.error);
        Assert.Equal("PlayArea", o.scene);
        Assert.Equal("/tmp/x", o.dataDir);
        Assert.Equal("a.png", o.screenshot);
        Assert.Equal(12, o.frames);
        Assert.Equal((800, 1200), (o.width, o.height));
        Assert.Null(o.dpi);

        AppOptions layout = AppOptions.Parse(["--edit-layout", "--dpi", "320.5"]);
        Assert.True(layout.editLayout);
        Assert.Equal(320.5f, layout.dpi);

        AppOptions bench = AppOptions.Parse(["bench", "--section", "prefs"]);
        Assert.True(bench.bench);
        Assert.Equal("prefs", bench.benchSection);
    }

    /// <summary>
    /// Each row is one whole command line, gathered by params: "--scene" alone is a flag missing
    /// its value, and the last row pairs two flags that are refused together.
    /// </summary>
    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-3")]
    [InlineData("--frames", "many")]
    [InlineData("--scene")]
    [InlineData("--size", "10x10")]
    [InlineData("--bogus")]
    [InlineData("--dpi", "-1")]
    [InlineData("--dpi", "NaN")]
    [InlineData("--dpi")]
    [InlineData("--headless", "--screenshot", "a.png")]
    public void Bad_command_lines_give_an_error_instead_of_throwing(params string[] args)
    {
        Assert.NotNull(AppOptions.Parse(args).error);
    }

    [Fact]
    public void The_data_folder_comes_from_the_flag_then_the_environment_then_xdg()
    {
        // The steps build on each other, since the lookup reads this same dictionary at each call
        // and gives null for a name it lacks.
        var env = new Dictionary<string, string?> { ["HOME"] = "/home/p", ["XDG_DATA_HOME"] = "/xdg" };
        Assert.Equal("/flag", DataFolder.Resolve("/flag", env.GetValueOrDefault));
        Assert.Equal("/xdg/citycab", DataFolder.Resolve(null, env.GetValueOrDefault));
        // A relative XDG path is passed over, so the folder falls back to .local/share under HOME.
        env["XDG_DATA_HOME"] = "relative/ignored";
        Assert.Equal("/home/p/.local/share/citycab", DataFolder.Resolve(null, env.GetValueOrDefault));
        env[DataFolder.EnvironmentVariable] = "/from-env";
        Assert.Equal("/from-env", DataFolder.Resolve(null, env.GetValueOrDefault));
    }
}
