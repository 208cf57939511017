using CityCab.Engine.Core;
using CityCab.Engine.Hosting;
using Microsoft.Extensions.Logging;

namespace CityCab.Engine.Audio;

/// <summary>
/// Plays a clip at its object's position. A source is heard through the active
/// <see cref="AudioListener"/>: its <see cref="volume"/> is scaled by the host's global volume
/// and, in proportion to <see cref="spatialBlend"/>, by the distance rolloff between
/// <see cref="minDistance"/> and <see cref="maxDistance"/>. Playback runs on real (unscaled)
/// time, so a time scale of 0 does not hold it; the global pause does. Enabling the source
/// with <see cref="playOnAwake"/> set plays it; disabling or deactivating it stops it.
/// Main thread only.
/// </summary>
public sealed class AudioSource : Behaviour, ITrackedComponent
{
    public const float MinPitch = 0.1f;
    public const float MaxPitch = 3f;

    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _loop;
    private bool _playOnAwake = true;
    private bool _mute;
    private bool _ignoreListenerPause;
    private float _panStereo;
    private float _spatialBlend;
    private float _minDistance = 1f;
    private float _maxDistance = 500f;
    private AudioRolloffMode _rolloffMode = AudioRolloffMode.Logarithmic;

    // Playback belongs to this instance: a copied source starts stopped, as a new one does.
    [NonSerialized]
    private AudioVoiceState _state;
    [NonSerialized]
    private double _time;
    [NonSerialized]
    private int _playSerial;
    [NonSerialized]
    private AudioSystem? _system;

    /// <summary>The clip to play. Changing it stops the source.</summary>
    public AudioClip? clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value))
            {
                return;
            }
            _clip = value;
            Stop();
        }
    }

    /// <summary>Level in [0, 1] (values outside are clamped).</summary>
    public float volume
    {
        get => _volume;
        set => _volume = Clamp01(value);
    }

    /// <summary>Playback rate and pitch, clamped to [<see cref="MinPitch"/>, <see cref="MaxPitch"/>]; the clip plays 1/pitch as long.</summary>
    public float pitch
    {
        get => _pitch;
        set => _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, MinPitch, MaxPitch);
    }

    /// <summary>Plays the clip over and over until stopped.</summary>
    public bool loop
    {
        get => _loop;
        set => _loop = value;
    }

    /// <summary>Plays the clip whenever the source becomes enabled (at creation, activation or enabling).</summary>
    public bool playOnAwake
    {
        get => _playOnAwake;
        set => _playOnAwake = value;
    }

    /// <summary>Silences the source without stopping it.</summary>
    public bool mute
    {
        get => _mute;
        set => _mute = value;
    }

    /// <summary>The source carries music: the player's music gain applies to it rather than the effects gain.</summary>
    public bool music { get; set; }

    /// <summary>Keeps playing through the global pause (for sounds of a pause screen).</summary>
    public bool ignoreListenerPause
    {
        get => _ignoreListenerPause;
        set => _ignoreListenerPause = value;
    }

    /// <summary>Stereo position of the non-positional part in [-1 left, 1 right].</summary>
    public float panStereo
    {
        get => _panStereo;
        set => _panStereo = float.IsNaN(value) ? 0f : Math.Clamp(value, -1f, 1f);
    }

    /// <summary>0 plays the clip flat (2D); 1 places it fully at the object (3D); between blends the two.</summary>
    public float spatialBlend
    {
        get => _spatialBlend;
        set => _spatialBlend = Clamp01(value);
    }

    /// <summary>Within this distance the source is heard at full volume (not negative).</summary>
    public float minDistance
    {
        get => _minDistance;
        set => _minDistance = float.IsNaN(value) ? 0f : Math.Max(0f, value);
    }

    /// <summary>Where the rolloff ends: silence for linear, the final level for logarithmic. Not below <see cref="minDistance"/> in effect.</summary>
    public float maxDistance
    {
        get => _maxDistance;
        set => _maxDistance = float.IsNaN(value) ? 0f : Math.Max(0f, value);
    }

    public AudioRolloffMode rolloffMode
    {
        get => _rolloffMode;
        set => _rolloffMode = value;
    }

    /// <summary>
    /// True from <see cref="Play"/> until the source is stopped or paused, or a non-looping clip
    /// has run its length in real time (divided by the pitch). Stays true through the global
    /// pause, which holds the clip where it is.
    /// </summary>
    public bool isPlaying => _state == AudioVoiceState.Playing;

    /// <summary>Seconds into the clip (0 when stopped).</summary>
    public float time => (float)_time;

    /// <summary>
    /// Plays the clip from its start, restarting it if it is already playing. Does nothing without a
    /// clip; on a disabled source it logs a warning and does nothing.
    /// </summary>
    public void Play()
    {
        if (_clip is null)
        {
            return;
        }
        if (!isActiveAndEnabled)
        {
            Log.LogWarning("{Source} cannot play: the audio source is disabled or its object is inactive", this);
            return;
        }
        Restart();
    }

    /// <summary>Stops playback and rewinds to the start.</summary>
    public void Stop()
    {
        _state = AudioVoiceState.Stopped;
        _time = 0;
    }

    /// <summary>Holds playback where it is; <see cref="UnPause"/> goes on from there.</summary>
    public void Pause()
    {
        if (_state == AudioVoiceState.Playing)
        {
            _state = AudioVoiceState.Paused;
        }
    }

    /// <summary>Resumes after <see cref="Pause"/>.</summary>
    public void UnPause()
    {
        if (_state == AudioVoiceState.Paused)
        {
            _state = AudioVoiceState.Playing;
        }
    }

    private void Restart()
    {
        _state = AudioVoiceState.Playing;
        _time = 0;
        _playSerial++;
    }

    /// <summary>Moves the play position on by real seconds; a non-looping clip that runs out stops.</summary>
    internal void Advance(float realSeconds, bool globallyPaused)
    {
        if (_state != AudioVoiceState.Playing || (globallyPaused && !_ignoreListenerPause) || _clip is null)
        {
            return;
        }
        _time += realSeconds * _pitch;
        double length = _clip.length;
        if (_time < length)
        {
            return;
        }
        if (_loop)
        {
            _time %= length;
        }
        else
        {
            Stop();
        }
    }

    /// <summary>The state the device should give this source's voice, under the global pause.</summary>
    internal AudioVoiceState VoiceState(bool globallyPaused) =>
        _state == AudioVoiceState.Playing && globallyPaused && !_ignoreListenerPause ? AudioVoiceState.Paused : _state;

    internal int playSerial => _playSerial;

    void ITrackedComponent.OnTrackedEnable(EngineHost host)
    {
        _system = host.audio;
        _system.Add(this);
        if (_playOnAwake && _clip is not null)
        {
            Restart();
        }
    }

    void ITrackedComponent.OnTrackedDisable(EngineHost host)
    {
        Stop();
        _system?.Remove(this);
        _system = null;
    }

    private static float Clamp01(float value) => float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
}
