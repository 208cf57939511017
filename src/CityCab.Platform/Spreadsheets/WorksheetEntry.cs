using Microsoft.Extensions.Logging;

namespace CityCab.Platform.Spreadsheets;

/// <summary>
/// One worksheet of a <see cref="WorksheetFeed"/>: its title, and its cells on request. The
/// same for every source, so a reader cannot tell a published feed from a local workbook.
/// </summary>
public sealed class WorksheetEntry
{
    private readonly Func<CellFeed> _fetchCells;

    internal WorksheetEntry(string title, Func<CellFeed> fetchCells, ILogger logger)
    {
        this.title = title;
        _fetchCells = fetchCells;
        this.logger = logger;
    }

    /// <summary>The worksheet's title.</summary>
    public string title { get; }

    /// <summary>The development log of the client that found the worksheet, for readers' warnings.</summary>
    public ILogger logger { get; }

    /// <summary>
    /// The worksheet's cells. For a published feed each call is one request, and blocks until the
    /// service has answered. Fails with <see cref="SpreadsheetFeedException"/>.
    /// </summary>
    public CellFeed GetCellFeed() => _fetchCells();

    public override string ToString() => title;
}
