namespace CityCab.Engine.Text;

/// <summary>What text does at the right edge of its rectangle.</summary>
public enum HorizontalWrapMode
{
    /// <summary>Lines break at word boundaries (inside a word only when it alone is too long).</summary>
    Wrap,
    /// <summary>Lines run on past the edge.</summary>
    Overflow,
}
