using Microsoft.Extensions.Logging;

namespace CityCab.Engine.Preferences;

public sealed partial class PlayerOptions
{
    private readonly OptionsTable? _table;

    private PlayerOptions(ILogger logger, OptionsTable? table)
    {
        _logger = logger;
        _table = table;
    }

    /// <summary>
    /// The options kept in <paramref name="store"/>'s file: makes the options table when it is
    /// missing and loads every row. A table that cannot be read is renamed aside (logged as an
    /// error) and a fresh one made; when not even that works the record lives in memory for the
    /// run. At start-up, on the thread that holds the store then; one small query. Never throws
    /// for what the file holds.
    /// </summary>
    public static PlayerOptions Open(PreferenceStore store, ILogger logger)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(logger);
        OptionsTable? table = OptionsTable.Open(store, logger);
        var options = new PlayerOptions(logger, table);
        table?.Load(options.Accept);
        return options;
    }

    /// <summary>A record with every entry at its default, kept for this run only (no store is open). Logs a warning.</summary>
    public static PlayerOptions InMemory(ILogger logger)
    {
        ArgumentNullException.ThrowIfNull(logger);
        PlayerOptionsLog.MemoryOnly(logger);
        return new PlayerOptions(logger, null);
    }

    // One row read from the file: a known entry takes it, fitted into its range; others stay in the file untouched.
    private void Accept(string name, double? value, string type)
    {
        OptionDefinition? definition = Find(name);
        if (definition is null)
        {
            return;
        }
        if (value is not { } number)
        {
            PlayerOptionsLog.NotANumber(_logger, name, _table!.path, type, definition.defaultValue);
            return;
        }
        if (!definition.Fit(number, out double fitted))
        {
            PlayerOptionsLog.Clamped(_logger, name, number, fitted);
        }
        _values[name] = fitted;
    }

    private static OptionDefinition? Find(string name)
    {
        foreach (OptionDefinition definition in entries)
        {
            if (string.Equals(definition.name, name, StringComparison.Ordinal))
            {
                return definition;
            }
        }
        return null;
    }
}
