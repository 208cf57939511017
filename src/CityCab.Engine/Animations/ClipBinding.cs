namespace CityCab.Engine.Animations;

/// <summary>A clip bound to one animated hierarchy: for each curve that found its target, the target slot and channel.</summary>
internal sealed class ClipBinding(AnimationClip clip, int clipVersion, int generation, AnimationCurve[] curves, int[] slots, int[] channels)
{
    public readonly AnimationClip clip = clip;
    public readonly int clipVersion = clipVersion;
    public readonly int generation = generation;
    public readonly AnimationCurve[] curves = curves;
    public readonly int[] slots = slots;
    public readonly int[] channels = channels;

    public bool IsCurrent(int currentGeneration) => clipVersion == clip.version && generation == currentGeneration;
}
