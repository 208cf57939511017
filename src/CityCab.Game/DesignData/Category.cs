using System.Collections;

namespace CityCab.Game.DesignData;

/// <summary>
/// Consecutive rows grouped under one value of a column (see <see cref="Sheet.GetCategories"/>).
/// As a <see cref="Row"/> it stands for the group's first row, so its parsers read that row.
/// </summary>
public sealed class Category : Row, IEnumerable<Row>
{
#pragma warning disable IDE1006 // named as the sheet model describes it
    private readonly List<Row> rows;
#pragma warning restore IDE1006

    /// <summary>A group of a copy of <paramref name="rows"/>; the list must not be empty.</summary>
    public Category(List<Row> rows) : base(First(rows)) => this.rows = [.. rows];

    /// <summary>The rows of the group, the first one included, in sheet order.</summary>
    public IReadOnlyList<Row> Rows => rows;

    public IEnumerator<Row> GetEnumerator() => rows.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private static Row First(List<Row> rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        return rows.Count > 0 ? rows[0] : throw new ArgumentException("a category needs at least one row", nameof(rows));
    }
}
