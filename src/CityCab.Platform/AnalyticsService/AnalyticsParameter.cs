using System.Globalization;

namespace CityCab.Platform.AnalyticsService;

/// <summary>
/// One parameter of an analytics event: a name and one typed value (a 64-bit integer, a double
/// or a text). Immutable; safe to share between threads.
/// </summary>
public readonly record struct AnalyticsParameter
{
    private readonly long _integer;
    private readonly double _double;
    private readonly string? _text;

    /// <summary>An integer parameter.</summary>
    public AnalyticsParameter(string name, long value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Kind = AnalyticsParameterKind.Integer;
        _integer = value;
    }

    /// <summary>A number parameter. Values that are not finite are recorded as their text ("NaN", "Infinity").</summary>
    public AnalyticsParameter(string name, double value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Kind = AnalyticsParameterKind.Double;
        _double = value;
    }

    /// <summary>A text parameter; an absent text is recorded as the empty text.</summary>
    public AnalyticsParameter(string name, string? value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Kind = AnalyticsParameterKind.Text;
        _text = value ?? "";
    }

    public string Name { get; }

    public AnalyticsParameterKind Kind { get; }

    /// <summary>The value of an integer parameter; 0 for other kinds.</summary>
    public long IntegerValue => Kind == AnalyticsParameterKind.Integer ? _integer : 0;

    /// <summary>The value of a number parameter; 0 for other kinds.</summary>
    public double DoubleValue => Kind == AnalyticsParameterKind.Double ? _double : 0;

    /// <summary>The value of a text parameter; null for other kinds.</summary>
    public string? TextValue => Kind == AnalyticsParameterKind.Text ? _text ?? "" : null;

    public override string ToString() => Kind switch
    {
        AnalyticsParameterKind.Integer => $"{Name}={_integer.ToString(CultureInfo.InvariantCulture)}",
        AnalyticsParameterKind.Double => $"{Name}={_double.ToString("R", CultureInfo.InvariantCulture)}",
        _ => $"{Name}=\"{_text}\"",
    };
}
