/*
 * Checks the clips that the engine synthesises: a music loop, a button click, an engine hum and
 * three crash thuds. Tests pass a short name, which Cached maps to the shared clip and Render maps
 * to a fresh rendering with a chosen seed. Comparing the two shows that the output depends on the
 * seed alone, and a scan of the samples checks level, centring and clean ends.
 */
using CityCab.Engine.Audio;
using CityCab.Engine.Audio.Synth;

namespace CityCab.Engine.Tests.Audio;

public sealed class SynthClipsTests
{
    public static TheoryData<string> Names => ["music", "click", "hum", "crash1", "crash2", "crash3"];

    /// <summary>
    /// Names outside the first three end in a digit counted from 1, so "crash2" gives index 1.
    /// </summary>
    private static AudioClip Cached(string name) => name switch
    {
        "music" => SynthClips.music,
        "click" => SynthClips.buttonClick,
        "hum" => SynthClips.engineHum,
        _ => SynthClips.crashThuds[name[^1] - '1'],
    };

    private static AudioClip Render(string name, uint seed) => name switch
    {
        "music" => MusicLoop.Render(seed),
        "click" => ButtonClick.Render(seed),
        "hum" => EngineHum.Render(seed),
        _ => CrashThud.Render(name[^1] - '1', seed),
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void Clips_are_deterministic_and_cached(string name)
    {
        AudioClip clip = Cached(name);
        Assert.Same(clip, Cached(name));
        Assert.Equal(clip.pcm.ToArray(), Render(name, SynthClips.Seed).pcm.ToArray());
        // Another seed must change the samples, or the seed would not be reaching the renderer.
        Assert.NotEqual(clip.pcm.ToArray(), Render(name, SynthClips.Seed + 1).pcm.ToArray());
    }

    [Theory]
    // name, channels, min and max seconds, peak level, loops
    [InlineData("music", 2, 8f, 16f, 0.8f, true)]
    [InlineData("click", 1, 0.02f, 0.15f, 0.55f, false)]
    [InlineData("hum", 1, 0.5f, 4f, 0.45f, true)]
    [InlineData("crash1", 1, 0.3f, 1.5f, 0.9f, false)]
    [InlineData("crash2", 1, 0.3f, 1.5f, 0.9f, false)]
    [InlineData("crash3", 1, 0.3f, 1.5f, 0.9f, false)]
    public void Clips_are_levelled_centred_and_free_of_clicks(string name, int channels, float minSeconds, float maxSeconds, float peak, bool loops)
    {
        AudioClip clip = Cached(name);
        Assert.Equal(channels, clip.channels);
        Assert.InRange(clip.length, minSeconds, maxSeconds);

        ReadOnlySpan<short> pcm = clip.pcm;
        for (int c = 0; c < channels; c++)
        {
            int max = 0;
            double sum = 0;
            var steps = new List<int>(clip.samples);
            for (int f = 0; f < clip.samples; f++)
            {
                short v = pcm[f * channels + c];
                // Widened to int because Math.Abs on the short -32768 throws.
                max = Math.Max(max, Math.Abs((int)v));
                sum += v;
                if (f > 0)
                {
                    steps.Add(Math.Abs(v - pcm[(f - 1) * channels + c]));
                }
            }
            // The peak may fall up to a tenth short but hardly exceed its target: for 0.8 the
            // range is 0.72 to 0.801.
            Assert.InRange(max / 32767f, peak * 0.9f, peak + 0.001f);
            // The mean must lie within 0.2 percent of full scale, so the wave has no constant
            // offset.
            Assert.InRange(sum / clip.samples / 32767.0, -0.002, 0.002);

            short first = pcm[c];
            short last = pcm[(clip.samples - 1) * channels + c];
            if (loops)
            {
                // Wrapping from the end to the start is no bigger a step than the clip makes anyway.
                steps.Sort();
                // The step size that 99.9 percent of the steps do not exceed, so a few extreme
                // jumps cannot loosen the limit.
                int typical = steps[(int)(steps.Count * 0.999)];
                Assert.InRange(Math.Abs(first - last), 0, typical);
            }
            else
            {
                // A one-shot clip must begin and end within about 0.3 percent of silence, or its
                // edges would be heard as clicks.
                Assert.InRange(Math.Abs((int)first), 0, 100);
                Assert.InRange(Math.Abs((int)last), 0, 100);
            }
        }
    }
}
