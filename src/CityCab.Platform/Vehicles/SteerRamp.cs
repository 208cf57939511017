namespace CityCab.Platform.Vehicles;

/// <summary>
/// One step of a steer that turns out slowly and comes back quickly: toward a wanted value further
/// out on the same side by at most the outward step, and toward straight (on release, or on the
/// way across to the other side, which it reaches through straight) by at most the return step.
/// Pure; allocates nothing.
/// </summary>
public static class SteerRamp
{
    /// <summary>The value after one step from <paramref name="current"/> toward <paramref name="wanted"/>.</summary>
    public static float Step(float current, float wanted, float outwardStep, float returnStep)
    {
        bool outward = wanted != 0f
            && (current == 0f || MathF.Sign(current) == MathF.Sign(wanted))
            && MathF.Abs(wanted) > MathF.Abs(current);
        if (outward)
        {
            return MoveTowards(current, wanted, outwardStep);
        }
        return MoveTowards(current, MathF.Sign(wanted) == MathF.Sign(current) ? wanted : 0f, returnStep);
    }

    private static float MoveTowards(float current, float target, float maxStep) =>
        MathF.Abs(target - current) <= maxStep ? target : current + (MathF.Sign(target - current) * maxStep);
}
