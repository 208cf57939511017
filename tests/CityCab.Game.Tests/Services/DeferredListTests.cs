/*
 * Exercises the static deferred-action event of GoogleMobileAdsDemoScript, first with many threads
 * adding and removing at once, then by firing it and checking what ran and in which order. The
 * list outlives a test, so the state is reset both before and after each one.
 */
using CityCab.Game.Services;
using CityCab.Game.Tests.Analytics;

namespace CityCab.Game.Tests.Services;

[Collection(ProcessWideAnalytics.Name)]
public sealed class DeferredListTests : IDisposable
{
    public DeferredListTests() => AnalyticsTestWorld.ResetProcessState();

    public void Dispose() => AnalyticsTestWorld.ResetProcessState();

    [Fact]
    public void Adds_and_removes_from_many_threads_lose_nothing()
    {
        const int threads = 8;
        const int perThread = 2000;
        var actions = new Action[threads][];
        for (int t = 0; t < threads; t++)
        {
            actions[t] = [.. Enumerable.Range(0, perThread).Select(_ => new Action(() => { }))];
        }
        // Holds each thread until all eight have arrived, so that their loops really contend for
        // the list.
        using var start = new Barrier(threads);
        Parallel.For(0, threads, new ParallelOptions { MaxDegreeOfParallelism = threads }, t =>
        {
            start.SignalAndWait();
            for (int i = 0; i < perThread; i++)
            {
                GoogleMobileAdsDemoScript.OnFirebaseInitedAction += actions[t][i];
                // Each odd step removes the action added one step earlier, so a thread makes 2000
                // adds and 1000 removes, and eight threads leave 8000. A lost update would change
                // that count.
                if (i % 2 == 1)
                {
                    GoogleMobileAdsDemoScript.OnFirebaseInitedAction -= actions[t][i - 1];
                }
            }
        });

        Assert.Equal(threads * perThread / 2, GoogleMobileAdsDemoScript.deferredCount);
    }

    [Fact]
    public void Release_runs_in_order_and_drops_what_was_added_meanwhile()
    {
        var ran = new List<string>();
        Action late = () => ran.Add("late");
        Action twice = () => ran.Add("twice");
        GoogleMobileAdsDemoScript.OnFirebaseInitedAction += () => ran.Add("first");
        // The exception must neither reach the caller nor stop the actions queued after this one.
        GoogleMobileAdsDemoScript.OnFirebaseInitedAction += () => throw new InvalidOperationException("a broken step");
        GoogleMobileAdsDemoScript.OnFirebaseInitedAction += twice;
        GoogleMobileAdsDemoScript.OnFirebaseInitedAction += () =>
        {
            ran.Add("adds late");
            GoogleMobileAdsDemoScript.OnFirebaseInitedAction += late;
        };
        GoogleMobileAdsDemoScript.OnFirebaseInitedAction += twice;
        // Removes the earlier of the two entries, which is why "twice" is expected after "adds
        // late"; a plain multicast delegate would remove the later one.
        GoogleMobileAdsDemoScript.OnFirebaseInitedAction -= twice;

        GoogleMobileAdsDemoScript.FireFireBaseInitedAction();

        Assert.Equal(["first", "adds late", "twice"], ran);
        Assert.Equal(0, GoogleMobileAdsDemoScript.deferredCount);
    }
}
