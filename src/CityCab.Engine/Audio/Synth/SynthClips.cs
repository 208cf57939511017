namespace CityCab.Engine.Audio.Synth;

/// <summary>
/// The game's sounds, synthesised in code: the menu music loop, the button click, the engine
/// hum and the crash hits. Each is rendered from a fixed seed on first use (tens of
/// milliseconds for the music, less for the rest) and then shared by every host in the
/// process, since clips are immutable. Thread-safe.
/// </summary>
public static class SynthClips
{
    /// <summary>The seed every clip is rendered from, so the game sounds the same on every run.</summary>
    public const uint Seed = 20240315;

    // Peak levels, chosen so that the clips sit together at a volume of 1: the continuous loops
    // lower, the short hits higher.
    internal const float MusicPeak = 0.8f;
    internal const float ClickPeak = 0.55f;
    internal const float EngineHumPeak = 0.45f;
    internal const float CrashPeak = 0.9f;

    private static readonly Lazy<AudioClip> _music = new(() => MusicLoop.Render(Seed));
    private static readonly Lazy<AudioClip> _click = new(() => ButtonClick.Render(Seed));
    private static readonly Lazy<AudioClip> _engineHum = new(() => EngineHum.Render(Seed));
    private static readonly Lazy<AudioClip[]> _crashes = new(() =>
    {
        var clips = new AudioClip[CrashThud.Variants];
        for (int i = 0; i < clips.Length; i++)
        {
            clips[i] = CrashThud.Render(i, Seed);
        }
        return clips;
    });

    /// <summary>A cheerful 15 s stereo loop (8 bars at 128 bpm) that repeats without a seam; set to stream.</summary>
    public static AudioClip music => _music.Value;

    /// <summary>A 60 ms button click.</summary>
    public static AudioClip buttonClick => _click.Value;

    /// <summary>A 1 s idle engine loop to play looping, with the pitch following the speed.</summary>
    public static AudioClip engineHum => _engineHum.Value;

    /// <summary>The crash hits, three variants to pick from at random.</summary>
    public static IReadOnlyList<AudioClip> crashThuds => _crashes.Value;

    /// <summary>
    /// Renders every clip now, so the first scene that plays one does not wait for it. Safe to
    /// call from a worker thread at start-up; later calls return at once.
    /// </summary>
    public static void Prepare()
    {
        _ = music;
        _ = buttonClick;
        _ = engineHum;
        _ = crashThuds;
    }
}
