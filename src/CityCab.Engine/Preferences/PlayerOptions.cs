using Microsoft.Extensions.Logging;

namespace CityCab.Engine.Preferences;

/// <summary>
/// The player's options beyond the game's own stored keys: one typed record, kept in its own
/// table <c>options(name TEXT PRIMARY KEY, value)</c> of the preference store's SQLite file. Each
/// entry is a row with a number; reads come from memory, and every change is written through to
/// the file before the setter returns. A value out of an entry's range, from a setter or from the
/// file, is clamped into it with a warning; a stored value that is no number reads as the default.
/// Rows this build does not know are left alone, so an older build keeps a newer one's options.
/// </summary>
/// <remarks>
/// <para>Adding an entry: a static <see cref="OptionSpec"/> field, a typed property over
/// <see cref="GetFlag"/>, <see cref="GetWhole"/> or <see cref="GetFraction"/> and their setters,
/// and the field in <see cref="entries"/>. Nothing else changes, the table included: volumes are
/// fractions, a fullscreen switch or a pause on focus loss a flag, a window's size and place whole
/// numbers.</para>
/// <para>Thread: main thread only, as the store. Getters are dictionary reads and allocate nothing.
/// A failed write is logged as an error and the value stays as it was, as the store does.</para>
/// </remarks>
public sealed partial class PlayerOptions
{
    /// <summary>The table the options live in, beside the store's own.</summary>
    public const string TableName = "options";

    /// <summary>Turn the mini-map with the taxi, so that up on the map is ahead. Off: north is up.</summary>
    public static readonly OptionSpec HeadingUpMap = OptionSpec.Flag("heading_up_map", false);

    /// <summary>The player has used the recover key once; its hint no longer shows.</summary>
    public static readonly OptionSpec RecoverKeyLearned = OptionSpec.Flag("recover_key_learned", false);

    /// <summary>The player has used the gear key once; its hint no longer shows.</summary>
    public static readonly OptionSpec GearKeyLearned = OptionSpec.Flag("gear_key_learned", false);

    /// <summary>Every entry this build knows, in the order they were added.</summary>
    public static IReadOnlyList<OptionSpec> entries { get; } = [HeadingUpMap, RecoverKeyLearned, GearKeyLearned];

    private readonly Dictionary<string, double> _values = new(StringComparer.Ordinal);
    private readonly ILogger _logger;

    /// <summary>Raised after an entry has changed (not when it was set to what it held), with that entry.</summary>
    public event Action<OptionSpec>? Changed;

    /// <inheritdoc cref="HeadingUpMap"/>
    public bool headingUpMap
    {
        get => GetFlag(HeadingUpMap);
        set => SetFlag(HeadingUpMap, value);
    }

    /// <inheritdoc cref="RecoverKeyLearned"/>
    public bool recoverKeyLearned
    {
        get => GetFlag(RecoverKeyLearned);
        set => SetFlag(RecoverKeyLearned, value);
    }

    /// <inheritdoc cref="GearKeyLearned"/>
    public bool gearKeyLearned
    {
        get => GetFlag(GearKeyLearned);
        set => SetFlag(GearKeyLearned, value);
    }

    /// <summary>True when the options are kept in a file; false for a record in memory only.</summary>
    public bool persistent => _table is not null;

    public bool GetFlag(OptionSpec spec) => Get(spec, OptionKind.Flag) != 0;

    public int GetWhole(OptionSpec spec) => (int)Get(spec, OptionKind.Whole);

    public float GetFraction(OptionSpec spec) => (float)Get(spec, OptionKind.Fraction);

    public void SetFlag(OptionSpec spec, bool value) => Set(spec, OptionKind.Flag, value ? 1 : 0);

    /// <summary>Stores a whole number, clamped into the entry's range (with a warning when it was outside).</summary>
    public void SetWhole(OptionSpec spec, int value) => Set(spec, OptionKind.Whole, value);

    /// <summary>Stores a fraction, clamped into the entry's range (with a warning when it was outside; NaN stores the default).</summary>
    public void SetFraction(OptionSpec spec, float value) => Set(spec, OptionKind.Fraction, value);

    private double Get(OptionSpec spec, OptionKind kind)
    {
        Check(spec, kind);
        return _values.TryGetValue(spec.name, out double value) ? value : spec.defaultValue;
    }

    private void Set(OptionSpec spec, OptionKind kind, double value)
    {
        Check(spec, kind);
        if (!spec.Fit(value, out double fitted))
        {
            PlayerOptionsLog.Clamped(_logger, spec.name, value, fitted);
        }
        if (Get(spec, kind) == fitted)
        {
            return;
        }
        if (_table is not null && !_table.TryWrite(spec, fitted))
        {
            return;
        }
        _values[spec.name] = fitted;
        Changed?.Invoke(spec);
    }

    private static void Check(OptionSpec spec, OptionKind kind)
    {
        ArgumentNullException.ThrowIfNull(spec);
        if (spec.kind != kind)
        {
            throw new ArgumentException($"Option '{spec.name}' is a {spec.kind}, not a {kind}.", nameof(spec));
        }
    }
}
