/*
 * Pins the gain that AudioRolloff.Attenuation gives for a distance and a min and max range, to
 * five decimals. The logarithmic rows fit min divided by the distance, with the distance held
 * between min and max: 5/10 is 0.5, and 1000 counts as 20, giving 0.25. The linear rows fall from
 * 1 at min to 0 at max, so 12.5 gives (20 - 12.5) / 15 = 0.5. Further rows cover an empty or
 * reversed range, a zero min, and negative, NaN and infinite distances.
 */
using CityCab.Engine.Audio;

namespace CityCab.Engine.Tests.Audio;

public sealed class AudioRolloffTests
{
    [Theory]
    // mode, distance, min, max, expected gain
    [InlineData(AudioRolloffMode.Logarithmic, 0f, 5f, 20f, 1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 5f, 5f, 20f, 1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 10f, 5f, 20f, 0.5f)]
    [InlineData(AudioRolloffMode.Logarithmic, 20f, 5f, 20f, 0.25f)]
    [InlineData(AudioRolloffMode.Logarithmic, 1000f, 5f, 20f, 0.25f)]
    [InlineData(AudioRolloffMode.Logarithmic, 2f, 1f, 500f, 0.5f)]
    [InlineData(AudioRolloffMode.Logarithmic, 50f, 5f, 5f, 1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 3f, 0f, 20f, 0f)]
    [InlineData(AudioRolloffMode.Linear, 5f, 5f, 20f, 1f)]
    [InlineData(AudioRolloffMode.Linear, 12.5f, 5f, 20f, 0.5f)]
    [InlineData(AudioRolloffMode.Linear, 20f, 5f, 20f, 0f)]
    [InlineData(AudioRolloffMode.Linear, 25f, 5f, 20f, 0f)]
    [InlineData(AudioRolloffMode.Linear, 6f, 5f, 5f, 0f)]
    [InlineData(AudioRolloffMode.Linear, 5f, 5f, 3f, 1f)]
    [InlineData(AudioRolloffMode.Linear, -4f, 5f, 20f, 1f)]
    [InlineData(AudioRolloffMode.Linear, float.NaN, 5f, 20f, 1f)]
    [InlineData(AudioRolloffMode.Logarithmic, float.PositiveInfinity, 5f, 20f, 0.25f)]
    public void Attenuation_follows_the_rolloff_curve(AudioRolloffMode mode, float distance, float min, float max, float expected) =>
        Assert.Equal(expected, AudioRolloff.Attenuation(mode, distance, min, max), 5);
}
