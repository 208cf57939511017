using CityCab.Engine.Web;

namespace CityCab.Platform.Spreadsheets;

/// <summary>
/// Where to read a spreadsheet's worksheets from: the address of a published worksheets feed
/// (https, or http to this machine), or a local .xlsx workbook. Immutable.
/// </summary>
public sealed class WorksheetQuery
{
    private WorksheetQuery(Uri? address, string? filePath)
    {
        this.address = address;
        this.filePath = filePath;
    }

    /// <summary>A query for the worksheets feed at <paramref name="address"/>; fails for an address the rules refuse.</summary>
    public WorksheetQuery(string address) : this(Check(address), null)
    {
    }

    /// <summary>The feed's address; null for a workbook.</summary>
    public Uri? address { get; }

    /// <summary>The workbook's full path; null for a feed.</summary>
    public string? filePath { get; }

    /// <summary>A query for the worksheets of a local .xlsx workbook.</summary>
    public static WorksheetQuery FromFile(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        return new WorksheetQuery(null, Path.GetFullPath(path));
    }

    private static Uri Check(string address) =>
        WebAddress.TryParse(address, out Uri? uri, out string error)
            ? uri
            : throw new SpreadsheetFeedException($"The worksheets feed address cannot be used: {error}");

    public override string ToString() => address is { } a ? a.GetLeftPart(UriPartial.Path) : filePath!;
}
