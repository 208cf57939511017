using System.Security;
using System.Text;
using DocumentFormat.OpenXml;
using DocumentFormat.OpenXml.Packaging;
using DocumentFormat.OpenXml.Spreadsheet;

namespace CityCab.Testing;

/// <summary>
/// Spreadsheets for tests: a worksheet is a title and its cells (1-based row and column, value).
/// The same worksheets can be served as published Atom feeds from a loopback server, or written
/// as an .xlsx workbook.
/// </summary>
public static class SpreadsheetFixtures
{
    /// <summary>An id of the published form: 44 letters, digits, '_' or '-'.</summary>
    public const string SpreadsheetId = "1aB2cD3eF4gH5iJ6kL7mN8oP9qR0sT1uV2wX3yZ4_-Ab";

    public sealed record SheetCells(string title, params (int row, int column, string value)[] cells);

    /// <summary>A worksheet from a table of rows, the first row being the header; null or "" cells are left out.</summary>
    public static SheetCells FromRows(string title, params string?[][] rows)
    {
        var cells = new List<(int, int, string)>();
        for (int r = 0; r < rows.Length; r++)
        {
            for (int c = 0; c < rows[r].Length; c++)
            {
                if (!string.IsNullOrEmpty(rows[r][c]))
                {
                    cells.Add((r + 1, c + 1, rows[r][c]!));
                }
            }
        }
        return new SheetCells(title, [.. cells]);
    }

    /// <summary>The path of the worksheets feed of <paramref name="id"/> under a root.</summary>
    public static string WorksheetsPath(string id = SpreadsheetId) => $"/feeds/worksheets/{id}/public/full";

    public static string CellsPath(int index, string id = SpreadsheetId) => $"/feeds/cells/{id}/od{index + 6}/public/full";

    /// <summary>Maps the worksheets feed and one cells feed per sheet on <paramref name="server"/>.</summary>
    public static void Serve(LoopbackServer server, string id, params SheetCells[] sheets)
    {
        server.MapText(WorksheetsPath(id), WorksheetsFeed(id, sheets), "application/atom+xml");
        for (int i = 0; i < sheets.Length; i++)
        {
            server.MapText(CellsPath(i, id), CellsFeed(sheets[i]), "application/atom+xml");
        }
    }

    public static string WorksheetsFeed(string id, params SheetCells[] sheets)
    {
        var xml = new StringBuilder();
        xml.Append("<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n<feed xmlns=\"http://www.w3.org/2005/Atom\" xmlns:gs=\"http://schemas.google.com/spreadsheets/2006\">\n  <title>fixture</title>\n");
        for (int i = 0; i < sheets.Length; i++)
        {
            xml.Append("  <entry><title>").Append(SecurityElement.Escape(sheets[i].title))
               .Append("</title><link rel=\"http://schemas.google.com/spreadsheets/2006#cellsfeed\" href=\"")
               .Append(CellsPath(i, id)).Append("\"/></entry>\n");
        }
        return xml.Append("</feed>\n").ToString();
    }

    public static string CellsFeed(SheetCells sheet)
    {
        var xml = new StringBuilder();
        xml.Append("<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n<feed xmlns=\"http://www.w3.org/2005/Atom\" xmlns:gs=\"http://schemas.google.com/spreadsheets/2006\">\n");
        foreach ((int row, int column, string value) in sheet.cells)
        {
            xml.Append("  <entry><title>R").Append(row).Append('C').Append(column).Append("</title><gs:cell row=\"")
               .Append(row).Append("\" col=\"").Append(column).Append("\">").Append(SecurityElement.Escape(value)).Append("</gs:cell></entry>\n");
        }
        return xml.Append("</feed>\n").ToString();
    }

    /// <summary>Writes the sheets as an .xlsx workbook, strings inline, cells in row order.</summary>
    public static void WriteXlsx(string path, params SheetCells[] sheets)
    {
        using SpreadsheetDocument document = SpreadsheetDocument.Create(path, SpreadsheetDocumentType.Workbook);
        WorkbookPart workbook = document.AddWorkbookPart();
        workbook.Workbook = new Workbook();
        Sheets list = workbook.Workbook.AppendChild(new Sheets());
        for (int i = 0; i < sheets.Length; i++)
        {
            WorksheetPart part = workbook.AddNewPart<WorksheetPart>();
            var data = new SheetData();
            foreach (IGrouping<int, (int row, int column, string value)> row in sheets[i].cells.OrderBy(c => c.row).ThenBy(c => c.column).GroupBy(c => c.row))
            {
                var xmlRow = new Row { RowIndex = (uint)row.Key };
                foreach ((int r, int c, string value) in row)
                {
                    xmlRow.Append(new Cell
                    {
                        CellReference = Reference(r, c),
                        DataType = CellValues.InlineString,
                        InlineString = new InlineString(new Text(value) { Space = SpaceProcessingModeValues.Preserve }),
                    });
                }
                data.Append(xmlRow);
            }
            part.Worksheet = new Worksheet(data);
            list.Append(new Sheet { Id = workbook.GetIdOfPart(part), SheetId = (uint)(i + 1), Name = sheets[i].title });
        }
        workbook.Workbook.Save();
    }

    private static string Reference(int row, int column)
    {
        string letters = "";
        for (int c = column; c > 0; c = (c - 1) / 26)
        {
            letters = (char)('A' + (c - 1) % 26) + letters;
        }
        return letters + row.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
