using System.Collections;

namespace CityCab.Platform.Spreadsheets;

/// <summary>The worksheets of one spreadsheet, in its order. Immutable.</summary>
public sealed class WorksheetFeed : IReadOnlyList<WorksheetEntry>
{
    private readonly WorksheetEntry[] _entries;

    internal WorksheetFeed(string title, WorksheetEntry[] entries)
    {
        this.title = title;
        _entries = entries;
    }

    /// <summary>The spreadsheet's title; empty when the source names none.</summary>
    public string title { get; }

    public int Count => _entries.Length;

    public WorksheetEntry this[int index] => _entries[index];

    public IEnumerator<WorksheetEntry> GetEnumerator() => ((IEnumerable<WorksheetEntry>)_entries).GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
