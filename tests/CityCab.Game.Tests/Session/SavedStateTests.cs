/*
 * Pins down the keys and values that SavedState keeps in the preference store: the first-install
 * defaults, the composed taxi keys and the five-day gate. Tests run against a real store in a
 * temporary folder, with a ManualClock and an explicit culture so that dates do not depend on the
 * machine. The first-install cases are written as text rows: Set turns a row into a stored value,
 * and StoredRows reads the database back into the same form, bypassing the store's own getters.
 * The store has to be closed before the rows are read.
 */
using System.Globalization;
using CityCab.Engine.Preferences;
using CityCab.Engine.Timing;
using CityCab.Game.Session;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging.Abstractions;

namespace CityCab.Game.Tests.Session;

public sealed class SavedStateTests : IDisposable
{
    /// <summary>
    /// The day and month differ, so swapping them shows up in the expected short dates.
    /// </summary>
    private static readonly DateTime Launch = new(2024, 3, 9, 21, 15, 0);

    /// <summary>
    /// xUnit creates a new instance for each test case, so each case gets its own empty folder, and
    /// Dispose removes it.
    /// </summary>
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("citycab-savedstate-");

    public void Dispose() => _folder.Delete(recursive: true);

    private PreferenceStore Open() => PreferenceStore.Open(_folder.FullName, NullLogger.Instance);

    /// <summary>What the store holds before the first-install step, and exactly what it holds after.</summary>
    public static TheoryData<string, string[], string[]> FirstInstallCases => new()
    {
        {
            "fresh install",
            [],
            [
                "DateTime = \"10/20/2021 02:27:17\"", "FirstTimeInstall = 1234", "LastPlayed = \"3/9/2024\"", "MoreGameAds = 123",
                "Quality = 2", "Taxi_0 = 1", "Taxi_1Price = 15000", "Taxi_2Price = 25000", "Total_Money = 100",
            ]
        },
        {
            "installed before the reference date existed",
            ["FirstTimeInstall = 7", "Total_Money = 42", "Taxi_1 = 1"],
            ["DateTime = \"10/20/2021 02:27:17\"", "FirstTimeInstall = 7", "MoreGameAds = 123", "Taxi_1 = 1", "Total_Money = 42"]
        },
        {
            "reference date present but defaults missing",
            ["MoreGameAds = 5", "DateTime = \"01/01/2022 00:00:00\""],
            [
                "DateTime = \"01/01/2022 00:00:00\"", "FirstTimeInstall = 1234", "LastPlayed = \"3/9/2024\"", "MoreGameAds = 5",
                "Quality = 2", "Taxi_0 = 1", "Taxi_1Price = 15000", "Taxi_2Price = 25000", "Total_Money = 100",
            ]
        },
        {
            "a later launch",
            ["FirstTimeInstall = 1234", "MoreGameAds = 123", "Total_Money = 0", "Quality = 0", "LastPlayed = \"1/2/2023\""],
            ["FirstTimeInstall = 1234", "LastPlayed = \"1/2/2023\"", "MoreGameAds = 123", "Quality = 0", "Total_Money = 0"]
        },
    };

    /// <summary>
    /// Two markers work independently. A missing MoreGameAds brings in that key and the reference
    /// date; a missing FirstTimeInstall brings in the money, quality, taxi and last-played
    /// defaults. Other gaps are left alone: the later launch has no DateTime and does not gain one,
    /// because MoreGameAds is present.
    /// </summary>
    [Theory]
    [MemberData(nameof(FirstInstallCases))]
    public void First_install_defaults_fill_only_what_their_markers_say_is_missing(string situation, string[] before, string[] after)
    {
        // The block ends before StoredRows runs, so the store is disposed by the time a second
        // connection opens its file.
        using (var store = Open())
        {
            foreach (string row in before)
            {
                Set(store, row);
            }
            SavedState.WriteFirstInstallDefaults(store, new ManualClock(Launch), CultureInfo.GetCultureInfo("en-US"));
        }
        // The comparison is exact and ordered, so an extra, missing or changed row fails the case,
        // and the message lists what was really stored.
        Assert.True(after.SequenceEqual(StoredRows()), $"{situation}: the store holds {string.Join(", ", StoredRows())}");
    }

    [Theory]
    [InlineData("en-US", "3/9/2024")]
    [InlineData("de-DE", "09.03.2024")]
    [InlineData("ja-JP", "2024/03/09")]
    public void The_first_play_day_is_written_in_the_culture_short_date_form(string culture, string expected)
    {
        using var store = Open();
        SavedState.WriteFirstInstallDefaults(store, new ManualClock(Launch), CultureInfo.GetCultureInfo(culture));
        Assert.Equal(expected, store.GetString(SavedState.LastPlayed));
    }

    [Fact]
    public void Taxi_keys_are_composed_in_plain_decimal_and_a_taxi_without_a_price_costs_nothing()
    {
        Assert.Equal("Taxi_0", SavedState.TaxiKey(0));
        Assert.Equal("Taxi_2Price", SavedState.TaxiPriceKey(2));
        Assert.Equal("Taxi_10", SavedState.TaxiKey(10));
        Assert.Equal("Taxi_63Price", SavedState.TaxiPriceKey(63));
        Assert.Equal("Taxi_64", SavedState.TaxiKey(64));
        Assert.Equal("Taxi_1000Price", SavedState.TaxiPriceKey(1000));
        // Reference equality, not just equal text: asking twice for key 5 must return the same
        // string object.
        Assert.Same(SavedState.TaxiKey(5), SavedState.TaxiKey(5));

        using var store = Open();
        SavedState.WriteFirstInstallDefaults(store, new ManualClock(Launch), CultureInfo.InvariantCulture);
        // Taxi 2 gets a non-zero value that is still not Owned, so ownership has to be tested by
        // comparing with Owned, not by checking for anything above zero.
        store.SetInt(SavedState.TaxiKey(2), 2);
        Assert.Equal(0, store.GetInt(SavedState.TaxiPriceKey(3)));
        Assert.Equal(0, store.GetInt(SavedState.TaxiKey(1)));
        Assert.NotEqual(SavedState.Owned, store.GetInt(SavedState.TaxiKey(2)));
        Assert.Equal(SavedState.Owned, store.GetInt(SavedState.TaxiKey(0)));
    }

    /// <summary>
    /// The reference is 20 October 02:27:17, so the gate opens at 25 October 02:27:17 exactly and
    /// is still closed one second earlier. A clock behind the reference keeps it closed. The
    /// remaining rows use a clock years ahead, so only the stored text can close the gate: absent,
    /// empty, without a time, with a one-digit hour, in another field order, or with extra
    /// characters around it.
    /// </summary>
    [Theory]
    [InlineData(SavedState.ReferenceDateTime, "2021-10-20 02:27:17", false)]
    [InlineData(SavedState.ReferenceDateTime, "2021-10-25 02:27:16", false)]
    [InlineData(SavedState.ReferenceDateTime, "2021-10-25 02:27:17", true)]
    [InlineData(SavedState.ReferenceDateTime, "2021-10-26 00:00:00", true)]
    [InlineData(SavedState.ReferenceDateTime, "2030-01-01 00:00:00", true)]
    [InlineData(SavedState.ReferenceDateTime, "2021-10-01 00:00:00", false)]
    [InlineData(SavedState.ReferenceDateTime, "2000-01-01 00:00:00", false)]
    [InlineData(null, "2030-01-01 00:00:00", false)]
    [InlineData("", "2030-01-01 00:00:00", false)]
    [InlineData("10/20/2021", "2030-01-01 00:00:00", false)]
    [InlineData("10/20/2021 2:27:17", "2030-01-01 00:00:00", false)]
    [InlineData("2021-10-20 02:27:17", "2030-01-01 00:00:00", false)]
    [InlineData("20/10/2021 02:27:17", "2030-01-01 00:00:00", false)]
    [InlineData(" 10/20/2021 02:27:17", "2030-01-01 00:00:00", false)]
    [InlineData("10/20/2021 02:27:17 PM", "2030-01-01 00:00:00", false)]
    public void The_day_gate_opens_five_whole_days_after_an_exactly_written_reference(string? stored, string now, bool open)
    {
        using var store = Open();
        // Null means the key is never written, which is a different case from storing an empty
        // string.
        if (stored is not null)
        {
            store.SetString(SavedState.DateTime, stored);
        }
        var clock = new ManualClock(DateTime.ParseExact(now, "yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture));

        Assert.Equal(open, SavedState.IsDayGateOpen(store, clock));
    }

    private static void Set(PreferenceStore store, string row)
    {
        // The limit of two parts keeps a later separator inside the value. Quotes around the value
        // select a text entry; anything else must parse as an integer.
        string[] parts = row.Split(" = ", 2);
        if (parts[1].StartsWith('"'))
        {
            store.SetString(parts[0], parts[1].Trim('"'));
        }
        else
        {
            store.SetInt(parts[0], int.Parse(parts[1], CultureInfo.InvariantCulture));
        }
    }

    /// <summary>Every row of the store's file, in key order, in the form the cases are written in.</summary>
    private List<string> StoredRows()
    {
        var rows = new List<string>();
        // Pooling is off so that disposing the connection really closes the file; a pooled handle
        // could stay open and block the deletion of the folder.
        using var connection = new SqliteConnection($"Data Source={Path.Combine(_folder.FullName, PreferenceStore.DefaultFileName)};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var select = connection.CreateCommand();
        // The expected arrays must be listed in this key order, since they are compared position
        // by position.
        select.CommandText = "SELECT key, kind, value FROM prefs ORDER BY key";
        using var reader = select.ExecuteReader();
        while (reader.Read())
        {
            // The kind column decides how the value is read, and text gets its quotes back so that
            // it matches the notation Set accepts.
            string value = reader.GetString(1) == "text" ? $"\"{reader.GetString(2)}\"" : reader.GetInt32(2).ToString(CultureInfo.InvariantCulture);
            rows.Add($"{reader.GetString(0)} = {value}");
        }
        return rows;
    }
}
