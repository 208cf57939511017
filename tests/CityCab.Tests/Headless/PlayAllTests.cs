namespace CityCab.Tests.Headless;

/// <summary>
/// Three levels played end to end by the app's own runner, headless: each in a child process with
/// its own data folder, the autopilot drives to the passenger, stops, the passenger boards, it drives
/// on to the drop place and stops, and the game pays the trip. The full sweep is "play-all" in CI.
/// </summary>
public sealed class PlayAllTests
{
    [Fact]
    public void ThreeLevelsArePlayedToTheWinAndPaid()
    {
        var (code, stdout, stderr) = AppProcess.Run(needsDisplay: false, TimeSpan.FromMinutes(5),
            "play-all", "--headless", "--levels", "0,4,9", "--jobs", "3");
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");

        string[] rows = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(line => char.IsDigit(line[0]) && !line.Contains(" levels won", StringComparison.Ordinal)).ToArray();
        Assert.Equal(3, rows.Length);
        foreach (string row in rows)
        {
            string[] f = row.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // level, pick-up s, drop s, distance, fare, money before, money after, fuel left, result
            Assert.True(f.Length == 9 && f[8] == "won", row);
            float pickup = float.Parse(f[1], System.Globalization.CultureInfo.InvariantCulture);
            float drop = float.Parse(f[2], System.Globalization.CultureInfo.InvariantCulture);
            Assert.True(pickup > 0f && drop > pickup && drop < 180f, row);
            float fare = float.Parse(f[4], System.Globalization.CultureInfo.InvariantCulture);
            Assert.True(fare > 1f, row);
            // Road messages on the way (lights, crashes) move the money as well, so only its floor is certain.
            Assert.True(int.Parse(f[6], System.Globalization.CultureInfo.InvariantCulture) >= 0, row);
        }
        Assert.Contains("3 of 3 levels won", stdout);
    }

    [Fact]
    public void APlayAllWithoutHeadlessIsRefused()
    {
        var (code, _, stderr) = AppProcess.Run(needsDisplay: false, TimeSpan.FromMinutes(1), "play-all");
        Assert.Equal(2, code);
        Assert.Contains("--headless", stderr);
    }
}
