using System.Diagnostics;

namespace CityCab.Bench;

/// <summary>Times two pieces of work in turns, block by block, so drift in the machine's load touches both alike.</summary>
internal static class InTurns
{
    /// <summary>
    /// Runs <paramref name="rounds"/> blocks of <paramref name="perRound"/> calls of <paramref name="first"/>,
    /// each followed by as many of <paramref name="second"/>; returns every call's time in microseconds.
    /// </summary>
    public static (double[] first, double[] second) Time(Action first, Action second, int rounds = 10, int perRound = 300)
    {
        var a = new double[rounds * perRound];
        var b = new double[rounds * perRound];
        for (int round = 0; round < rounds; round++)
        {
            Block(first, a, round * perRound, perRound);
            Block(second, b, round * perRound, perRound);
        }
        return (a, b);
    }

    private static void Block(Action work, double[] into, int offset, int count)
    {
        for (int i = 0; i < count; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            work();
            into[offset + i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }
    }
}
