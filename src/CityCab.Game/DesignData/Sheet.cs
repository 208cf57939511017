using System.Collections;
using CityCab.Platform.Spreadsheets;
using Microsoft.Extensions.Logging;

namespace CityCab.Game.DesignData;

/// <summary>
/// One worksheet as a grid of strings addressed by data-row index and column name. The topmost
/// row that holds any cell is the header row: its cells name the columns (lower-cased, spaces
/// removed). Every row below it is a data row; <c>rows</c> holds a <see cref="Row"/> for each
/// data row with at least one non-empty value. Immutable after construction.
/// </summary>
/// <remarks>
/// Warnings (empty or duplicate column names, unknown columns) go to the development log at
/// warning level as "[title] message" or "[title] message: cell". A worksheet without any cell,
/// or whose row and column numbers span a grid of more than <see cref="MaxGridCells"/> cells,
/// cannot be modelled: construction fails, before anything is allocated for the grid.
/// Authoring time, single-threaded; building costs one cell-feed request and two passes over it.
/// </remarks>
public sealed class Sheet : IEnumerable<Row>
{
    /// <summary>The largest grid a sheet models (data rows times columns).</summary>
    public const long MaxGridCells = 1_000_000;

#pragma warning disable IDE1006 // named as the sheet model describes it
    private readonly string title;
    private readonly Dictionary<string, int> header = new(StringComparer.Ordinal);
    private readonly string?[,] cells;
    private readonly bool[] validRows;
    private readonly List<Row> rows = [];
#pragma warning restore IDE1006
    private readonly ILogger _log;

    /// <summary>Builds the sheet of one worksheet entry: its title, and its cell feed, fetched once.</summary>
    public Sheet(WorksheetEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        title = entry.title;
        _log = entry.logger;
        CellFeed feed = entry.GetCellFeed();

        int minRow = int.MaxValue, minCol = int.MaxValue, maxRow = 0, maxCol = 0;
        for (int i = 0; i < feed.Count; i++)
        {
            CellEntry c = feed[i];
            minRow = Math.Min(minRow, c.row);
            minCol = Math.Min(minCol, c.column);
            maxRow = Math.Max(maxRow, c.row);
            maxCol = Math.Max(maxCol, c.column);
        }
        if (feed.Count == 0)
        {
            throw new InvalidDataException($"[{title}] The worksheet has no cells, so it cannot be modelled");
        }
        long dataRows = (long)maxRow - minRow;
        long columns = (long)maxCol - minCol + 1;
        if (dataRows < 0 || columns < 1 || dataRows * columns > MaxGridCells)
        {
            throw new InvalidDataException(
                $"[{title}] The cells span rows {minRow} to {maxRow} and columns {minCol} to {maxCol}: more than {MaxGridCells} cells, so the worksheet cannot be modelled");
        }

        cells = new string?[dataRows, columns];
        validRows = new bool[dataRows];
        for (int i = 0; i < feed.Count; i++)
        {
            CellEntry c = feed[i];
            if (c.row == minRow)
            {
                string name = Normalize(c.value);
                if (name.Length == 0)
                {
                    Warn("Empty column name", c.title);
                }
                else if (!header.TryAdd(name, c.column - minCol))
                {
                    Warn("Duplicate column name", c.title);
                }
                continue;
            }
            int r = c.row - minRow - 1;
            cells[r, c.column - minCol] = c.value;
            if (c.value.Length > 0)
            {
                validRows[r] = true;
            }
        }
        for (int i = 0; i < validRows.Length; i++)
        {
            if (validRows[i])
            {
                rows.Add(new Row(this, i));
            }
        }
    }

    /// <summary>The worksheet's title.</summary>
    public string Title => title;

    /// <summary>Data rows in the grid, valid or not.</summary>
    public int RowCount => validRows.Length;

    /// <summary>
    /// The value at data row <paramref name="row"/> in the named column, or null where the feed
    /// listed no cell. An unknown column warns "No column " with the normalised name and gives null. A row outside
    /// 0 to <see cref="RowCount"/> - 1 fails with an index error.
    /// </summary>
    public string? GetCell(int row, string columnName)
    {
        ArgumentNullException.ThrowIfNull(columnName);
        string name = Normalize(columnName);
        if (!header.TryGetValue(name, out int column))
        {
            Warn("No column " + name);
            return null;
        }
        return cells[row, column];
    }

    /// <summary>
    /// The rows grouped by <paramref name="column"/>: a category starts at each row with a
    /// non-empty value there and takes in the rows after it whose value is empty. Rows above the
    /// first non-empty value belong to none.
    /// </summary>
    public IEnumerable<Category> GetCategories(string column)
    {
        var result = new List<Category>();
        var group = new List<Row>();
        foreach (Row row in rows)
        {
            if (row.ParseString(column).Length > 0)
            {
                if (group.Count > 0)
                {
                    result.Add(new Category(group));
                    group.Clear();
                }
                group.Add(row);
            }
            else if (group.Count > 0)
            {
                group.Add(row);
            }
        }
        if (group.Count > 0)
        {
            result.Add(new Category(group));
        }
        return result;
    }

    public IEnumerator<Row> GetEnumerator() => rows.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>A column name as the header keys it: lower case, every U+0020 space removed (tabs stay).</summary>
    public static string Normalize(string name) => name.ToLowerInvariant().Replace(" ", "", StringComparison.Ordinal);

    private void Warn(string message) => _log.LogWarning("[{Sheet}] {Warning}", title, message);

    private void Warn(string message, string cell) => _log.LogWarning("[{Sheet}] {Warning}: {Cell}", title, message, cell);

    public override string ToString() => title;
}
