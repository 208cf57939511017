using System.Numerics;
using CityCab.Engine.Hosting;
using Microsoft.Extensions.Logging;

namespace CityCab.Engine.Audio;

/// <summary>
/// A host's audio: the enabled sources and listeners, the global <see cref="volume"/> and
/// <see cref="pause"/>, and the device that makes sound. At the start of each frame it moves
/// every playing source on by the frame's real (unscaled) time, unless paused, so a non-looping
/// source stops being <see cref="AudioSource.isPlaying"/> once its length has passed. At the end
/// of the frame it turns each source into an <see cref="AudioVoice"/> (gain, pan, pitch, state)
/// for <see cref="device"/>. Reached through <c>host.audio</c>. Main thread only; allocates
/// nothing per frame once its voice buffer has grown to the number of sources.
/// </summary>
public sealed class AudioSystem : HostSystem
{
    private readonly ILogger _log;
    private readonly List<AudioSource> _sources = [];
    private readonly List<AudioListener> _listeners = [];
    private AudioVoice[] _voices = new AudioVoice[16];
    private IAudioDevice? _device;
    private float _volume = 1f;
    private float _musicGain = 1f;
    private float _effectsGain = 1f;
    private bool _warnedNoListener;

    internal AudioSystem(EngineHost host)
    {
        _log = host.LoggerFor(typeof(AudioSystem));
    }

    /// <summary>The audio of <paramref name="host"/>, created on first use.</summary>
    public static AudioSystem For(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.GetSystem<AudioSystem>() ?? host.AddSystem(new AudioSystem(host));
    }

    /// <summary>
    /// The player's gain of the music sources (<see cref="AudioSource.music"/>), in [0, 1]. It
    /// multiplies with the global volume and never changes with it.
    /// </summary>
    public float musicGain
    {
        get => _musicGain;
        set => _musicGain = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The player's gain of every other source, in [0, 1], as <see cref="musicGain"/>.</summary>
    public float effectsGain
    {
        get => _effectsGain;
        set => _effectsGain = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The global volume in [0, 1] (values outside are clamped); 0 mutes everything.</summary>
    public float volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>
    /// The global pause: while set, every source (except those that ignore it) is held where it
    /// is, its time does not run and its gain is 0. Lifting it resumes them from there.
    /// </summary>
    public bool pause { get; set; }

    /// <summary>
    /// Where the voices go; null means silent. The system owns the device: one that is replaced
    /// is disposed, and the current one is disposed when the host shuts down.
    /// </summary>
    public IAudioDevice? device
    {
        get => _device;
        set
        {
            if (ReferenceEquals(_device, value))
            {
                return;
            }
            _device?.Dispose();
            _device = value;
        }
    }

    /// <summary>The listener the host hears through, or null when none is enabled.</summary>
    public AudioListener? listener
    {
        get
        {
            // One queued for destruction gives way to a waiting one already this frame.
            for (int i = 0; i < _listeners.Count; i++)
            {
                if (!_listeners[i].destroyQueued)
                {
                    return _listeners[i];
                }
            }
            return _listeners.Count > 0 ? _listeners[0] : null;
        }
    }

    /// <summary>The enabled sources, in the order they were enabled.</summary>
    public IReadOnlyList<AudioSource> sources => _sources;

    internal void Add(AudioSource source) => _sources.Add(source);

    internal void Remove(AudioSource source) => _sources.Remove(source);

    internal void AddListener(AudioListener added)
    {
        AudioListener? active = listener;
        _listeners.Add(added);
        if (active is not null && !active.destroyQueued)
        {
            _log.LogWarning("A second audio listener on {Ignored} is ignored; {Active} stays the one the game is heard through", added.gameObject, active.gameObject);
        }
        _warnedNoListener = false;
    }

    internal void RemoveListener(AudioListener removed) => _listeners.Remove(removed);

    protected internal override void BeginFrame(EngineHost host)
    {
        float dt = host.time.unscaledDeltaTime;
        for (int i = 0; i < _sources.Count; i++)
        {
            _sources[i].Advance(dt, pause);
        }
    }

    protected internal override void EndFrame(EngineHost host)
    {
        int count = _sources.Count;
        if (_voices.Length < count)
        {
            Array.Resize(ref _voices, Math.Max(count, _voices.Length * 2));
        }
        AudioListener? ears = listener;
        Vector3 earPosition = default;
        Quaternion toEar = Quaternion.Identity;
        if (ears is not null)
        {
            earPosition = ears.transform.position;
            toEar = Quaternion.Inverse(ears.transform.rotation);
        }
        bool anyPlaying = false;
        for (int i = 0; i < count; i++)
        {
            AudioSource source = _sources[i];
            ref AudioVoice voice = ref _voices[i];
            voice.id = source.instanceId;
            voice.clip = source.clip;
            voice.state = source.VoiceState(pause);
            voice.playSerial = source.playSerial;
            voice.pitch = source.pitch;
            voice.loop = source.loop;
            voice.time = source.time;
            anyPlaying |= voice.state == AudioVoiceState.Playing;
            if (ears is null)
            {
                voice.gain = 0f;
                voice.pan = 0f;
                continue;
            }
            Mix(source, earPosition, toEar, voice.state, out voice.gain, out voice.pan);
        }
        if (ears is null && anyPlaying && !_warnedNoListener)
        {
            _warnedNoListener = true;
            _log.LogWarning("Sound is playing but no audio listener is enabled, so nothing is heard");
        }
        _device?.Render(new ReadOnlySpan<AudioVoice>(_voices, 0, count));
        // Dropped so the buffer does not keep clips alive after their sources are gone.
        for (int i = 0; i < count; i++)
        {
            _voices[i].clip = null;
        }
    }

    /// <summary>
    /// The gain and pan a source is heard with through the listener at <paramref name="earPosition"/>:
    /// volume x global volume x the player's gain of its kind, blended by the spatial share with the distance rolloff; 0 while
    /// muted or held by the global pause.
    /// </summary>
    private void Mix(AudioSource source, Vector3 earPosition, Quaternion toEar, AudioVoiceState state, out float gain, out float pan)
    {
        pan = source.panStereo;
        bool heldByPause = pause && !source.ignoreListenerPause;
        if (source.mute || heldByPause || state == AudioVoiceState.Stopped)
        {
            gain = 0f;
            return;
        }
        gain = source.volume * _volume * (source.music ? _musicGain : _effectsGain);
        float blend = source.spatialBlend;
        if (blend <= 0f)
        {
            return;
        }
        Vector3 offset = source.transform.position - earPosition;
        float distance = offset.Length();
        float attenuation = AudioRolloff.Attenuation(source.rolloffMode, distance, source.minDistance, source.maxDistance);
        gain *= 1f + (attenuation - 1f) * blend;
        float sideways = distance > 1e-4f ? Math.Clamp(Vector3.Transform(offset, toEar).X / distance, -1f, 1f) : 0f;
        pan += (sideways - pan) * blend;
    }

    protected internal override void Shutdown(EngineHost host)
    {
        _device?.Dispose();
        _device = null;
        _sources.Clear();
        _listeners.Clear();
    }
}
