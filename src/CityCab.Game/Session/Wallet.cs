using CityCab.Engine.Preferences;

namespace CityCab.Game.Session;

/// <summary>
/// The player's money, the stored "Total_Money", and the one door through which it changes.
/// Earning saturates at <see cref="int.MaxValue"/>; spending takes the price only when the money
/// covers it. Every call reads the store, and every change is written to it at once, so a change
/// made anywhere (a fare, a fine, a video's coins) is seen by the next read everywhere. A stored
/// negative balance is kept as it is: earning adds to it, and nothing can be spent from it.
/// </summary>
/// <remarks>
/// A value type over the store: making one allocates nothing. Without a store (a scene run with
/// none registered) the balance reads 0 and changes are dropped. Main thread only, as the store.
/// </remarks>
public readonly struct Wallet(PreferenceStore? store)
{
    private readonly PreferenceStore? _store = store;

    /// <summary>The stored money, whole dollars (0 when absent or without a store). Memory only.</summary>
    public int balance => _store?.GetInt(SavedState.TotalMoney) ?? 0;

    /// <summary>True when the stored money is at least <paramref name="price"/>.</summary>
    public bool Covers(int price) => balance >= price;

    /// <summary>
    /// Adds <paramref name="amount"/> (0 or more) to the stored money, stopping at the largest
    /// value rather than wrapping round, and returns the balance the store now holds (the old one
    /// if the write failed; the store logs that).
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="amount"/> is negative: a loss goes through <see cref="Spend"/>.</exception>
    public int Earn(int amount)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(amount);
        int money = balance;
        int next = (int)Math.Min((long)money + amount, int.MaxValue);
        _store?.SetInt(SavedState.TotalMoney, next);
        return balance;
    }

    /// <summary>
    /// Takes <paramref name="price"/> (0 or more) from the stored money when the money covers it.
    /// True only when the new balance has been stored: not covered, or a failed write, leaves the
    /// money as it was and gives false, so the caller hands out nothing.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="price"/> is negative: a gain goes through <see cref="Earn"/>.</exception>
    public bool Spend(int price)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(price);
        int money = balance;
        if (money < price)
        {
            return false;
        }
        if (price == 0)
        {
            return true;
        }
        _store?.SetInt(SavedState.TotalMoney, money - price);
        return _store is not null && balance == money - price;
    }

    /// <summary>
    /// A fare in dollars as the whole dollars it pays: truncated toward zero (9.99 pays 9); a broken
    /// or negative fare pays nothing, and one too large for the money pays the most it can hold.
    /// </summary>
    public static int WholeDollars(float fare)
    {
        if (!(fare > 0f))
        {
            return 0;
        }
        double whole = Math.Truncate((double)fare);
        return whole >= int.MaxValue ? int.MaxValue : (int)whole;
    }
}
