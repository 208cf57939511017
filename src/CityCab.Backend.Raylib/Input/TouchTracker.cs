using System.Numerics;
using CityCab.Engine.Input;

namespace CityCab.Backend.Raylib.Input;

/// <summary>
/// Turns raylib's per-frame list of touch points (id and position, no phases) into touches
/// with phases: a new id began, a known one moved or stayed, and one that vanished ended,
/// which it reports for one frame. Fixed arrays; allocates nothing per frame.
/// </summary>
internal sealed class TouchTracker
{
    /// <summary>More than raylib tracks (8), so nothing it reports is dropped.</summary>
    internal const int Capacity = 10;

    private readonly Touch[] _current = new Touch[Capacity * 2];
    private readonly Touch[] _previous = new Touch[Capacity * 2];
    private int _currentCount;
    private int _previousCount;
    private int _activeCount;

    /// <summary>This frame's touches: the active ones in raylib's order, then those that just ended.</summary>
    internal ReadOnlySpan<Touch> touches => _current.AsSpan(0, _currentCount);

    /// <summary>How many touches are down (not ended) this frame.</summary>
    internal int activeCount => _activeCount;

    /// <summary>Starts a frame; follow with <see cref="Add"/> for each point raylib reports, then <see cref="End"/>.</summary>
    internal void Begin()
    {
        Array.Copy(_current, _previous, _currentCount);
        _previousCount = _currentCount;
        _currentCount = 0;
        _activeCount = 0;
    }

    internal void Add(int id, Vector2 position)
    {
        if (_activeCount >= Capacity)
        {
            return;
        }
        TouchPhase phase = TouchPhase.Began;
        for (int i = 0; i < _previousCount; i++)
        {
            Touch before = _previous[i];
            if (before.fingerId == id && before.phase is not (TouchPhase.Ended or TouchPhase.Canceled))
            {
                phase = before.position == position ? TouchPhase.Stationary : TouchPhase.Moved;
                break;
            }
        }
        _current[_currentCount++] = new Touch(id, position, phase);
        _activeCount++;
    }

    internal void End()
    {
        for (int i = 0; i < _previousCount; i++)
        {
            Touch before = _previous[i];
            if (before.phase is TouchPhase.Ended or TouchPhase.Canceled || IsActive(before.fingerId))
            {
                continue;
            }
            _current[_currentCount++] = before with { phase = TouchPhase.Ended };
        }
    }

    private bool IsActive(int id)
    {
        for (int i = 0; i < _activeCount; i++)
        {
            if (_current[i].fingerId == id)
            {
                return true;
            }
        }
        return false;
    }
}
