namespace CityCab.Engine.Text;

/// <summary>What text does at the bottom edge of its rectangle.</summary>
public enum VerticalWrapMode
{
    /// <summary>Lines that do not fit wholly are not shown.</summary>
    Truncate,
    /// <summary>Lines run on past the edge.</summary>
    Overflow,
}
