namespace CityCab.Engine.Animations;

/// <summary>
/// A float over time, given by keyframes and evaluated as a cubic Hermite spline between
/// neighbouring keys (the earlier key's out tangent and the later key's in tangent, in value per
/// second). Keys are kept sorted by time. Outside the keyed range the curve follows
/// <see cref="preWrapMode"/> and <see cref="postWrapMode"/> (clamping by default).
/// A curve is an asset: clips and the objects playing them share it. Not thread-safe for
/// writes; <see cref="Evaluate"/> allocates nothing and costs a binary search over the keys.
/// </summary>
public sealed class AnimationCurve
{
    private Keyframe[] _keys;

    /// <summary>A curve with these keys, sorted by time (equal times keep their order).</summary>
    public AnimationCurve(params Keyframe[] keys) => _keys = Sorted(keys);

    /// <summary>A copy of the keys, in time order. Setting replaces them (sorted).</summary>
    public Keyframe[] keys
    {
        get => (Keyframe[])_keys.Clone();
        set => _keys = Sorted(value);
    }

    /// <summary>The number of keys.</summary>
    public int length => _keys.Length;

    /// <summary>The key at an index, in time order.</summary>
    public Keyframe this[int index] => _keys[index];

    /// <summary>What the curve does before its first key.</summary>
    public WrapMode preWrapMode { get; set; } = WrapMode.ClampForever;

    /// <summary>What the curve does after its last key.</summary>
    public WrapMode postWrapMode { get; set; } = WrapMode.ClampForever;

    /// <summary>The time of the last key; 0 for a curve without keys.</summary>
    internal float lastKeyTime => _keys.Length == 0 ? 0f : _keys[^1].time;

    /// <summary>Inserts a key at its place in time order; returns its index. Not for per-frame use.</summary>
    public int AddKey(Keyframe key)
    {
        int index = 0;
        while (index < _keys.Length && _keys[index].time <= key.time)
        {
            index++;
        }
        var grown = new Keyframe[_keys.Length + 1];
        Array.Copy(_keys, grown, index);
        grown[index] = key;
        Array.Copy(_keys, index, grown, index + 1, _keys.Length - index);
        _keys = grown;
        return index;
    }

    /// <summary>The curve's value at <paramref name="time"/>. 0 without keys; the one value with one key.</summary>
    public float Evaluate(float time)
    {
        Keyframe[] k = _keys;
        int n = k.Length;
        if (n == 0)
        {
            return 0f;
        }
        if (n == 1 || float.IsNaN(time))
        {
            return k[0].value;
        }
        float first = k[0].time;
        float last = k[n - 1].time;
        if (time < first)
        {
            time = Wrap(time, first, last, preWrapMode);
        }
        else if (time > last)
        {
            time = Wrap(time, first, last, postWrapMode);
        }
        if (time <= first)
        {
            return k[0].value;
        }
        if (time >= last)
        {
            return k[n - 1].value;
        }

        // The segment [lo, lo + 1] holding the time: the last key at or before it.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >>> 1;
            if (k[mid].time <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }
        return Segment(k[lo], k[lo + 1], time);
    }

    private static float Segment(in Keyframe a, in Keyframe b, float time)
    {
        float span = b.time - a.time;
        if (span <= 0f)
        {
            return b.value;
        }
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent))
        {
            return a.value;
        }
        float s = (time - a.time) / span;
        float s2 = s * s;
        float s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * a.value + h10 * span * a.outTangent + h01 * b.value + h11 * span * b.inTangent;
    }

    private static float Wrap(float time, float first, float last, WrapMode mode)
    {
        float span = last - first;
        if (span <= 0f)
        {
            return first;
        }
        switch (mode)
        {
            case WrapMode.Loop:
                return first + PositiveModulo(time - first, span);
            case WrapMode.PingPong:
                float t = PositiveModulo(time - first, 2f * span);
                return first + (t <= span ? t : 2f * span - t);
            default:
                return Math.Clamp(time, first, last);
        }
    }

    internal static float PositiveModulo(float value, float divisor)
    {
        float m = value % divisor;
        return m < 0f ? m + divisor : m;
    }

    private static Keyframe[] Sorted(Keyframe[]? keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        Keyframe[] copy = (Keyframe[])keys.Clone();
        for (int i = 0; i < copy.Length; i++)
        {
            if (!float.IsFinite(copy[i].time) || float.IsNaN(copy[i].value))
            {
                throw new ArgumentException($"key {i} has a time or value that is not a number", nameof(keys));
            }
        }
        // A stable insertion sort: key lists are short and authored mostly in order.
        for (int i = 1; i < copy.Length; i++)
        {
            Keyframe key = copy[i];
            int j = i - 1;
            while (j >= 0 && copy[j].time > key.time)
            {
                copy[j + 1] = copy[j];
                j--;
            }
            copy[j + 1] = key;
        }
        return copy;
    }

    /// <summary>
    /// A straight line from (<paramref name="timeStart"/>, <paramref name="valueStart"/>) to
    /// (<paramref name="timeEnd"/>, <paramref name="valueEnd"/>). With equal times, one key of the end value.
    /// </summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd)
        {
            return new AnimationCurve(new Keyframe(timeStart, valueEnd));
        }
        float slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(
            new Keyframe(timeStart, valueStart, slope, slope),
            new Keyframe(timeEnd, valueEnd, slope, slope));
    }

    /// <summary>A smooth start and stop between two values (flat tangents at both keys: smoothstep).</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd)
        {
            return new AnimationCurve(new Keyframe(timeStart, valueEnd));
        }
        return new AnimationCurve(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));
    }

    /// <summary>One value held from <paramref name="timeStart"/> to <paramref name="timeEnd"/>.</summary>
    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        timeStart == timeEnd
            ? new AnimationCurve(new Keyframe(timeStart, value))
            : new AnimationCurve(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));
}
