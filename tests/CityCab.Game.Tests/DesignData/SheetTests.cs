/*
 * Checks how a sheet is built from worksheet cells and read back: column lookup, rows, categories,
 * size limits and the typed parsers. A test hands cells to Sheets, which wraps them in a worksheet
 * titled T, then reads through Sheet, Row or Category and compares both the values and the
 * warnings logged on the way. Column names are matched after lower-casing and dropping spaces, so
 * warnings show that form of the name. A cell that was not listed reads as null and one listed
 * with no text reads as "", a difference many of the cases turn on.
 */
using System.Globalization;
using CityCab.Game.DesignData;

namespace CityCab.Game.Tests.DesignData;

public sealed class SheetTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the warnings start empty
    /// every time and can be compared as a whole list.
    /// </summary>
    private readonly Sheets _sheets = new();

    /// <summary>
    /// Header and question are normalised alike: "Game Name" and " g a m e n a m e " both become
    /// "gamename", so the lookup succeeds without a warning.
    /// </summary>
    [Theory]
    [InlineData("GAME NAME")]
    [InlineData("gamename")]
    [InlineData("Game Name")]
    [InlineData(" g a m e n a m e ")]
    public void A_column_is_found_by_any_spelling_that_normalises_to_its_header(string asked)
    {
        Sheet sheet = _sheets.Table(["Game Name", "Game URL"], ["Bus Rush", "https://b"]);
        Assert.Equal("Bus Rush", sheet.GetCell(0, asked));
        Assert.Empty(_sheets.warnings);
    }

    [Fact]
    public void Tabs_are_not_spaces_in_a_column_name()
    {
        // Only the space is dropped, so this header is kept as "game\tname". Asking for "Game
        // Name" looks for "gamename", finds nothing, and returns null with a warning.
        Sheet sheet = _sheets.Table(["Game\tName"], ["Bus Rush"]);
        Assert.Null(sheet.GetCell(0, "Game Name"));
        Assert.Equal("Bus Rush", sheet.GetCell(0, "game\tname"));
        Assert.Equal(["[T] No column gamename"], _sheets.warnings);
    }

    [Fact]
    public void The_first_row_with_any_cell_is_the_header_and_blank_rows_keep_their_indexes()
    {
        // Rows 1 and 2 are blank; row 3 is the header; row 5 is blank; row 6 holds only an empty value.
        Sheet sheet = _sheets.Make((3, 2, "Name"), (3, 3, "Score"), (4, 2, "a"), (6, 3, ""), (7, 3, "9"));

        // The rows below the header run from 4 to 7, so index 0 is row 4 and index 3 is row 7;
        // blank row 5 keeps index 1.
        Assert.Equal(4, sheet.RowCount);
        Assert.Equal("a", sheet.GetCell(0, "name"));
        Assert.Null(sheet.GetCell(1, "name"));
        Assert.Equal("", sheet.GetCell(2, "score"));
        Assert.Equal("9", sheet.GetCell(3, "score"));
        // Only rows with a non-empty value are rows of the sheet, at their own indexes.
        Assert.Equal([("a", -1), ("", 9)], sheet.Select(r => (r.ParseString("name"), r.ParseInt("score", -1))));
    }

    [Fact]
    public void A_sheet_of_only_a_header_has_no_rows_and_no_categories()
    {
        Sheet sheet = _sheets.Table(["Game Name", "Game URL"]);
        Assert.Empty(sheet);
        Assert.Empty(sheet.GetCategories("Game Name"));
        Assert.Equal(0, sheet.RowCount);
    }

    [Fact]
    public void A_duplicate_column_name_warns_once_and_keeps_the_first_mapping()
    {
        Sheet sheet = _sheets.Table(["Id", "id", "I D"], ["first", "second", "third"]);
        Assert.Equal("first", sheet.GetCell(0, "ID"));
        // Each repeated header is reported by its own cell address. All three names become "id",
        // and column A, the first, keeps the name.
        Assert.Equal(["[T] Duplicate column name: B1", "[T] Duplicate column name: C1"], _sheets.warnings);
    }

    [Fact]
    public void A_header_cell_of_only_spaces_warns_and_names_no_column()
    {
        Sheet sheet = _sheets.Table(["Name", "   "], ["a", "b"]);
        Assert.Equal(["[T] Empty column name: B1"], _sheets.warnings);
        // The header of spaces normalises to "", yet it was not registered under that name, so
        // asking for "" finds no column. This lookup adds the warning that the next line reads as
        // the last one.
        Assert.Null(sheet.GetCell(0, ""));
        Assert.Equal("[T] No column ", _sheets.warnings.Last());
    }

    [Fact]
    public void Categories_group_the_rows_under_each_value_and_drop_the_rows_above_the_first()
    {
        Sheet sheet = _sheets.Table(
            ["Game Name", "Game URL"],
            [null, "orphan"],
            ["A", "a1"],
            [null, "a2"],
            ["B", "b1"],
            [null, null],
            [null, "b2"]);

        List<Category> categories = [.. sheet.GetCategories("game name")];

        Assert.Equal(["A", "B"], categories.Select(c => c.ParseString("Game Name")));
        // "orphan" stands above the first named row and belongs to no category. The blank row
        // between b1 and b2 neither ends category B nor appears in it.
        Assert.Equal([["a1", "a2"], ["b1", "b2"]], categories.Select(c => c.Select(r => r.ParseString("Game URL")).ToArray()));
        // A category read as a single row answers from its first row, here b1 rather than b2.
        Assert.Equal("b1", categories[1].ParseString("Game URL"));
        Assert.Empty(_sheets.warnings);
    }

    [Fact]
    public void Categories_of_a_missing_column_warn_once_per_row_and_are_empty()
    {
        Sheet sheet = _sheets.Table(["Name"], ["a"], ["b"], ["c"]);
        // The column is looked up again for each of the three rows, hence three equal warnings.
        // Assert.Empty enumerates the result, so the lookups have run before the warnings are
        // compared.
        Assert.Empty(sheet.GetCategories("Group"));
        Assert.Equal(Enumerable.Repeat("[T] No column group", 3), _sheets.warnings);
    }

    [Fact]
    public void A_worksheet_without_cells_cannot_be_modelled()
    {
        var e = Assert.Throws<InvalidDataException>(() => _sheets.Make());
        Assert.Contains("[T]", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The size comes from the extent of the cells, not their number: two cells are enough to span
    /// 1,048,576 x 2 = 2,097,152 places, or 1001 x 1001 = 1,002,001, just over the limit.
    /// </summary>
    [Theory]
    [InlineData(1, 1_048_576, 1, 2)]
    [InlineData(1, 2, 1, 1_048_576)]
    [InlineData(1, 1001, 1, 1001)]
    public void A_grid_of_more_than_a_million_cells_is_refused_before_it_is_allocated(int minRow, int maxRow, int minCol, int maxCol)
    {
        // The counter covers this thread alone, so tests running in parallel do not disturb it. An
        // array of a million references takes several megabytes, far above the bound of 1,000,000
        // bytes, which still leaves room for the cells and the exception.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var e = Assert.Throws<InvalidDataException>(() => _sheets.Make((minRow, minCol, "h"), (maxRow, maxCol, "v")));
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1_000_000, "the refused grid was allocated");
        Assert.Contains("cannot be modelled", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_row_outside_the_grid_is_an_index_error()
    {
        Sheet sheet = _sheets.Table(["Name"], ["a"]);
        // One data row makes 0 the only valid index; -1 does not reach the header row.
        Assert.Throws<IndexOutOfRangeException>(() => sheet.GetCell(1, "Name"));
        Assert.Throws<IndexOutOfRangeException>(() => sheet.GetCell(-1, "Name"));
    }

    [Fact]
    public void A_category_needs_rows()
    {
        Assert.Throws<ArgumentException>(() => new Category([]));
    }

    [Theory]
    [InlineData(" Yes ", true)]
    [InlineData("TRUE", true)]
    [InlineData("y", true)]
    [InlineData("1", true)]
    [InlineData("no", false)]
    [InlineData("2", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void ParseBool(string? cell, bool expected)
    {
        // The Key cell keeps the row from being blank. Without it a null or "" flag would leave no
        // row for Single to return.
        Sheet sheet = _sheets.Table(["Key", "Flag"], ["k", cell]);
        Assert.Equal(expected, sheet.Single().ParseBool("Flag"));
    }

    /// <summary>
    /// The default of 5 is used only when the cell is absent. Text that is not a whole number, such
    /// as "abc", "1.5" or "", gives 0 instead.
    /// </summary>
    [Theory]
    [InlineData("12", 12)]
    [InlineData(" -7 ", -7)]
    [InlineData("+3", 3)]
    [InlineData("abc", 0)]
    [InlineData("1.5", 0)]
    [InlineData("", 0)]
    [InlineData(null, 5)]
    public void ParseInt_with_default_5(string? cell, int expected)
    {
        Sheet sheet = _sheets.Table(["Key", "N"], ["k", cell]);
        Assert.Equal(expected, sheet.Single().ParseInt("N", 5));
    }

    [Fact]
    public void Parsers_of_an_unknown_column_give_their_defaults_and_warn()
    {
        Row row = _sheets.Table(["Key"], ["k"]).Single();
        Assert.Equal(5, row.ParseInt("Missing", 5));
        Assert.Equal(2.5f, row.ParseFloat("Missing", 2.5f));
        Assert.False(row.ParseBool("Missing"));
        Assert.Equal("", row.ParseString("Missing"));
        Assert.Empty(row.ParseSequence("Missing", s => s));
        // Five parser calls were made on the missing column, and each logs its own warning.
        Assert.Equal(5, _sheets.warnings.Count(w => w == "[T] No column missing"));
    }

    [Theory]
    [InlineData("en-US", "1.5", 1.5f)]
    [InlineData("de-DE", "1,5", 1.5f)]
    [InlineData("en-US", " -2 ", -2f)]
    [InlineData("en-US", "x", 0f)]
    public void ParseFloat_reads_the_current_culture(string culture, string cell, float expected)
    {
        // The culture decides whether "1,5" or "1.5" is one and a half. It is put back in the
        // finally block so that a failed assertion cannot leave it changed for later code.
        CultureInfo saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            // The default 9 never shows up here: the cell exists in every case, and the unreadable
            // "x" gives 0.
            Assert.Equal(expected, _sheets.Table(["Key", "F"], ["k", cell]).Single().ParseFloat("F", 9f));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// Spaces are removed even inside a piece ("c d" becomes "cd"), and empty pieces are kept, so
    /// "1,,2" gives three. Separators passed in replace the comma rather than add to it.
    /// </summary>
    [Theory]
    [InlineData("a, b ,c", "", new[] { "a", "b", "c" })]
    [InlineData("a;b", "", new[] { "a;b" })]
    [InlineData("1,,2", "", new[] { "1", "", "2" })]
    [InlineData("", "", new[] { "" })]
    [InlineData("a;b|c d", ";|", new[] { "a", "b", "cd" })]
    [InlineData("a,b", "none", new[] { "a,b" })]
    public void ParseSequence(string cell, string separators, string[] expected)
    {
        Row row = _sheets.Table(["Key", "S"], ["k", cell]).Single();
        // "" leaves the argument out, so the comma applies; "none" passes an empty array, which
        // turns splitting off and returns the text as one piece.
        string[] pieces = separators switch
        {
            "" => row.ParseSequence("S", s => s),
            "none" => row.ParseSequence("S", s => s, []),
            _ => row.ParseSequence("S", s => s, separators.ToCharArray()),
        };
        Assert.Equal(expected, pieces);
    }
}
