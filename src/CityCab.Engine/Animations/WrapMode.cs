namespace CityCab.Engine.Animations;

/// <summary>What a clip or a curve does with time outside its keyed range.</summary>
public enum WrapMode
{
    /// <summary>For a clip: take the playing state's default, <see cref="Once"/>. For a curve: clamp.</summary>
    Default = 0,

    /// <summary>
    /// Play to the end and stop there. The last value sampled is the end value and it stays on
    /// the target; the state's time stays at the end it reached (the length forward, 0 backward).
    /// For a curve this clamps, like <see cref="ClampForever"/>.
    /// </summary>
    Once = 1,

    /// <summary>Start again from the other end.</summary>
    Loop = 2,

    /// <summary>Run forward, then backward, and so on.</summary>
    PingPong = 3,

    /// <summary>Hold the end value and keep playing (the state stays enabled).</summary>
    ClampForever = 4,
}
