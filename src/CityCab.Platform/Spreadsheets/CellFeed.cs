using System.Collections;

namespace CityCab.Platform.Spreadsheets;

/// <summary>The cells one worksheet lists, in the order of its feed. Immutable.</summary>
public sealed class CellFeed : IReadOnlyList<CellEntry>
{
    private readonly CellEntry[] _cells;

    internal CellFeed(CellEntry[] cells) => _cells = cells;

    public int Count => _cells.Length;

    public CellEntry this[int index] => _cells[index];

    public IEnumerator<CellEntry> GetEnumerator() => ((IEnumerable<CellEntry>)_cells).GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
