namespace CityCab.Engine.Preferences;

/// <summary>
/// One entry of the player's options record: the name it is stored under in the options table, its
/// kind, its default and the range a value is clamped into. Made once, as a static field of
/// <see cref="PlayerOptions"/>.
/// </summary>
public sealed class OptionDefinition
{
    private OptionDefinition(string name, OptionKind kind, double defaultValue, double min, double max)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (!(min <= max) || !(defaultValue >= min && defaultValue <= max))
        {
            throw new ArgumentException($"Option '{name}': the default {defaultValue} must lie within {min}..{max}.");
        }
        this.name = name;
        this.kind = kind;
        this.defaultValue = defaultValue;
        this.min = min;
        this.max = max;
    }

    /// <summary>The row's name in the options table; lower case with underscores, never changed once shipped.</summary>
    public string name { get; }

    public OptionKind kind { get; }

    public double defaultValue { get; }

    public double min { get; }

    public double max { get; }

    /// <summary>An on/off entry.</summary>
    public static OptionDefinition Flag(string name, bool defaultValue) => new(name, OptionKind.Flag, defaultValue ? 1 : 0, 0, 1);

    /// <summary>A whole-number entry within <paramref name="min"/>..<paramref name="max"/>.</summary>
    public static OptionDefinition Whole(string name, int defaultValue, int min, int max) => new(name, OptionKind.Whole, defaultValue, min, max);

    /// <summary>A fractional entry within <paramref name="min"/>..<paramref name="max"/> (a volume: 0..1).</summary>
    public static OptionDefinition Fraction(string name, float defaultValue, float min = 0f, float max = 1f) =>
        new(name, OptionKind.Fraction, defaultValue, min, max);

    /// <summary>
    /// The value as this entry keeps it: within the range, whole for flags and whole numbers
    /// (rounded to the nearest), the default for a value that is no number. False when it had to change.
    /// </summary>
    internal bool Fit(double value, out double fitted)
    {
        if (double.IsNaN(value))
        {
            fitted = defaultValue;
            return false;
        }
        fitted = Math.Clamp(kind == OptionKind.Fraction ? value : Math.Round(value, MidpointRounding.AwayFromZero), min, max);
        // Within the range a flag is 0 or 1 already, and a whole number has been rounded.
        return fitted == value;
    }

    public override string ToString() => name;
}
