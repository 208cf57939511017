namespace CityCab.Engine.Preferences;

/// <summary>What kind of value a <see cref="PlayerOptions"/> entry holds; all are stored as numbers.</summary>
public enum OptionKind
{
    /// <summary>On or off, stored 1 or 0.</summary>
    Flag,

    /// <summary>A whole number within a range (a window size, a position).</summary>
    Whole,

    /// <summary>A number with a fraction within a range (a volume from 0 to 1).</summary>
    Fraction,
}
