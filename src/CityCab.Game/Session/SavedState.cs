using System.Globalization;

namespace CityCab.Game.Session;

/// <summary>
/// The vocabulary of everything the game remembers between runs: the preference keys, the
/// values written on first install, and the reads that need more than a get (the day gate).
/// Every key lives in the <see cref="CityCab.Engine.Preferences.PreferenceStore"/>; the game keeps no
/// copy and reads a key each time it needs it. Keys are case-sensitive and used exactly as written.
/// </summary>
public static partial class SavedState
{
    /// <summary>Integer marker, non-zero once the first-install defaults are written.</summary>
    public const string FirstTimeInstall = "FirstTimeInstall";

    /// <summary>Integer marker, non-zero once <see cref="DateTime"/> is written.</summary>
    public const string MoreGameAds = "MoreGameAds";

    /// <summary>Integer: the player's money in whole dollars.</summary>
    public const string TotalMoney = "Total_Money";

    /// <summary>Integer: index of the taxi shown last in the garage, the one the game places.</summary>
    public const string UserTaxi = "UserTaxi";

    /// <summary>Integer flag: 1 once free mode is bought.</summary>
    public const string FreeMode = "FreeMode";

    /// <summary>Integer: the mode of the next game, 0 career, 1 free.</summary>
    public const string Mode = "Mode";

    /// <summary>Text: the scene the loading scene opens next.</summary>
    public const string SceneName = "SceneName";

    /// <summary>Integer: index (0 to 20) of the placement layout of the next game.</summary>
    public const string Level = "Level";

    /// <summary>Integer: number of games won.</summary>
    public const string PassengerDrop = "PassengerDrop";

    /// <summary>Integer: absent (never asked), 0 (not rated) or 1 (rated).</summary>
    public const string RateClick = "RateClick";

    /// <summary>Integer: the chosen graphics option, 0, 1 or 2.</summary>
    public const string Quality = "Quality";

    /// <summary>Integer: the chosen driving controls, 0 wheel, 1 arrows, 2 tilt.</summary>
    public const string Controller = "Controller";

    /// <summary>Integer: day of the month (1 to 31, local) of the last menu start.</summary>
    public const string CurrentDate = "Current_Date";

    /// <summary>Integer: free-coin videos left today.</summary>
    public const string Counter = "Counter";

    /// <summary>Text: reference date and time of the menu's day gates, in <see cref="DateTimeFormat"/>.</summary>
    public const string DateTime = "DateTime";

    /// <summary>Text: local date of the last counted play day, in the culture's short date form.</summary>
    public const string LastPlayed = "LastPlayed";

    /// <summary>Integer, read with default 0: the orientation state set chosen last.</summary>
    public const string LastChoice = "LastChoice";

    // Indices below this are composed once; the garage and the game scene ask for them often.
    private const int CachedTaxiKeys = 64;

    private static readonly string[] _taxiKeys = ComposeTaxiKeys("");
    private static readonly string[] _taxiPriceKeys = ComposeTaxiKeys("Price");

    /// <summary>
    /// The integer key of taxi <paramref name="index"/>'s ownership flag ("Taxi_" + index),
    /// 1 when owned. Allocation-free for indices below 64.
    /// </summary>
    public static string TaxiKey(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        return index < CachedTaxiKeys ? _taxiKeys[index] : ComposeTaxiKey(index, "");
    }

    /// <summary>
    /// The integer key of taxi <paramref name="index"/>'s price ("Taxi_" + index + "Price"); an
    /// absent price reads as 0. Allocation-free for indices below 64.
    /// </summary>
    public static string TaxiPriceKey(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        return index < CachedTaxiKeys ? _taxiPriceKeys[index] : ComposeTaxiKey(index, "Price");
    }

    private static string[] ComposeTaxiKeys(string suffix)
    {
        var keys = new string[CachedTaxiKeys];
        for (int i = 0; i < keys.Length; i++)
        {
            keys[i] = ComposeTaxiKey(i, suffix);
        }
        return keys;
    }

    private static string ComposeTaxiKey(int index, string suffix) =>
        "Taxi_" + index.ToString(CultureInfo.InvariantCulture) + suffix;
}
