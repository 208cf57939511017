using System.Globalization;

namespace CityCab.Game.DesignData;

/// <summary>
/// A light handle on one data row of a <see cref="Sheet"/>, with typed parsers for its cells.
/// It holds no values of its own: every parser reads the sheet's grid through
/// <see cref="Sheet.GetCell"/>, so a column missing from the header warns on every call.
/// Numbers parse with the current culture. Authoring time, single-threaded.
/// </summary>
public class Row
{
    private static readonly char[] _comma = [','];

    /// <summary>The sheet the row belongs to.</summary>
    protected readonly Sheet sheet;

    /// <summary>Data-row index: 0 is the first row under the header row.</summary>
    protected readonly int row;

    public Row(Sheet sheet, int row)
    {
        ArgumentNullException.ThrowIfNull(sheet);
        this.sheet = sheet;
        this.row = row;
    }

    /// <summary>A handle on the same row as <paramref name="other"/>.</summary>
    protected Row(Row other)
    {
        ArgumentNullException.ThrowIfNull(other);
        sheet = other.sheet;
        row = other.row;
    }

    /// <summary>The cell's text; "" when the sheet has none there.</summary>
    public string ParseString(string column) => sheet.GetCell(row, column) ?? "";

    /// <summary>
    /// The cell as an integer: <paramref name="defaultValue"/> when there is no cell, 0 when its
    /// text is not an integer (optional sign, white space around the digits).
    /// </summary>
    public int ParseInt(string column, int defaultValue)
    {
        string? cell = sheet.GetCell(row, column);
        if (cell is null)
        {
            return defaultValue;
        }
        return int.TryParse(cell, NumberStyles.Integer, CultureInfo.CurrentCulture, out int value) ? value : 0;
    }

    /// <summary>As <see cref="ParseInt"/>, for a single-precision number in the current culture's form; unparsable text gives 0.</summary>
    public float ParseFloat(string column, float defaultValue)
    {
        string? cell = sheet.GetCell(row, column);
        if (cell is null)
        {
            return defaultValue;
        }
        return float.TryParse(cell, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.CurrentCulture, out float value) ? value : 0f;
    }

    /// <summary>True when the trimmed, lower-cased cell is "true", "yes", "y" or "1"; false otherwise and without a cell.</summary>
    public bool ParseBool(string column)
    {
        string? cell = sheet.GetCell(row, column);
        if (cell is null)
        {
            return false;
        }
        return cell.ToLower(CultureInfo.CurrentCulture).Trim() is "true" or "yes" or "y" or "1";
    }

    /// <summary>The cell split at commas, each piece converted; see the three-argument form.</summary>
    public T[] ParseSequence<T>(string column, Func<string, T> convert) => ParseSequence(column, convert, _comma);

    /// <summary>
    /// The cell with its spaces removed, split at every one of <paramref name="separators"/>
    /// (empty pieces kept; no split when there are no separators), each piece passed to
    /// <paramref name="convert"/> in order. No cell gives an empty array.
    /// </summary>
    public T[] ParseSequence<T>(string column, Func<string, T> convert, char[] separators)
    {
        ArgumentNullException.ThrowIfNull(convert);
        ArgumentNullException.ThrowIfNull(separators);
        string? cell = sheet.GetCell(row, column);
        if (cell is null)
        {
            return [];
        }
        string text = cell.Replace(" ", "", StringComparison.Ordinal);
        string[] pieces = separators.Length == 0 ? [text] : text.Split(separators);
        var result = new T[pieces.Length];
        for (int i = 0; i < pieces.Length; i++)
        {
            result[i] = convert(pieces[i]);
        }
        return result;
    }
}
