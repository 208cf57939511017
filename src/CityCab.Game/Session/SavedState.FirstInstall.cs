using System.Globalization;
using CityCab.Engine.Preferences;
using CityCab.Engine.Timing;

namespace CityCab.Game.Session;

public static partial class SavedState
{
    /// <summary>Value of <see cref="FirstTimeInstall"/> once the defaults are written.</summary>
    public const int FirstTimeInstallMarker = 1234;

    /// <summary>Value of <see cref="MoreGameAds"/> once <see cref="DateTime"/> is written.</summary>
    public const int MoreGameAdsMarker = 123;

    /// <summary>Money on first install.</summary>
    public const int FirstInstallMoney = 100;

    /// <summary>The taxi owned from the start (its flag is set to <see cref="Owned"/>).</summary>
    public const int FirstInstallTaxi = 0;

    /// <summary>Value of a taxi flag that means owned; any other value means not owned.</summary>
    public const int Owned = 1;

    /// <summary>Price of taxi 1 written on first install.</summary>
    public const int FirstInstallTaxi1Price = 15000;

    /// <summary>Price of taxi 2 written on first install.</summary>
    public const int FirstInstallTaxi2Price = 25000;

    /// <summary>Graphics option written on first install.</summary>
    public const int FirstInstallQuality = 2;

    /// <summary>The fixed reference date written to <see cref="DateTime"/> on first install, and never rewritten.</summary>
    public const string ReferenceDateTime = "10/20/2021 02:27:17";

    /// <summary>
    /// Writes the first-install defaults, each group only when its marker reads 0, so it is safe
    /// to call at every launch. Group one (when <see cref="FirstTimeInstall"/> reads 0): money,
    /// taxi 0 owned, the prices of taxis 1 and 2, quality, today's date in
    /// <paramref name="culture"/>'s short date form, and the marker last, so a launch cut short
    /// writes them all again. Group two, on its own (when <see cref="MoreGameAds"/> reads 0):
    /// the reference date, then its marker. Main thread; the sets, at most nine, go to the file
    /// together in one batch, so a first start syncs the disk once for them, and a batch that
    /// fails leaves all of them unwritten.
    /// </summary>
    public static void WriteFirstInstallDefaults(PreferenceStore store, IClock clock, CultureInfo culture)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(clock);
        ArgumentNullException.ThrowIfNull(culture);

        using PreferenceStore.WriteBatch batch = store.BeginBatch();
        if (store.GetInt(FirstTimeInstall) == 0)
        {
            store.SetInt(TotalMoney, FirstInstallMoney);
            store.SetInt(TaxiKey(FirstInstallTaxi), Owned);
            store.SetInt(TaxiPriceKey(1), FirstInstallTaxi1Price);
            store.SetInt(TaxiPriceKey(2), FirstInstallTaxi2Price);
            store.SetInt(Quality, FirstInstallQuality);
            store.SetString(LastPlayed, DateForms.ToShortDate(clock.Now, culture));
            store.SetInt(FirstTimeInstall, FirstTimeInstallMarker);
        }

        if (store.GetInt(MoreGameAds) == 0)
        {
            store.SetString(DateTime, ReferenceDateTime);
            store.SetInt(MoreGameAds, MoreGameAdsMarker);
        }
    }
}
