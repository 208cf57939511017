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
/// <para>Adding an entry: a static <see cref="OptionDefinition"/> field, a typed property over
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
    public static readonly OptionDefinition HeadingUpMap = OptionDefinition.Flag("heading_up_map", false);

    /// <summary>The player has used the recover key once; its hint no longer shows.</summary>
    public static readonly OptionDefinition RecoverKeyLearned = OptionDefinition.Flag("recover_key_learned", false);

    /// <summary>The player has used the gear key once; its hint no longer shows.</summary>
    public static readonly OptionDefinition GearKeyLearned = OptionDefinition.Flag("gear_key_learned", false);

    /// <summary>Gain of the music, on top of whatever the game does with the overall volume.</summary>
    public static readonly OptionDefinition MusicVolume = OptionDefinition.Fraction("music_volume", 0.8f);

    /// <summary>Gain of every other sound: clicks, engine, crashes, voices.</summary>
    public static readonly OptionDefinition EffectsVolume = OptionDefinition.Fraction("effects_volume", 1f);

    /// <summary>The window fills the screen (borderless).</summary>
    public static readonly OptionDefinition Fullscreen = OptionDefinition.Flag("fullscreen", false);

    /// <summary>The windowed window's place and size when the game last closed; a width of 0 means never kept.</summary>
    public static readonly OptionDefinition WindowX = OptionDefinition.Whole("window_x", 0, -32768, 32767);

    public static readonly OptionDefinition WindowY = OptionDefinition.Whole("window_y", 0, -32768, 32767);

    public static readonly OptionDefinition WindowWidth = OptionDefinition.Whole("window_width", 0, 0, 16384);

    public static readonly OptionDefinition WindowHeight = OptionDefinition.Whole("window_height", 0, 0, 16384);

    /// <summary>The game pauses when the window loses the focus (the audio, and a running game its play).</summary>
    public static readonly OptionDefinition PauseOnFocusLoss = OptionDefinition.Flag("pause_on_focus_loss", true);

    /// <summary>Sharing anonymous usage data: 1 yes, 0 no, -1 not chosen (the settings file decides).</summary>
    public static readonly OptionDefinition UsageData = OptionDefinition.Whole("usage_data", -1, -1, 1);

    /// <summary>Every entry this build knows, in the order they were added.</summary>
    public static IReadOnlyList<OptionDefinition> entries { get; } =
    [
        HeadingUpMap, RecoverKeyLearned, GearKeyLearned, MusicVolume, EffectsVolume, Fullscreen,
        WindowX, WindowY, WindowWidth, WindowHeight, PauseOnFocusLoss, UsageData,
    ];

    private readonly Dictionary<string, double> _values = new(StringComparer.Ordinal);
    private readonly ILogger _logger;

    /// <summary>Raised after an entry has changed (not when it was set to what it held), with that entry.</summary>
    public event Action<OptionDefinition>? Changed;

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

    /// <inheritdoc cref="PauseOnFocusLoss"/>
    public bool pauseOnFocusLoss
    {
        get => GetFlag(PauseOnFocusLoss);
        set => SetFlag(PauseOnFocusLoss, value);
    }

    /// <summary>True when the options are kept in a file; false for a record in memory only.</summary>
    public bool persistent => _table is not null;

    public bool GetFlag(OptionDefinition definition) => Get(definition, OptionKind.Flag) != 0;

    public int GetWhole(OptionDefinition definition) => (int)Get(definition, OptionKind.Whole);

    public float GetFraction(OptionDefinition definition) => (float)Get(definition, OptionKind.Fraction);

    public void SetFlag(OptionDefinition definition, bool value) => Set(definition, OptionKind.Flag, value ? 1 : 0);

    /// <summary>Stores a whole number, clamped into the entry's range (with a warning when it was outside).</summary>
    public void SetWhole(OptionDefinition definition, int value) => Set(definition, OptionKind.Whole, value);

    /// <summary>Stores a fraction, clamped into the entry's range (with a warning when it was outside; NaN stores the default).</summary>
    public void SetFraction(OptionDefinition definition, float value) => Set(definition, OptionKind.Fraction, value);

    private double Get(OptionDefinition definition, OptionKind kind)
    {
        Check(definition, kind);
        return _values.TryGetValue(definition.name, out double value) ? value : definition.defaultValue;
    }

    private void Set(OptionDefinition definition, OptionKind kind, double value)
    {
        Check(definition, kind);
        if (!definition.Fit(value, out double fitted))
        {
            PlayerOptionsLog.Clamped(_logger, definition.name, value, fitted);
        }
        if (Get(definition, kind) == fitted)
        {
            return;
        }
        if (_table is not null && !_table.TryWrite(definition, fitted))
        {
            return;
        }
        _values[definition.name] = fitted;
        Changed?.Invoke(definition);
    }

    private static void Check(OptionDefinition definition, OptionKind kind)
    {
        ArgumentNullException.ThrowIfNull(definition);
        if (definition.kind != kind)
        {
            throw new ArgumentException($"Option '{definition.name}' is a {definition.kind}, not a {kind}.", nameof(definition));
        }
    }
}
