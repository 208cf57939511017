namespace CityCab.Engine.Animations;

/// <summary>Splits a curve's property path into the member and the channel letter.</summary>
internal static class PropertyPath
{
    /// <summary>
    /// "localPosition.x" gives ("localPosition", 'x'); "fillAmount" gives ("fillAmount", '\0').
    /// A leading "m_" (serialized naming) is dropped and the next letter lower-cased.
    /// </summary>
    public static (string member, char channel) Parse(string propertyName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(propertyName);
        string member = propertyName;
        char channel = '\0';
        int dot = propertyName.IndexOf('.', StringComparison.Ordinal);
        if (dot >= 0)
        {
            string rest = propertyName[(dot + 1)..];
            if (rest.Length != 1 || "xyzwrgba".IndexOf(rest[0], StringComparison.Ordinal) < 0)
            {
                throw new ArgumentException($"'{propertyName}' is not 'member', 'member.x|y|z|w' or 'member.r|g|b|a'", nameof(propertyName));
            }
            member = propertyName[..dot];
            channel = rest[0];
        }
        if (member.Length > 2 && member.StartsWith("m_", StringComparison.Ordinal))
        {
            member = char.ToLowerInvariant(member[2]) + member[3..];
        }
        if (member.Length == 0)
        {
            throw new ArgumentException($"'{propertyName}' names no member", nameof(propertyName));
        }
        return (member, channel);
    }
}
