using CityCab.Engine.Animations;
using CityCab.Engine.Core;

namespace CityCab.Game.Content.Passengers;

/// <summary>
/// The passengers' two looping clips, shared by every figure (they all have the same joints):
/// "Idle", a slow breath with the arms hanging, and "Walk", legs and arms swinging in opposition
/// with a small bob. Both drive the same members, so a cross-fade never leaves a limb where the
/// other clip put it. Built once per process; clips are shared assets.
/// </summary>
public static class PassengerClips
{
    public const string Idle = "Idle";
    public const string Walk = "Walk";

    /// <summary>The joints the clips move, as paths from the passenger's root.</summary>
    public const string HipsPath = "Figure/Hips";
    public const string ArmLeftPath = "Figure/Hips/Arm L";
    public const string ArmRightPath = "Figure/Hips/Arm R";
    public const string LegLeftPath = "Figure/Leg L";
    public const string LegRightPath = "Figure/Leg R";

    /// <summary>The hips' height above the feet when standing.</summary>
    public const float HipHeight = 0.92f;

    private const float Stride = 0.8f;
    private const float Breath = 2.4f;

    private static readonly Lazy<AnimationClip> _idle = new(BuildIdle);
    private static readonly Lazy<AnimationClip> _walk = new(BuildWalk);

    public static AnimationClip idle => _idle.Value;
    public static AnimationClip walk => _walk.Value;

    private static AnimationClip BuildIdle()
    {
        var clip = new AnimationClip(Idle) { wrapMode = WrapMode.Loop };
        clip.SetCurve(HipsPath, typeof(Transform), "localPosition.y", Wave(Breath, HipHeight, 0.012f, 0f));
        clip.SetCurve(ArmLeftPath, typeof(Transform), "localEulerAngles.x", Wave(Breath, 0f, 3f, 0f));
        clip.SetCurve(ArmRightPath, typeof(Transform), "localEulerAngles.x", Wave(Breath, 0f, 3f, 0.5f));
        clip.SetCurve(LegLeftPath, typeof(Transform), "localEulerAngles.x", AnimationCurve.Constant(0f, Breath, 0f));
        clip.SetCurve(LegRightPath, typeof(Transform), "localEulerAngles.x", AnimationCurve.Constant(0f, Breath, 0f));
        return clip;
    }

    private static AnimationClip BuildWalk()
    {
        var clip = new AnimationClip(Walk) { wrapMode = WrapMode.Loop };
        // Two bobs per stride: the body rises as each leg passes under it.
        clip.SetCurve(HipsPath, typeof(Transform), "localPosition.y", Wave(Stride * 0.5f, HipHeight + 0.02f, 0.025f, 0f, Stride));
        clip.SetCurve(LegLeftPath, typeof(Transform), "localEulerAngles.x", Wave(Stride, 0f, 28f, 0f));
        clip.SetCurve(LegRightPath, typeof(Transform), "localEulerAngles.x", Wave(Stride, 0f, 28f, 0.5f));
        clip.SetCurve(ArmLeftPath, typeof(Transform), "localEulerAngles.x", Wave(Stride, 0f, 24f, 0.5f));
        clip.SetCurve(ArmRightPath, typeof(Transform), "localEulerAngles.x", Wave(Stride, 0f, 24f, 0f));
        return clip;
    }

    /// <summary>
    /// A smooth wave about <paramref name="centre"/> of the given amplitude and period, shifted by
    /// <paramref name="phase"/> (a share of the period), keyed over <paramref name="span"/> seconds
    /// (a whole number of periods; one period when omitted) so it loops without a seam.
    /// </summary>
    private static AnimationCurve Wave(float period, float centre, float amplitude, float phase, float span = 0f)
    {
        if (span <= 0f)
        {
            span = period;
        }
        var curve = new AnimationCurve();
        float quarter = period * 0.25f;
        // Keys at the peaks, troughs and crossings; flat tangents at the extremes give the sine shape.
        int steps = (int)MathF.Round(span / quarter);
        for (int i = 0; i <= steps; i++)
        {
            float t = i * quarter;
            float angle = ((i + (phase * 4f)) % 4f) switch
            {
                0f => 0f,
                1f => 1f,
                2f => 0f,
                _ => -1f,
            };
            float slope = ((i + (phase * 4f)) % 4f) switch
            {
                0f => amplitude * MathF.PI * 2f / period,
                2f => -amplitude * MathF.PI * 2f / period,
                _ => 0f,
            };
            curve.AddKey(new Keyframe(t, centre + (amplitude * angle), slope, slope));
        }
        return curve;
    }
}
