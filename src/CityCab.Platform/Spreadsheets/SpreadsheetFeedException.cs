namespace CityCab.Platform.Spreadsheets;

/// <summary>
/// A spreadsheet source could not be read: a failed request, a document that is not a feed,
/// one over its caps, or a workbook that cannot be opened. The message says which, and where.
/// </summary>
public sealed class SpreadsheetFeedException : Exception
{
    public SpreadsheetFeedException(string message) : base(message)
    {
    }

    public SpreadsheetFeedException(string message, Exception inner) : base(message, inner)
    {
    }

    public SpreadsheetFeedException()
    {
    }
}
