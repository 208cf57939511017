using CityCab.Engine.Animations;

namespace CityCab.Engine.Tests.Animations;

public sealed class AnimationCurveTests
{
    public static TheoryData<string, float, float> Cases => new()
    {
        // Linear 0..2 over 0..10: exact at the ends, in between and clamped outside.
        { "linear", 0f, 0f },
        { "linear", 0.5f, 5f },
        { "linear", 1.5f, 15f },
        { "linear", 2f, 20f },
        { "linear", 3f, 20f },
        { "linear", -1f, 0f },
        // EaseInOut 0..1 over 0..1 is smoothstep: 3s^2 - 2s^3.
        { "ease", 0.25f, 0.15625f },
        { "ease", 0.5f, 0.5f },
        { "ease", 0.75f, 0.84375f },
        { "constant", 0.3f, 7f },
        { "constant", 5f, 7f },
        // Keys (0, 0, out 2) and (1, 0, in -2): the tangents alone shape it, 2s(1 - s).
        { "tangents", 0.5f, 0.5f },
        { "tangents", 0.25f, 0.375f },
        // An infinite out tangent holds the earlier value up to the next key.
        { "step", 0.99f, 1f },
        { "step", 1f, 5f },
        // Three keys, rising at slope 10 then falling at 10: the search picks the right segment.
        { "three", 1.5f, 15f },
        { "three", 2.8f, 12f },
        // Wrap modes outside the keyed range (keys 0..1, values 0..1, linear).
        { "loop", 1.25f, 0.25f },
        { "loop", -0.25f, 0.75f },
        { "pingpong", 1.25f, 0.75f },
        { "pingpong", 2.25f, 0.25f },
        { "single", 42f, 3f },
        { "none", 1f, 0f },
        { "unsorted", 0.5f, 5f },
    };

    private static AnimationCurve Make(string kind) => kind switch
    {
        "linear" => AnimationCurve.Linear(0f, 0f, 2f, 20f),
        "ease" => AnimationCurve.EaseInOut(0f, 0f, 1f, 1f),
        "constant" => AnimationCurve.Constant(0f, 1f, 7f),
        "tangents" => new AnimationCurve(new Keyframe(0f, 0f, 0f, 2f), new Keyframe(1f, 0f, -2f, 0f)),
        "step" => new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 5f)),
        "three" => new AnimationCurve(new Keyframe(0f, 0f, 10f, 10f), new Keyframe(2f, 20f, 10f, -10f), new Keyframe(3f, 10f, -10f, -10f)),
        "loop" => new AnimationCurve(new Keyframe(0f, 0f, 1f, 1f), new Keyframe(1f, 1f, 1f, 1f)) { preWrapMode = WrapMode.Loop, postWrapMode = WrapMode.Loop },
        "pingpong" => new AnimationCurve(new Keyframe(0f, 0f, 1f, 1f), new Keyframe(1f, 1f, 1f, 1f)) { postWrapMode = WrapMode.PingPong },
        "single" => new AnimationCurve(new Keyframe(5f, 3f)),
        "none" => new AnimationCurve(),
        "unsorted" => new AnimationCurve(new Keyframe(1f, 10f, 10f, 10f), new Keyframe(0f, 0f, 10f, 10f)),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Evaluates_like_a_hermite_spline(string kind, float time, float expected)
    {
        Assert.Equal(expected, Make(kind).Evaluate(time), 4);
    }

    [Fact]
    public void Keys_added_later_land_in_time_order()
    {
        var curve = AnimationCurve.Linear(0f, 0f, 2f, 2f);
        int index = curve.AddKey(new Keyframe(1f, 10f));
        Assert.Equal(1, index);
        Assert.Equal([0f, 1f, 2f], curve.keys.Select(k => k.time));
        Assert.Equal(10f, curve.Evaluate(1f));
    }
}
