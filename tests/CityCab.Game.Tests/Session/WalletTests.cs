using CityCab.Engine.Preferences;
using CityCab.Game.Session;
using Microsoft.Extensions.Logging.Abstractions;

namespace CityCab.Game.Tests.Session;

/// <summary>The one door of the money, on a real store file: saturating earnings, covered spending, a negative balance kept.</summary>
public sealed class WalletTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("citycab-wallet-");

    public void Dispose() => _folder.Delete(recursive: true);

    public static TheoryData<int, int, int> EarnCases => new()
    {
        // stored before, earned -> stored after
        { 100, 50, 150 },
        { int.MaxValue - 10, 10, int.MaxValue },
        { int.MaxValue - 10, 500, int.MaxValue },
        { int.MaxValue, int.MaxValue, int.MaxValue },
        { -100, 9, -91 },
        { int.MinValue, 0, int.MinValue },
    };

    [Theory]
    [MemberData(nameof(EarnCases))]
    public void Earning_adds_to_what_is_stored_and_stops_at_the_largest_value(int before, int earned, int after)
    {
        using (PreferenceStore store = Open())
        {
            store.SetInt(SavedState.TotalMoney, before);
            Assert.Equal(after, new Wallet(store).Earn(earned));
        }
        using PreferenceStore reopened = Open();
        Assert.Equal(after, new Wallet(reopened).balance);
    }

    public static TheoryData<int, int, bool, int> SpendCases => new()
    {
        // stored before, price -> spent, stored after
        { 60, 60, true, 0 },
        { 59, 60, false, 59 },
        { 100, 20, true, 80 },
        { 0, 0, true, 0 },
        { -100, 10, false, -100 },
        { int.MaxValue, int.MaxValue, true, 0 },
    };

    [Theory]
    [MemberData(nameof(SpendCases))]
    public void Spending_takes_the_price_only_when_the_money_covers_it(int before, int price, bool spent, int after)
    {
        using (PreferenceStore store = Open())
        {
            store.SetInt(SavedState.TotalMoney, before);
            Assert.Equal(spent, new Wallet(store).Spend(price));
        }
        using PreferenceStore reopened = Open();
        Assert.Equal(after, new Wallet(reopened).balance);
    }

    [Fact]
    public void Each_call_reads_the_store_so_a_change_made_elsewhere_counts()
    {
        using PreferenceStore store = Open();
        var wallet = new Wallet(store);
        store.SetInt(SavedState.TotalMoney, 30);
        Assert.True(wallet.Spend(20));
        store.SetInt(SavedState.TotalMoney, 5);
        Assert.False(wallet.Spend(10));
        Assert.Equal(505, wallet.Earn(500));
    }

    [Fact]
    public void A_spend_whose_write_fails_reports_nothing_spent()
    {
        using PreferenceStore store = Open();
        store.SetInt(SavedState.TotalMoney, 100);
        File.Delete(store.FilePath);
        Assert.False(new Wallet(store).Spend(60));
        Assert.Equal(100, new Wallet(store).balance);
    }

    [Theory]
    [InlineData(9.99f, 9)]
    [InlineData(0.5f, 0)]
    [InlineData(-3f, 0)]
    [InlineData(float.NaN, 0)]
    [InlineData(float.PositiveInfinity, int.MaxValue)]
    [InlineData(1e12f, int.MaxValue)]
    public void A_fare_pays_its_whole_dollars(float fare, int dollars) => Assert.Equal(dollars, Wallet.WholeDollars(fare));

    private PreferenceStore Open() => PreferenceStore.Open(_folder.FullName, NullLogger.Instance);
}
