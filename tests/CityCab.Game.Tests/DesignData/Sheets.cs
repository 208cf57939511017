using CityCab.Game.DesignData;
using CityCab.Platform.Spreadsheets;
using CityCab.Testing;
using Microsoft.Extensions.Logging;

namespace CityCab.Game.Tests.DesignData;

/// <summary>Sheets built in memory from cells (1-based row, column, value), with a log to read warnings from.</summary>
internal sealed class Sheets
{
    public CapturingLoggerProvider log { get; } = new();

    public IEnumerable<string> warnings => log.lines.Where(l => l.level == LogLevel.Warning).Select(l => l.message);

    public WorksheetEntry Entry(string title, params (int row, int column, string value)[] cells) =>
        new(title, () => new CellFeed([.. cells.Select(c => new CellEntry(c.row, c.column, c.value, SpreadsheetName(c.row, c.column)))]),
            log.CreateLogger("sheets"));

    public Sheet Make(params (int row, int column, string value)[] cells) => new(Entry("T", cells));

    /// <summary>A sheet from a table of rows, the first being the header; null cells are not listed, "" cells are.</summary>
    public Sheet Table(params string?[][] rows)
    {
        var cells = new List<(int, int, string)>();
        for (int r = 0; r < rows.Length; r++)
        {
            for (int c = 0; c < rows[r].Length; c++)
            {
                if (rows[r][c] is { } value)
                {
                    cells.Add((r + 1, c + 1, value));
                }
            }
        }
        return Make([.. cells]);
    }

    private static string SpreadsheetName(int row, int column) => $"{(char)('A' + column - 1)}{row}";
}
