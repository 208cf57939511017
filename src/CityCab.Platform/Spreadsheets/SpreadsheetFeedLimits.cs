namespace CityCab.Platform.Spreadsheets;

/// <summary>
/// Caps on what a spreadsheet source may hand over. A feed or workbook past any of them is
/// refused with a <see cref="SpreadsheetFeedException"/>. Immutable.
/// </summary>
public sealed record SpreadsheetFeedLimits
{
    /// <summary>Largest feed document (or worksheet part of a workbook), bytes. Default 16 MiB.</summary>
    public long maxFeedBytes { get; init; } = 16 << 20;

    /// <summary>Most cells one worksheet may list. Default 1 000 000.</summary>
    public int maxCells { get; init; } = 1_000_000;

    /// <summary>Most worksheets one spreadsheet may have. Default 200.</summary>
    public int maxWorksheets { get; init; } = 200;

    /// <summary>Longest text of one cell or title, characters. Default 32 767 (a spreadsheet cell's own limit).</summary>
    public int maxValueLength { get; init; } = 32_767;

    /// <summary>Largest row or column number accepted. Default 1 048 576 (a spreadsheet's row count).</summary>
    public int maxIndex { get; init; } = 1_048_576;
}
