namespace CityCab.Platform.Vehicles;

/// <summary>
/// The last few things a car bumped into and when, so that one bump which begins several
/// collisions (a car meeting both the body and the cabin collider of another) counts once. Keeps
/// <see cref="Capacity"/> entries and forgets the oldest. Main thread; allocates nothing after
/// construction.
/// </summary>
public sealed class RecentBumps
{
    /// <summary>How many bumped things are remembered at once.</summary>
    public const int Capacity = 4;

    private readonly object?[] _things = new object?[Capacity];
    private readonly double[] _at = new double[Capacity];

    /// <param name="window">How long after a bump the same thing beginning a collision again is still that bump, seconds.</param>
    public RecentBumps(double window)
    {
        if (!double.IsFinite(window) || window < 0d)
        {
            throw new ArgumentOutOfRangeException(nameof(window), window, "must be a finite value of 0 or more");
        }
        this.window = window;
    }

    /// <summary>The same-bump window, seconds.</summary>
    public double window { get; }

    /// <summary>
    /// True when <paramref name="thing"/> was bumped within <see cref="window"/> of <paramref name="now"/>
    /// (the same bump, left as it was noted); otherwise notes it as bumped now and returns false.
    /// </summary>
    public bool IsSameBump(object thing, double now)
    {
        ArgumentNullException.ThrowIfNull(thing);
        int slot = 0;
        for (int i = 0; i < _things.Length; i++)
        {
            // Slots fill in order and are never emptied, so past an empty one the thing is not noted.
            if (_things[i] is null || ReferenceEquals(_things[i], thing))
            {
                if (_things[i] is not null && now - _at[i] < window)
                {
                    return true;
                }
                slot = i;
                break;
            }
            if (_at[i] < _at[slot])
            {
                slot = i;
            }
        }
        _things[slot] = thing;
        _at[slot] = now;
        return false;
    }
}
