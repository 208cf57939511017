using System.Text.RegularExpressions;
using CityCab.Engine.Web;
using CityCab.Platform.Spreadsheets;

namespace CityCab.Game.DesignData;

/// <summary>
/// Where a sync reads the spreadsheet: the published feeds under a root address for a
/// spreadsheet id, or a local .xlsx workbook. Both settings are checked before any request, and
/// the id goes into the address only once it has the form of an id. Immutable.
/// </summary>
public sealed partial record SyncSource
{
    /// <summary>The published feeds of <see cref="spreadsheetId"/> under <see cref="feedRoot"/>.</summary>
    public static SyncSource Feed(string? feedRoot, string? spreadsheetId) => new() { feedRoot = feedRoot ?? "", spreadsheetId = spreadsheetId ?? "" };

    /// <summary>A local workbook.</summary>
    public static SyncSource Workbook(string path) => new() { workbookPath = path };

    /// <summary>The settings in force: <see cref="API.feedRoot"/> and <see cref="Worksheet.spreadsheetId"/>.</summary>
    public static SyncSource Current => Feed(API.feedRoot, Worksheet.spreadsheetId);

    public string feedRoot { get; init; } = "";
    public string spreadsheetId { get; init; } = "";
    public string? workbookPath { get; init; }

    /// <summary>The source in words, for a report: the workbook's path, or the spreadsheet id and root.</summary>
    public string description => workbookPath ?? $"spreadsheet {Short(spreadsheetId)} at {Short(feedRoot)}";

    /// <summary>
    /// The worksheets query: the workbook's, or the feed's address made from
    /// <see cref="API.WorksheetQuery"/> with the checked root and id. Fails, naming the setting,
    /// for an empty or malformed one.
    /// </summary>
    public WorksheetQuery ToQuery()
    {
        if (workbookPath is { } path)
        {
            return WorksheetQuery.FromFile(path);
        }
        if (string.IsNullOrWhiteSpace(spreadsheetId))
        {
            throw new ArgumentException("The setting spreadsheetId is empty: give the id of the published spreadsheet");
        }
        if (!IdForm().IsMatch(spreadsheetId))
        {
            throw new ArgumentException($"The setting spreadsheetId '{Short(spreadsheetId)}' is not a spreadsheet id: it must be 44 letters, digits, '_' or '-'");
        }
        string root = feedRoot.Trim();
        if (root.Length == 0)
        {
            throw new ArgumentException("The setting feedRoot is empty: give the spreadsheet service's root address (https)");
        }
        if (!WebAddress.TryParse(root, out Uri? rootUri, out string error))
        {
            throw new ArgumentException($"The setting feedRoot '{Short(root)}' cannot be used: {error}");
        }
        if (rootUri.Query.Length > 0 || rootUri.Fragment.Length > 0 || rootUri.UserInfo.Length > 0)
        {
            throw new ArgumentException($"The setting feedRoot '{Short(root)}' cannot be used: a root address has no query, fragment or user name");
        }
        string template = rootUri.GetLeftPart(UriPartial.Path).TrimEnd('/') + API.WorksheetsPath;
        return new WorksheetQuery(string.Format(System.Globalization.CultureInfo.InvariantCulture, template, spreadsheetId));
    }

    private static string Short(string text) => text.Length <= 80 ? text : string.Concat(text.AsSpan(0, 80), "...");

    [GeneratedRegex("^[A-Za-z0-9_-]{44}$", RegexOptions.CultureInvariant)]
    private static partial Regex IdForm();
}
