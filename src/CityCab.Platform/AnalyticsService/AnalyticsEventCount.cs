namespace CityCab.Platform.AnalyticsService;

/// <summary>How often one event name was recorded, and its parameters.</summary>
public sealed class AnalyticsEventCount(string name)
{
    private readonly Dictionary<string, AnalyticsParameterCount> _parameters = new(StringComparer.Ordinal);

    public string Name { get; } = name;

    public int Count { get; private set; }

    /// <summary>The parameters seen with this event, by name.</summary>
    public IReadOnlyList<AnalyticsParameterCount> Parameters =>
        [.. _parameters.Values.OrderBy(p => p.Name, StringComparer.Ordinal)];

    internal void Add() => Count++;

    internal void AddParameter(string parameter, string value)
    {
        if (!_parameters.TryGetValue(parameter, out AnalyticsParameterCount? count))
        {
            count = new AnalyticsParameterCount(parameter);
            _parameters[parameter] = count;
        }
        count.Add(value);
    }
}
