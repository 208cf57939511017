using CityCab.Engine.Audio;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace CityCab.Backend.Raylib.Audio;

/// <summary>
/// Plays the engine's voices through raylib's audio (miniaudio). Opening it initialises the
/// sound device; when there is none (a machine without a card or a sound server) it logs one
/// warning and stays silent: <see cref="isAvailable"/> is false and <see cref="Render"/> does
/// nothing. Clips are loaded once, on first play, and kept until the device is disposed; each
/// source gets its own voice (a sound alias, or a music stream for looping and streamed clips).
/// Raylib's audio is process-wide, so at most one device may be open at a time. Needs no window.
/// Main thread only; <see cref="Render"/> allocates nothing once every source has played once.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice
{
    /// <summary>Frames per buffer half of a music stream: about 93 ms, so a slow frame does not starve it.</summary>
    public const int StreamBufferFrames = 4096;

    private static int _openDevices;

    private readonly ILogger _log;
    private readonly Dictionary<int, RaylibVoice> _voices = [];
    private readonly Dictionary<AudioClip, RaylibClip> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Func<AudioClip, RaylibClip> _resolve;
    private int _frame;
    private bool _disposed;

    /// <summary>
    /// Opens the sound device. Never throws for a missing device (see <see cref="isAvailable"/>);
    /// throws <see cref="InvalidOperationException"/> when another device is still open. Takes a
    /// few milliseconds with a sound server, about as long without.
    /// </summary>
    public RaylibAudioDevice(ILogger? logger = null)
    {
        _log = logger ?? NullLogger.Instance;
        _resolve = Resolve;
        if (Interlocked.Increment(ref _openDevices) != 1)
        {
            Interlocked.Decrement(ref _openDevices);
            throw new InvalidOperationException("an audio device is already open; raylib has one per process");
        }

        // The attempt's own chatter (raylib's lines, ALSA's stderr) is held back: the outcome is
        // reported once, below.
        Rl.SetTraceLogLevel(TraceLogLevel.Error);
        using (AlsaErrorSilencer.Silence())
        {
            Rl.InitAudioDevice();
        }
        // The window routes raylib's info lines into the log at debug level; keep that going.
        Rl.SetTraceLogLevel(TraceLogLevel.Info);

        isAvailable = Rl.IsAudioDeviceReady();
        if (!isAvailable)
        {
            Interlocked.Decrement(ref _openDevices);
            _log.LogWarning("No sound device could be opened; the game runs without sound");
            return;
        }
        Rl.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
        _log.LogInformation("Sound device opened");
    }

    /// <summary>True while the sound device is open and playing what the engine sends.</summary>
    public bool isAvailable { get; private set; }

    /// <summary>Voices the device currently holds (one per enabled source that has been seen).</summary>
    public int voiceCount => _voices.Count;

    /// <summary>Clips loaded so far.</summary>
    public int clipCount => _clips.Count;

    /// <summary>True while the voice of the source with <paramref name="id"/> is audibly running in raylib.</summary>
    public bool IsSounding(int id) => _voices.TryGetValue(id, out RaylibVoice? voice) && voice.isSounding;

    /// <inheritdoc/>
    public void Render(ReadOnlySpan<AudioVoice> voices)
    {
        if (!isAvailable)
        {
            return;
        }
        _frame++;
        for (int i = 0; i < voices.Length; i++)
        {
            ref readonly AudioVoice voice = ref voices[i];
            if (!_voices.TryGetValue(voice.id, out RaylibVoice? slot))
            {
                if (voice.state == AudioVoiceState.Stopped)
                {
                    // Nothing to do until it first plays; no voice is made for a silent source.
                    continue;
                }
                slot = new RaylibVoice(voice.id);
                _voices.Add(voice.id, slot);
            }
            slot.seenFrame = _frame;
            slot.Apply(voice, _resolve);
        }
        foreach (KeyValuePair<int, RaylibVoice> entry in _voices)
        {
            if (entry.Value.seenFrame != _frame)
            {
                // Its source was disabled or destroyed.
                entry.Value.Release();
                _voices.Remove(entry.Key);
            }
        }
    }

    private RaylibClip Resolve(AudioClip clip)
    {
        if (!_clips.TryGetValue(clip, out RaylibClip? loaded))
        {
            loaded = new RaylibClip(clip, _log);
            _clips.Add(clip, loaded);
        }
        return loaded;
    }

    /// <summary>Stops every voice, unloads the clips and closes the sound device. Idempotent.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        if (!isAvailable)
        {
            return;
        }
        foreach (RaylibVoice voice in _voices.Values)
        {
            voice.Release();
        }
        _voices.Clear();
        foreach (RaylibClip clip in _clips.Values)
        {
            clip.Dispose();
        }
        _clips.Clear();
        Rl.CloseAudioDevice();
        isAvailable = false;
        Interlocked.Decrement(ref _openDevices);
    }
}
