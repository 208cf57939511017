/*
 * Turns a feed stream into worksheet links or cells. Both internal readers pass a callback to one
 * private walker, which checks the root element, loads each entry directly under it as a small
 * tree and hands it over with its number. The callback validates the entry and adds it to a list
 * that is returned once the whole document has been read, so a fault near the end yields no
 * partial result. The caller's description of the source prefixes each error message.
 */
using System.Globalization;
using System.Xml;
using System.Xml.Linq;

namespace CityCab.Platform.Spreadsheets;

/// <summary>
/// Reads the two Atom documents of a published spreadsheet (docs/spreadsheet-feeds.md): the
/// worksheets feed, whose entries name each worksheet and link to its cells feed, and a cells
/// feed, whose entries each carry one cell. Streams with <see cref="XmlReader"/>: DTDs are
/// prohibited, nothing external is resolved, and the document size, entry count and text
/// lengths are capped. Anything else is refused with a <see cref="SpreadsheetFeedException"/>.
/// Pure and thread-safe.
/// </summary>
internal static class AtomFeedFormat
{
    public const string AtomNamespace = "http://www.w3.org/2005/Atom";
    public const string SheetsNamespace = "http://schemas.google.com/spreadsheets/2006";
    public const string CellsFeedRelation = SheetsNamespace + "#cellsfeed";

    /// <summary>
    /// Names are matched with their namespace, so the prefix a feed chooses does not matter and a
    /// like-named element from another namespace is not picked up.
    /// </summary>
    private static readonly XName _entry = XName.Get("entry", AtomNamespace);
    private static readonly XName _title = XName.Get("title", AtomNamespace);
    private static readonly XName _link = XName.Get("link", AtomNamespace);
    private static readonly XName _cell = XName.Get("cell", SheetsNamespace);

    /// <summary>One worksheet as the worksheets feed lists it.</summary>
    public readonly record struct WorksheetLink(string title, string cellsFeed);

    /// <summary>The feed's title and its worksheets, in feed order.</summary>
    public static (string title, List<WorksheetLink> worksheets) ReadWorksheets(Stream document, SpreadsheetFeedLimits limits, string where)
    {
        var worksheets = new List<WorksheetLink>();
        string title = Read(document, limits, where, (entry, number) =>
        {
            // Checked before adding: with a cap of 200, the 200th worksheet is accepted and the
            // 201st fails the whole read.
            if (worksheets.Count >= limits.maxWorksheets)
            {
                throw new SpreadsheetFeedException($"{where}: more than {limits.maxWorksheets} worksheets");
            }
            // Null means the title element is absent; an empty title element gives an empty name
            // and is accepted.
            string name = Text(entry.Element(_title), limits, where, number)
                ?? throw new SpreadsheetFeedException($"{where}: worksheet entry {number} has no title");
            string? href = null;
            foreach (XElement link in entry.Elements(_link))
            {
                // An entry may carry several links. The first with exactly this relation decides,
                // even if its href is missing, in which case the check below refuses the entry.
                if ((string?)link.Attribute("rel") == CellsFeedRelation)
                {
                    href = (string?)link.Attribute("href");
                    break;
                }
            }
            if (string.IsNullOrWhiteSpace(href))
            {
                throw new SpreadsheetFeedException($"{where}: worksheet '{Short(name)}' has no cells feed link");
            }
            // The link is stored as written apart from trimming, so it may be relative;
            // SpreadsheetFeedClient resolves it against the feed's address and checks it.
            worksheets.Add(new WorksheetLink(name, href.Trim()));
        });
        return (title, worksheets);
    }

    /// <summary>The cells of one worksheet, in feed order.</summary>
    public static List<CellEntry> ReadCells(Stream document, SpreadsheetFeedLimits limits, string where)
    {
        var cells = new List<CellEntry>();
        Read(document, limits, where, (entry, number) =>
        {
            if (cells.Count >= limits.maxCells)
            {
                throw new SpreadsheetFeedException($"{where}: more than {limits.maxCells} cells");
            }
            XElement cell = entry.Element(_cell)
                ?? throw new SpreadsheetFeedException($"{where}: cell entry {number} has no gs:cell element");
            int row = Index(cell, "row", limits, where, number);
            int column = Index(cell, "col", limits, where, number);
            // An empty cell element gives an empty value and still counts as a cell.
            string value = Text(cell, limits, where, number) ?? "";
            // Without a title the name is built from the numbers: row 3, column 2 becomes "R3C2",
            // not "B3".
            string title = Text(entry.Element(_title), limits, where, number) ?? $"R{row}C{column}";
            cells.Add(new CellEntry(row, column, value, title));
        });
        return cells;
    }

    /// <summary>Walks the feed's entries, one element tree at a time; returns the feed's own title.</summary>
    private static string Read(Stream document, SpreadsheetFeedLimits limits, string where, Action<XElement, int> onEntry)
    {
        // The input stays open after reading because the caller owns the stream and disposes it.
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            MaxCharactersFromEntities = 0,
            // Characters, not bytes; a feed within its byte cap is within this too.
            MaxCharactersInDocument = limits.maxFeedBytes,
            IgnoreComments = true,
            IgnoreProcessingInstructions = true,
            CloseInput = false,
        };
        string title = "";
        int entries = 0;
        try
        {
            using var reader = XmlReader.Create(document, settings);
            if (reader.MoveToContent() != XmlNodeType.Element || reader.LocalName != "feed" || reader.NamespaceURI != AtomNamespace)
            {
                throw new SpreadsheetFeedException($"{where}: not an Atom feed (the document does not start with an Atom <feed>)");
            }
            // A self-closed feed has no children, so the callback never runs and the title is
            // empty.
            if (reader.IsEmptyElement)
            {
                return title;
            }
            // Steps inside the root. Its children are at depth 1, and its end tag, back at depth
            // 0, stops the loop.
            reader.Read();
            while (!reader.EOF && !(reader.NodeType == XmlNodeType.EndElement && reader.Depth == 0))
            {
                if (reader.NodeType != XmlNodeType.Element || reader.Depth != 1)
                {
                    reader.Read();
                    continue;
                }
                if (reader.NamespaceURI == AtomNamespace && reader.LocalName == "entry")
                {
                    // ReadFrom leaves the reader on the node after the entry, as Skip does below.
                    // Another Read here would lose the next entry when no whitespace separates the
                    // two.
                    var entry = (XElement)XNode.ReadFrom(reader);
                    // Incremented first, so messages count entries from 1; the feed's own title is
                    // reported as 0.
                    onEntry(entry, ++entries);
                }
                else if (reader.NamespaceURI == AtomNamespace && reader.LocalName == "title")
                {
                    title = Text((XElement)XNode.ReadFrom(reader), limits, where, 0) ?? "";
                }
                else
                {
                    reader.Skip();
                }
            }
        }
        catch (XmlException e)
        {
            // Exceeding the character cap also surfaces as an XmlException and lands here.
            // Exceptions the callback throws for a bad entry pass through with their own message.
            throw new SpreadsheetFeedException($"{where}: not a valid feed (line {e.LineNumber}): {e.Message}", e);
        }
        return title;
    }

    /// <summary>
    /// Accepts plain digits within 1 to maxIndex. A missing attribute, a sign, surrounding spaces
    /// or a number too big for an int fails to parse and is refused, while "007" reads as 7.
    /// </summary>
    private static int Index(XElement cell, string name, SpreadsheetFeedLimits limits, string where, int number)
    {
        string? text = (string?)cell.Attribute(name);
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int value) || value < 1 || value > limits.maxIndex)
        {
            throw new SpreadsheetFeedException($"{where}: cell entry {number} has a bad {name} number '{Short(text ?? "")}' (1 to {limits.maxIndex})");
        }
        return value;
    }

    /// <summary>
    /// Joins the text of the element and its descendants. Null stands for a missing element and
    /// lets callers choose a fallback or an error; an empty element gives an empty string. Text
    /// over the cap is refused, never cut.
    /// </summary>
    private static string? Text(XElement? element, SpreadsheetFeedLimits limits, string where, int number)
    {
        if (element is null)
        {
            return null;
        }
        string value = element.Value;
        if (value.Length > limits.maxValueLength)
        {
            throw new SpreadsheetFeedException($"{where}: entry {number} holds a text longer than {limits.maxValueLength} characters");
        }
        return value;
    }

    /// <summary>
    /// Keeps messages readable when a feed supplies long text: 80 characters pass unchanged, 81
    /// become the first 80 plus three dots.
    /// </summary>
    internal static string Short(string text) => text.Length <= 80 ? text : string.Concat(text.AsSpan(0, 80), "...");
}
