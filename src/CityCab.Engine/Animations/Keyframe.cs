namespace CityCab.Engine.Animations;

/// <summary>
/// One key of an <see cref="AnimationCurve"/>: a value at a time, with the slopes (value per
/// second) at which the curve arrives at the key and leaves it. An infinite tangent on either
/// side of a segment makes that segment a step: it holds the earlier key's value.
/// </summary>
public readonly record struct Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f);
