namespace CityCab.Testing;

/// <summary>
/// Seeded mutations of a well-formed file for fuzz tests: a few edits of random kinds, each a
/// byte flip, a cut of a few bytes, a spliced fragment, a cut of the whole tail, or the caller's
/// own edit. The same seed gives the same cases.
/// </summary>
public sealed class FuzzMutator(int seed, IReadOnlyList<byte[]> splices, Action<List<byte>, int, Random>? ownEdit = null)
{
    public Random random { get; } = new(seed);

    public byte[] Mutate(byte[] original)
    {
        var data = new List<byte>(original);
        int edits = random.Next(1, 6);
        int kinds = ownEdit is null ? 4 : 5;
        for (int e = 0; e < edits && data.Count > 0; e++)
        {
            int at = random.Next(data.Count);
            switch (random.Next(kinds))
            {
                case 0:
                    data[at] = (byte)random.Next(256);
                    break;
                case 1:
                    data.RemoveRange(at, Math.Min(data.Count - at, random.Next(1, 64)));
                    break;
                case 2:
                    data.InsertRange(at, splices[random.Next(splices.Count)]);
                    break;
                case 3:
                    data.RemoveRange(at, data.Count - at);
                    break;
                default:
                    ownEdit!(data, at, random);
                    break;
            }
        }
        return [.. data];
    }
}
