/*
 * Loads a whole workbook into memory before the package is closed. After the file checks, the
 * shared strings are read into a list, since cells refer to them by index; then the worksheets are
 * visited in the workbook's order and each one's rows and cells are streamed. A running row and
 * column place cells that carry no reference, and each stored value is turned into text according
 * to its type. Failures leave as SpreadsheetFeedException, except running out of memory.
 */
using DocumentFormat.OpenXml;
using DocumentFormat.OpenXml.Packaging;
using DocumentFormat.OpenXml.Spreadsheet;

namespace CityCab.Platform.Spreadsheets;

/// <summary>
/// Reads a local .xlsx workbook into the same worksheets and cells a published feed gives:
/// each worksheet's title and every cell it stores, with 1-based row and column numbers and
/// the cell's text (shared and inline strings resolved, numbers as stored, booleans as TRUE or
/// FALSE, a formula's last result). Chart sheets hold no cells and are left out. The file size,
/// each part's size (so a zip bomb is refused), the worksheet count and the cell count are
/// capped. Pure and thread-safe.
/// </summary>
internal static class XlsxWorkbook
{
    /// <summary>
    /// SpreadsheetFeedClient wraps this same array each time the worksheet's cells are asked for,
    /// so it must not be altered once returned.
    /// </summary>
    public readonly record struct WorksheetCells(string title, CellEntry[] cells);

    public static List<WorksheetCells> Read(string path, SpreadsheetFeedLimits limits)
    {
        var info = new FileInfo(path);
        if (!info.Exists)
        {
            throw new SpreadsheetFeedException($"{path}: there is no such file");
        }
        // This measures the compressed file. The unpacked text of each part is bounded separately
        // by MaxCharactersInPart below.
        if (info.Length > limits.maxFeedBytes)
        {
            throw new SpreadsheetFeedException($"{path}: the workbook is larger than {limits.maxFeedBytes} bytes");
        }
        try
        {
            using SpreadsheetDocument document = SpreadsheetDocument.Open(path, false, new OpenSettings
            {
                MaxCharactersInPart = limits.maxFeedBytes,
                AutoSave = false,
            });
            // The result must be complete here: a lazy sequence would read from the package after
            // it is disposed.
            return ReadDocument(document, limits, path);
        }
        catch (SpreadsheetFeedException)
        {
            // Passed on unchanged, so the broad handler below does not rewrap a precise message as
            // an unreadable workbook.
            throw;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The package reader reports a damaged file with many kinds of exception.
            throw new SpreadsheetFeedException($"{path}: not a readable .xlsx workbook: {e.Message}", e);
        }
    }

    private static List<WorksheetCells> ReadDocument(SpreadsheetDocument document, SpreadsheetFeedLimits limits, string path)
    {
        WorkbookPart workbook = document.WorkbookPart ?? throw new SpreadsheetFeedException($"{path}: the workbook has no workbook part");
        List<string> shared = ReadSharedStrings(workbook, limits, path);
        var result = new List<WorksheetCells>();
        Sheets? sheets = workbook.Workbook?.Sheets;
        // A workbook without a sheet list gives an empty result, not an error.
        if (sheets is null)
        {
            return result;
        }
        foreach (Sheet sheet in sheets.Elements<Sheet>())
        {
            // Sheets without an id, or whose part is not a worksheet, are passed over before the
            // cap is tested, so they do not use up the worksheet allowance.
            if (sheet.Id?.Value is not { Length: > 0 } id || workbook.GetPartById(id) is not WorksheetPart part)
            {
                continue;
            }
            if (result.Count >= limits.maxWorksheets)
            {
                throw new SpreadsheetFeedException($"{path}: more than {limits.maxWorksheets} worksheets");
            }
            string title = sheet.Name?.Value ?? "";
            result.Add(new WorksheetCells(title, ReadCells(part, shared, limits, $"{path} [{title}]")));
        }
        return result;
    }

    /// <summary>
    /// A string's place in the list is the index cells use, so empty items must be added too;
    /// skipping one would shift all later strings.
    /// </summary>
    private static List<string> ReadSharedStrings(WorkbookPart workbook, SpreadsheetFeedLimits limits, string path)
    {
        var strings = new List<string>();
        if (workbook.SharedStringTablePart is not { } part)
        {
            return strings;
        }
        using var reader = OpenXmlReader.Create(part);
        while (reader.Read())
        {
            if (reader.ElementType == typeof(SharedStringItem) && reader.IsStartElement)
            {
                if (strings.Count >= limits.maxCells)
                {
                    throw new SpreadsheetFeedException($"{path}: more than {limits.maxCells} shared strings");
                }
                // Loads one item at a time and checks its length now, so cells can later use the
                // string without another check.
                strings.Add(Capped(StringItemText((SharedStringItem)reader.LoadCurrentElement()!), limits, path));
            }
        }
        return strings;
    }

    private static CellEntry[] ReadCells(WorksheetPart part, List<string> shared, SpreadsheetFeedLimits limits, string where)
    {
        var cells = new List<CellEntry>();
        // Both hold the last position seen. Starting at 0 puts a first row without a number at 1
        // and its first cell in column 1.
        int row = 0;
        int column = 0;
        using var reader = OpenXmlReader.Create(part);
        while (reader.Read())
        {
            if (!reader.IsStartElement)
            {
                continue;
            }
            // Only the row's attributes are read. Loading the whole row element would consume its
            // cells before the loop reached them.
            if (reader.ElementType == typeof(Row))
            {
                // A row or cell without its reference follows the one before it.
                uint? index = null;
                foreach (OpenXmlAttribute attribute in reader.Attributes)
                {
                    if (attribute.LocalName == "r" && uint.TryParse(attribute.Value, out uint r))
                    {
                        index = r;
                    }
                }
                // A huge number is clamped so the cast cannot overflow: 4000000000 becomes
                // 2147483647, and a cell relying on that row then fails the range check.
                row = index is { } given ? checked((int)Math.Min(given, int.MaxValue)) : row + 1;
                column = 0;
            }
            else if (reader.ElementType == typeof(Cell))
            {
                var cell = (Cell)reader.LoadCurrentElement()!;
                (int r, int c) = Position(cell.CellReference?.Value, row, column + 1);
                // A cell's own reference overrides the row's number and moves the running
                // position: after D5, a cell without a reference becomes E5.
                row = r;
                column = c;
                // Tested before the value, so even an empty cell out of range refuses the
                // worksheet. This also catches row 0, from a reference such as "A0".
                if (r < 1 || r > limits.maxIndex || c < 1 || c > limits.maxIndex)
                {
                    throw new SpreadsheetFeedException($"{where}: a cell lies outside rows and columns 1 to {limits.maxIndex}");
                }
                string? value = Value(cell, shared, limits, where);
                if (value is null)
                {
                    // A styled but empty cell: a feed would not list it.
                    continue;
                }
                if (cells.Count >= limits.maxCells)
                {
                    throw new SpreadsheetFeedException($"{where}: more than {limits.maxCells} cells");
                }
                // The title is rebuilt from the position, so "b3" is listed as "B3" and a cell
                // without a reference still gets a name.
                cells.Add(new CellEntry(r, c, value, Reference(r, c)));
            }
        }
        return [.. cells];
    }

    /// <summary>
    /// Null means nothing is stored and the cell is left out; an empty string is a value and is
    /// kept.
    /// </summary>
    private static string? Value(Cell cell, List<string> shared, SpreadsheetFeedLimits limits, string where)
    {
        // A cell without a type is a number. Types with no branch of their own fall through to the
        // raw text at the end.
        CellValues type = cell.DataType?.Value ?? CellValues.Number;
        // Inline text is held in its own element, not in the cell value, so it must be handled
        // before the check for a missing value.
        if (type == CellValues.InlineString)
        {
            return cell.InlineString is { } inline ? Capped(StringItemText(inline), limits, where) : null;
        }
        string? raw = cell.CellValue?.Text;
        if (raw is null)
        {
            return null;
        }
        if (type == CellValues.SharedString)
        {
            // Indexes start at 0: with three shared strings, 2 is the last valid one and 3 is
            // refused.
            if (!int.TryParse(raw, out int index) || index < 0 || index >= shared.Count)
            {
                throw new SpreadsheetFeedException($"{where}: cell {cell.CellReference?.Value} points at a shared string that does not exist");
            }
            return shared[index];
        }
        if (type == CellValues.Boolean)
        {
            return raw.Trim() == "1" ? "TRUE" : "FALSE";
        }
        // Display formatting is not applied: 0.1 shown as 10% in a spreadsheet comes out as "0.1".
        return Capped(raw, limits, where);
    }

    /// <summary>A string item's text: its plain text, else its rich-text runs joined (phonetic hints left out).</summary>
    private static string StringItemText(OpenXmlCompositeElement item)
    {
        // The first plain text child wins; runs are joined only when there is none. An item with
        // neither gives an empty string.
        if (item.GetFirstChild<Text>() is { } plain)
        {
            return plain.Text;
        }
        return string.Concat(item.Elements<Run>().Select(r => r.Text?.Text ?? ""));
    }

    /// <summary>
    /// Returns the value untouched or throws; nothing is truncated.
    /// </summary>
    private static string Capped(string value, SpreadsheetFeedLimits limits, string where) =>
        value.Length <= limits.maxValueLength
            ? value
            : throw new SpreadsheetFeedException($"{where}: a cell holds a text longer than {limits.maxValueLength} characters");

    /// <summary>Row and column of an A1-style reference; the given defaults where it is missing or unreadable.</summary>
    internal static (int row, int column) Position(string? reference, int defaultRow, int defaultColumn)
    {
        if (string.IsNullOrEmpty(reference))
        {
            return (defaultRow, defaultColumn);
        }
        // A long, because the loop stops only after the value has passed int.MaxValue; one more
        // step of 26 still fits.
        long column = 0;
        int i = 0;
        for (; i < reference.Length && char.IsAsciiLetter(reference[i]) && column <= int.MaxValue; i++)
        {
            // Letters count in base 26 with A as 1 and no zero: "AB" is 1 * 26 + 2 = 28.
            column = column * 26 + (char.ToUpperInvariant(reference[i]) - 'A' + 1);
        }
        long row = 0;
        int digits = i;
        for (; i < reference.Length && char.IsAsciiDigit(reference[i]) && row <= int.MaxValue; i++)
        {
            row = row * 10 + (reference[i] - '0');
        }
        // The whole reference must be letters followed by digits. "B", "12", "$B$3" and "B3:C4"
        // all fall back to the defaults, as does a number so long that the loop stopped before its
        // end.
        if (i != reference.Length || digits == 0 || digits == reference.Length)
        {
            return (defaultRow, defaultColumn);
        }
        // A value just past int.MaxValue can still reach this point; clamping keeps it positive,
        // so the caller's range check refuses it.
        return ((int)Math.Min(row, int.MaxValue), (int)Math.Min(column, int.MaxValue));
    }

    /// <summary>The A1-style name of a cell, as a feed titles it.</summary>
    internal static string Reference(int row, int column)
    {
        // Eight letters are enough, as the largest int needs seven.
        Span<char> letters = stackalloc char[8];
        int n = letters.Length;
        // Letters are written from the right. Subtracting 1 first makes up for the missing zero:
        // 28 gives B, then 1 gives A, so "AB"; 26 gives Z and stops.
        for (int c = column; c > 0; c = (c - 1) / 26)
        {
            letters[--n] = (char)('A' + (c - 1) % 26);
        }
        return string.Concat(letters[n..], row.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
