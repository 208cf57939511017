namespace CityCab.Engine.Audio;

/// <summary>
/// A piece of sound: interleaved 16-bit PCM samples with a channel count and a sample rate.
/// Clips are immutable assets, shared between sources and hosts (copying an object keeps the
/// same clip), so any thread may read them. The WAV form the audio device loads is built once,
/// on first use, and kept.
/// </summary>
public sealed class AudioClip
{
    private readonly short[] _pcm;
    private byte[]? _wav;

    private AudioClip(string name, short[] pcm, int channels, int frequency, bool streamed)
    {
        this.name = name;
        _pcm = pcm;
        this.channels = channels;
        this.frequency = frequency;
        this.streamed = streamed;
        samples = pcm.Length / channels;
    }

    /// <summary>A name for logs and tools.</summary>
    public string name { get; }

    /// <summary>Interleaved channels per frame (1 mono, 2 stereo).</summary>
    public int channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int frequency { get; }

    /// <summary>Length in sample frames (per channel).</summary>
    public int samples { get; }

    /// <summary>Length in seconds at a pitch of 1.</summary>
    public float length => samples / (float)frequency;

    /// <summary>
    /// A hint for the device: play this clip as a stream decoded while it plays (long music)
    /// rather than a sound held whole in memory. Looping sources are streamed either way.
    /// </summary>
    public bool streamed { get; }

    /// <summary>The interleaved samples.</summary>
    public ReadOnlySpan<short> pcm => _pcm;

    /// <summary>
    /// The clip as canonical 16-bit PCM WAV bytes, built on first use and kept; callers must not
    /// change them. Costs one copy of the samples the first time.
    /// </summary>
    public ReadOnlyMemory<byte> wavData => _wav ??= WavCodec.Encode(_pcm, channels, frequency);

    /// <summary>
    /// A clip from interleaved float samples in [-1, 1] (values outside clip, NaN is silence).
    /// Throws on a programmer error: no samples, a count that is not whole frames, or a channel
    /// count or rate outside what the WAV reader accepts.
    /// </summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> interleaved, int channels, int frequency, bool streamed = false)
    {
        Validate(name, interleaved.Length, channels, frequency);
        var pcm = new short[interleaved.Length];
        for (int i = 0; i < pcm.Length; i++)
        {
            pcm[i] = WavCodec.ToPcm16(interleaved[i]);
        }
        return new AudioClip(name, pcm, channels, frequency, streamed);
    }

    /// <summary>A clip from interleaved 16-bit samples (copied). Throws as <see cref="Create"/> does.</summary>
    public static AudioClip FromPcm16(string name, ReadOnlySpan<short> interleaved, int channels, int frequency, bool streamed = false)
    {
        Validate(name, interleaved.Length, channels, frequency);
        return new AudioClip(name, interleaved.ToArray(), channels, frequency, streamed);
    }

    /// <summary>
    /// Reads a clip from WAV bytes (see the formats under <see cref="TryFromWav"/>). Throws
    /// <see cref="InvalidDataException"/>, and only that, when the bytes are not a usable WAV.
    /// </summary>
    public static AudioClip FromWav(ReadOnlySpan<byte> wav, string name = "wav", bool streamed = false) =>
        TryFromWav(wav, name, out AudioClip? clip, out string? error, streamed)
            ? clip
            : throw new InvalidDataException($"'{name}' is not a usable WAV: {error}");

    /// <summary>
    /// Reads a clip from WAV bytes: integer PCM of 8 to 32 bits or float, 1 to 8 channels,
    /// 1 kHz to 384 kHz, at most 64 MiB. Never throws for any input: on failure it answers false
    /// with the reason in <paramref name="error"/>.
    /// </summary>
    public static bool TryFromWav(ReadOnlySpan<byte> wav, string name, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out AudioClip? clip, out string? error, bool streamed = false)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!WavCodec.TryDecode(wav, out short[] pcm, out int channels, out int frequency, out error))
        {
            clip = null;
            return false;
        }
        clip = new AudioClip(name, pcm, channels, frequency, streamed);
        return true;
    }

    /// <summary>A fresh copy of the clip as canonical 16-bit PCM WAV bytes.</summary>
    public byte[] ToWav() => wavData.ToArray();

    /// <summary>
    /// Copies samples as floats in [-1, 1] into <paramref name="destination"/>, interleaved,
    /// starting at frame <paramref name="offsetFrames"/>; copies as many as fit and returns the count.
    /// </summary>
    public int GetData(Span<float> destination, int offsetFrames = 0)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(offsetFrames);
        int start = Math.Min(offsetFrames * channels, _pcm.Length);
        int count = Math.Min(destination.Length, _pcm.Length - start);
        for (int i = 0; i < count; i++)
        {
            destination[i] = _pcm[start + i] / 32768f;
        }
        return count;
    }

    public override string ToString() => $"{name} ({channels} ch, {frequency} Hz, {length:0.###} s)";

    private static void Validate(string name, int count, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(channels, WavCodec.MaxChannels);
        ArgumentOutOfRangeException.ThrowIfLessThan(frequency, WavCodec.MinFrequency);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(frequency, WavCodec.MaxFrequency);
        if (count == 0 || count % channels != 0)
        {
            throw new ArgumentException($"{count} samples are not a whole, non-zero number of {channels}-channel frames", nameof(count));
        }
    }
}
