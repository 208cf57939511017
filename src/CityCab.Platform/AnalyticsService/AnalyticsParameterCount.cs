namespace CityCab.Platform.AnalyticsService;

/// <summary>How often one parameter name came with one event name, and with which values.</summary>
public sealed class AnalyticsParameterCount(string name)
{
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);

    public string Name { get; } = name;

    /// <summary>Times the parameter was sent (a name sent twice in one event counts twice).</summary>
    public int Count { get; private set; }

    /// <summary>Each value's text form and how often it came, most frequent first, then by value.</summary>
    public IReadOnlyList<KeyValuePair<string, int>> Values =>
        [.. _values.OrderByDescending(v => v.Value).ThenBy(v => v.Key, StringComparer.Ordinal)];

    internal void Add(string value)
    {
        Count++;
        _values[value] = _values.GetValueOrDefault(value) + 1;
    }
}
