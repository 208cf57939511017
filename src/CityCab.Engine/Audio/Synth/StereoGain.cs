namespace CityCab.Engine.Audio.Synth;

/// <summary>Left and right gains of an equal-power pan position.</summary>
internal readonly record struct StereoGain(float left, float right)
{
    public static readonly StereoGain Centre = At(0f);

    /// <summary>The gains for <paramref name="pan"/> in [-1 left, 1 right]; the centre is -3 dB on each side.</summary>
    public static StereoGain At(float pan)
    {
        double angle = (Math.Clamp(pan, -1f, 1f) + 1) * Math.PI / 4;
        return new StereoGain((float)Math.Cos(angle), (float)Math.Sin(angle));
    }
}
