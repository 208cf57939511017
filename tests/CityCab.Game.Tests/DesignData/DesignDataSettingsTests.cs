/*
 * Runs DesignDataSettings.Load on a settings file written to a temporary folder and checks the two
 * values it returns along with what it logs. Each test goes through the Load helper, which writes
 * the file if there is content and replaces the environment with a dictionary.
 */
using CityCab.Game.DesignData;
using CityCab.Testing;
using Microsoft.Extensions.Logging;

namespace CityCab.Game.Tests.DesignData;

public sealed class DesignDataSettingsTests : IDisposable
{
    /// <summary>
    /// Only the folder is created here; the file stays absent until Load writes it, which is how
    /// null content tests a missing file.
    /// </summary>
    private readonly string _file = Path.Combine(Directory.CreateTempSubdirectory("citycab-dds-").FullName, "settings.json");
    private readonly CapturingLoggerProvider _log = new();

    public void Dispose()
    {
        Directory.Delete(Path.GetDirectoryName(_file)!, recursive: true);
        _log.Dispose();
    }

    private DesignDataSettings Load(string? content, Dictionary<string, string>? env = null)
    {
        if (content is not null)
        {
            File.WriteAllText(_file, content);
        }
        // A name the dictionary lacks, or no dictionary, answers null, so variables set on the
        // machine cannot change a result.
        return DesignDataSettings.Load(_file, _log.CreateLogger("settings"), name => env?.GetValueOrDefault(name));
    }

    /// <summary>
    /// Comments and trailing commas are accepted. A value of the wrong type loses only itself: with
    /// the numeric id, feedRoot is still read. A root that is an array counts as having no section
    /// and gives no warning.
    /// </summary>
    [Theory]
    [InlineData(null, "", "", null)]
    [InlineData("{ // the id\n \"designData\": { \"spreadsheetId\": \"abc\", \"feedRoot\": \"https://r\", }, \"analytics\": {} }", "abc", "https://r", null)]
    [InlineData("{ \"designData\": { \"spreadsheetId\": 44, \"feedRoot\": \"https://r\" } }", "", "https://r", "designData.spreadsheetId must be a text")]
    [InlineData("{ \"designData\": [] }", "", "", "\"designData\" must be an object")]
    [InlineData("{ \"designData\": ", "", "", "not valid JSON")]
    [InlineData("[1, 2]", "", "", null)]
    public void The_section_is_read_with_a_warning_for_what_cannot_be_used(string? content, string id, string root, string? warning)
    {
        DesignDataSettings settings = Load(content);
        Assert.Equal((id, root), (settings.spreadsheetId, settings.feedRoot));
        if (warning is null)
        {
            Assert.Empty(_log.lines);
        }
        else
        {
            Assert.Contains(warning, Assert.Single(_log.lines, l => l.level == LogLevel.Warning).message, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void The_environment_overrides_the_file()
    {
        // Only the id is set in the environment, so the feed root must still come from the file:
        // the override works value by value.
        DesignDataSettings settings = Load("{ \"designData\": { \"spreadsheetId\": \"file\", \"feedRoot\": \"https://file\" } }",
            new() { [DesignDataSettings.SpreadsheetIdVariable] = "env" });
        Assert.Equal(("env", "https://file"), (settings.spreadsheetId, settings.feedRoot));
    }
}
