/*
 * Fills a temp store and a dictionary with the same keys, then measures in phases that build on
 * each other. Untimed passes come first, then one pass that counts allocated bytes, then rounds
 * that alternate store and dictionary reads. The write phase follows, setting the store's
 * row-by-row writes against the same kind of write through `RawSqliteWriter`. Each round yields
 * one figure, and the median over the rounds is what gets reported, so a single disturbed round
 * has little weight. Results are set only once all the measuring is done.
 */
using System.Diagnostics;
using System.Runtime.CompilerServices;
using CityCab.Engine.Preferences;
using Microsoft.Extensions.Logging.Abstractions;

namespace CityCab.Bench;

/// <summary>
/// The <c>prefs</c> section: the preference store's integer read against a plain dictionary
/// lookup measured the same way, its allocation per read, and the cost of a written-through set.
/// Runs on a store of 100 keys in a temp folder, removed afterwards. Takes about two seconds.
/// </summary>
internal static class PrefsBench
{
    private const int KeyCount = 100;
    private const int Rounds = 9;
    private const int GetsPerRound = 2_000_000;
    private const int SetsPerRound = 200;

    // Keeps the read loops' sums alive so the JIT cannot drop them.
    private static long _sink;

    public static void Run(BenchResults results)
    {
        string folder = Path.Combine(Path.GetTempPath(), "citycab-bench-prefs-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Opened inside the try, so the store and the raw writer below are both disposed
            // before the finally block deletes their folder.
            using var store = PreferenceStore.Open(folder, NullLogger.Instance);
            var keys = new string[KeyCount];
            var dictionary = new Dictionary<string, int>();
            for (int i = 0; i < KeyCount; i++)
            {
                keys[i] = "Pref_Key_" + i;
                store.SetInt(keys[i], i);
                dictionary[keys[i]] = i;
            }

            // Warm-up: these two passes keep JIT and first-call costs out of the figures below.
            ReadStore(store, keys, GetsPerRound);
            ReadDictionary(dictionary, keys, GetsPerRound);
            long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            // Called directly, not through `NsPerOp`, so no delegate is allocated between the two
            // counter readings.
            ReadStore(store, keys, GetsPerRound);
            double allocatedPerGet = (double)(GC.GetAllocatedBytesForCurrentThread() - allocatedBefore) / GetsPerRound;

            var storeNs = new double[Rounds];
            var dictionaryNs = new double[Rounds];
            for (int round = 0; round < Rounds; round++)
            {
                // Interleaved, so drift in machine load touches both alike.
                storeNs[round] = NsPerOp(() => ReadStore(store, keys, GetsPerRound), GetsPerRound);
                dictionaryNs[round] = NsPerOp(() => ReadDictionary(dictionary, keys, GetsPerRound), GetsPerRound);
            }
            double storeGet = Median(storeNs);
            double dictionaryGet = Median(dictionaryNs);

            // Keys hold 0 to 99 so far and every set increments first, so no write repeats the
            // value its key already has.
            int value = KeyCount;
            using var raw = new RawSqliteWriter(Path.Combine(folder, "raw-baseline.db"));
            for (int i = 0; i < 50; i++)
            {
                store.SetInt(keys[i % KeyCount], ++value);
                raw.SetInt(keys[i % KeyCount], value);
            }
            var roundMedians = new double[Rounds];
            var rawRoundMedians = new double[Rounds];
            var setUs = new double[SetsPerRound];
            for (int round = 0; round < Rounds; round++)
            {
                // The store's write-through set, then the same row written by plain SQLite, in turns.
                for (int i = 0; i < SetsPerRound; i++)
                {
                    // Each set is timed singly, whereas reads are far too short for that and are
                    // timed as one batch. With 200 sets over 100 keys, each key is written twice a
                    // round.
                    long start = Stopwatch.GetTimestamp();
                    store.SetInt(keys[i % KeyCount], ++value);
                    setUs[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
                }
                // Must be taken before the raw loop, which overwrites the same buffer.
                roundMedians[round] = Median(setUs);
                for (int i = 0; i < SetsPerRound; i++)
                {
                    long start = Stopwatch.GetTimestamp();
                    raw.SetInt(keys[i % KeyCount], ++value);
                    setUs[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
                }
                rawRoundMedians[round] = Median(setUs);
            }

            results.Set("pref_get_ns", storeGet);
            results.Set("dict_get_ns", dictionaryGet);
            results.Set("pref_get_ratio", storeGet / dictionaryGet);
            results.Set("pref_get_alloc_bytes", allocatedPerGet);
            results.Set("pref_set_us_median", Median(roundMedians));
            results.Set("pref_set_raw_us_median", Median(rawRoundMedians));
            results.Set("pref_set_over_raw_ratio", Median(roundMedians) / Median(rawRoundMedians));
        }
        finally
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
                // A leftover temp folder does not spoil the numbers.
            }
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ReadStore(PreferenceStore store, string[] keys, int count)
    {
        long sum = 0;
        int k = 0;
        for (int i = 0; i < count; i++)
        {
            sum += store.GetInt(keys[k]);
            // Wraps by comparison to keep a division out of the timed loop; `keys` must not be
            // empty.
            if (++k == keys.Length)
            {
                k = 0;
            }
        }
        _sink += sum;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ReadDictionary(Dictionary<string, int> dictionary, string[] keys, int count)
    {
        long sum = 0;
        int k = 0;
        for (int i = 0; i < count; i++)
        {
            // Same loop shape as `ReadStore`, so the lookup is what differs between the two
            // timings.
            sum += dictionary.TryGetValue(keys[k], out int v) ? v : 0;
            if (++k == keys.Length)
            {
                k = 0;
            }
        }
        _sink += sum;
    }

    /// <summary>
    /// `count` must equal the operations `run` performs, as it is only used as the divisor.
    /// </summary>
    private static double NsPerOp(Action run, int count)
    {
        long start = Stopwatch.GetTimestamp();
        run();
        return Stopwatch.GetElapsedTime(start).TotalNanoseconds / count;
    }

    private static double Median(double[] values)
    {
        // Sorts a copy, leaving the caller's array in order. Nine values give `sorted[4]`; 200
        // give the mean of `sorted[99]` and `sorted[100]`. An empty array throws.
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        int mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }
}
