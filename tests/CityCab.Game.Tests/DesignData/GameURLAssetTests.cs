/*
 * Tests how GameURLAsset saves a game list as JSON and loads it back, including files that are
 * missing, damaged or too large. Load is expected to answer a bad file with an empty list and one
 * warning instead of throwing, while Save lets its failure reach the caller. Every test works in
 * its own temporary folder, whose file listing also shows whether Save left anything behind.
 */
using CityCab.Game.DesignData;
using CityCab.Testing;
using Microsoft.Extensions.Logging;

namespace CityCab.Game.Tests.DesignData;

public sealed class GameURLAssetTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("citycab-gameurl-").FullName;
    private readonly CapturingLoggerProvider _log = new();

    public void Dispose()
    {
        Directory.Delete(_folder, recursive: true);
        _log.Dispose();
    }

    private ILogger Log => _log.CreateLogger("asset");

    private string PathOf(string name) => Path.Combine(_folder, name);

    [Fact]
    public void A_saved_list_loads_back_and_the_write_leaves_no_temporary_file()
    {
        var list = new GameURL();
        // Quotes, a character outside ASCII and an empty link must all survive the JSON escaping.
        list.gameName.AddRange(["Bus Rush", "Tow \"Truck\" Hero ☺"]);
        list.gameURL.AddRange(["https://a", ""]);
        list.gameImageURL.AddRange(["https://a.png", "https://b.jpg"]);
        string path = PathOf("GameURL.json");
        // A file already at the path makes Save replace it, not just create it.
        File.WriteAllText(path, "old");

        GameURLAsset.Save(list, path);
        GameURL loaded = GameURLAsset.Load(path, Log);

        Assert.Equal(list.gameName, loaded.gameName);
        Assert.Equal(list.gameURL, loaded.gameURL);
        Assert.Equal(list.gameImageURL, loaded.gameImageURL);
        Assert.Equal(["GameURL.json"], Directory.GetFiles(_folder).Select(Path.GetFileName));
        Assert.Empty(_log.lines);
    }

    /// <summary>
    /// Null content means the file is never written. In "lengths differ" there are two names and
    /// two posters but one link, so the entries could not be matched by index.
    /// </summary>
    public static TheoryData<string, string?> Damaged => new()
    {
        { "missing", null },
        { "not JSON", "{ \"gameName\": [" },
        { "not an object", "[]" },
        { "a list missing", "{ \"gameName\": [], \"gameURL\": [] }" },
        { "not a list", "{ \"gameName\": \"A\", \"gameURL\": [], \"gameImageURL\": [] }" },
        { "not texts", "{ \"gameName\": [1], \"gameURL\": [\"u\"], \"gameImageURL\": [\"p\"] }" },
        { "lengths differ", "{ \"gameName\": [\"A\", \"B\"], \"gameURL\": [\"u\"], \"gameImageURL\": [\"p\", \"q\"] }" },
        { "too deep", "{ \"gameName\": [[[[[\"A\"]]]]], \"gameURL\": [], \"gameImageURL\": [] }" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_missing_or_damaged_asset_loads_as_an_empty_list_with_one_warning(string situation, string? content)
    {
        string path = PathOf("GameURL.json");
        if (content is not null)
        {
            File.WriteAllText(path, content);
        }

        GameURL list = GameURLAsset.Load(path, Log);

        // Nothing read before the fault may remain: where lengths differ, the two valid names are
        // dropped as well.
        Assert.Equal(0, list.Count);
        Assert.Empty(list.gameURL);
        Assert.Empty(list.gameImageURL);
        // Single counts lines of every level, so an extra information line would fail the test
        // too.
        CapturingLoggerProvider.LogLine line = Assert.Single(_log.lines);
        Assert.True(line.level == LogLevel.Warning, situation);
        Assert.Contains(path, line.message, StringComparison.Ordinal);
    }

    [Fact]
    public void An_oversized_asset_is_not_read()
    {
        string path = PathOf("GameURL.json");
        // 2 << 20 is 2,097,152 letters. This text also lacks two of the lists, so only the "larger
        // than" message proves that the size stopped it and not the damage.
        File.WriteAllText(path, "{\"gameName\":[\"" + new string('a', 2 << 20) + "\"]}");
        Assert.Equal(0, GameURLAsset.Load(path, Log).Count);
        Assert.Contains("larger than", Assert.Single(_log.lines).message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_shipped_asset_is_a_valid_empty_list_beside_the_program()
    {
        // A missing file would also load as an empty list, but with a warning; the empty log is
        // what proves the asset is there and valid.
        GameURL shipped = GameURLAsset.Load(GameURLAsset.DefaultPath, Log);
        Assert.Equal(0, shipped.Count);
        Assert.Empty(_log.lines);
    }

    [Fact]
    public void A_failed_write_leaves_the_asset_as_it_was()
    {
        string path = PathOf("GameURL.json");
        File.WriteAllText(path, "kept");
        // The target is a folder that holds a file, so the rename over it fails.
        string blocked = PathOf("blocked");
        Directory.CreateDirectory(blocked);
        File.WriteAllText(Path.Combine(blocked, "x"), "");

        Assert.ThrowsAny<IOException>(() => GameURLAsset.Save(new GameURL(), blocked));
        Assert.Equal("kept", File.ReadAllText(path));
        // GetFiles lists files and not folders, so "blocked" does not appear, while a temporary
        // file left beside it would.
        Assert.Equal(["GameURL.json"], Directory.GetFiles(_folder).Select(Path.GetFileName));
    }
}
