/*
 * Drives a TouchTracker frame by frame with made-up points and checks the phases, order and count
 * it reports. Frame runs one full cycle of Begin, an Add per finger and End; the phases depend on
 * what the same tracker saw in earlier frames, so the calls in a test must stay in order.
 */
using System.Numerics;
using CityCab.Backend.Raylib.Input;
using CityCab.Engine.Input;

namespace CityCab.Backend.Tests.Input;

/// <summary>Raylib's bare touch points (id and position each frame) become touches with phases.</summary>
public sealed class TouchTrackerTests
{
    /// <summary>
    /// Passing no points means no finger is down. The array is a snapshot, so a result can still be
    /// checked after later frames.
    /// </summary>
    private static Touch[] Frame(TouchTracker tracker, params (int id, float x, float y)[] points)
    {
        tracker.Begin();
        foreach (var (id, x, y) in points)
        {
            tracker.Add(id, new Vector2(x, y));
        }
        tracker.End();
        return tracker.touches.ToArray();
    }

    [Fact]
    public void A_finger_begins_stays_moves_ends_for_one_frame_and_is_gone()
    {
        var tracker = new TouchTracker();
        Assert.Equal([new Touch(4, new Vector2(10, 20), TouchPhase.Began)], Frame(tracker, (4, 10, 20)));
        Assert.Equal([new Touch(4, new Vector2(10, 20), TouchPhase.Stationary)], Frame(tracker, (4, 10, 20)));
        Assert.Equal([new Touch(4, new Vector2(15, 20), TouchPhase.Moved)], Frame(tracker, (4, 15, 20)));
        // The lifted finger has no new point, so it ends at its last known position, and it is
        // already out of activeCount while still listed.
        Assert.Equal([new Touch(4, new Vector2(15, 20), TouchPhase.Ended)], Frame(tracker));
        Assert.Equal(0, tracker.activeCount);
        Assert.Empty(Frame(tracker));
    }

    [Fact]
    public void Fingers_down_come_in_raylib_order_then_the_one_lifted()
    {
        var tracker = new TouchTracker();
        Frame(tracker, (1, 0, 0), (2, 50, 50), (3, 90, 90));
        // Finger 3 moves from last to first yet stays Stationary, because fingers are matched by
        // id and not by their place in the list.
        Touch[] touches = Frame(tracker, (3, 90, 90), (1, 5, 0));
        Assert.Equal([3, 1, 2], touches.Select(static t => t.fingerId));
        Assert.Equal([TouchPhase.Stationary, TouchPhase.Moved, TouchPhase.Ended], touches.Select(static t => t.phase));
        Assert.Equal(2, tracker.activeCount);
    }

    [Fact]
    public void An_id_that_comes_back_after_ending_begins_again()
    {
        var tracker = new TouchTracker();
        Frame(tracker, (7, 1, 1));
        // This empty frame reports the end and forgets the id; without it the same point would be
        // Stationary.
        Frame(tracker);
        Assert.Equal(TouchPhase.Began, Frame(tracker, (7, 1, 1)).Single().phase);
    }

    [Fact]
    public void Points_beyond_capacity_are_dropped_and_every_lifted_finger_still_ends()
    {
        var tracker = new TouchTracker();
        var many = Enumerable.Range(0, TouchTracker.Capacity + 3).Select(static i => (i, (float)i, 0f)).ToArray();
        Assert.Equal(TouchTracker.Capacity, Frame(tracker, many).Length);
        Assert.Equal(TouchTracker.Capacity, tracker.activeCount);

        // All lift while as many new fingers land: the new ones and every ended one fit.
        var others = Enumerable.Range(100, TouchTracker.Capacity).Select(static i => (i, (float)i, 0f)).ToArray();
        // The list must hold twice Capacity here. The three points dropped earlier never began, so
        // they add no Ended touches.
        Touch[] next = Frame(tracker, others);
        Assert.Equal(TouchTracker.Capacity, next.Count(static t => t.phase == TouchPhase.Began));
        Assert.Equal(TouchTracker.Capacity, next.Count(static t => t.phase == TouchPhase.Ended));
    }
}
