using CityCab.Engine.Audio;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace CityCab.Backend.Raylib.Audio;

/// <summary>
/// The playback of one source: a sound alias over its clip's samples (short one-shots), or a
/// music stream of its own (looping and long clips; raylib sounds cannot loop without a gap).
/// Remembers what it last told raylib so unchanged values cost nothing. Main thread only.
/// </summary>
internal sealed class RaylibVoice(int id)
{
    private Sound _sound;
    private Music _music;
    private bool _hasSound;
    private bool _hasMusic;
    private RaylibClip? _clip;
    private AudioVoiceState _state;
    private int _playSerial = int.MinValue;
    private float _gain = float.NaN;
    private float _pan = float.NaN;
    private float _pitch = float.NaN;

    public int id { get; } = id;

    /// <summary>The device frame in which the engine last listed this voice.</summary>
    public int seenFrame { get; set; }

    /// <summary>True while it streams (so the device keeps feeding it).</summary>
    public bool isMusic => _hasMusic;

    /// <summary>True while raylib is sounding it (false once a one-shot has run out).</summary>
    public bool isSounding => _hasMusic ? Rl.IsMusicStreamPlaying(_music) : _hasSound && Rl.IsSoundPlaying(_sound);

    /// <summary>
    /// Brings the voice in line with the engine's view of it this frame: starts it when the play
    /// serial changed, pauses or resumes it, and sets gain, pan and pitch. <paramref name="resolve"/>
    /// gives the device's form of a clip.
    /// </summary>
    public void Apply(in AudioVoice voice, Func<AudioClip, RaylibClip> resolve)
    {
        if (voice.state == AudioVoiceState.Stopped || voice.clip is null)
        {
            Stop();
            return;
        }

        if (voice.playSerial != _playSerial || _clip?.clip != voice.clip)
        {
            _playSerial = voice.playSerial;
            if (!Start(voice, resolve))
            {
                return;
            }
        }
        else if (voice.loop && !_hasMusic && _hasSound && _state == AudioVoiceState.Playing && !Rl.IsSoundPlaying(_sound))
        {
            // Turned to looping while it played as a one-shot: go round again, with a small gap.
            Rl.PlaySound(_sound);
        }

        SetLevels(voice);
        if (voice.state != _state)
        {
            if (voice.state == AudioVoiceState.Paused)
            {
                Pause();
            }
            else
            {
                Resume();
            }
            _state = voice.state;
        }

        if (_hasMusic)
        {
            _music.Looping = voice.loop;
            if (_state == AudioVoiceState.Playing)
            {
                Rl.UpdateMusicStream(_music);
            }
        }
    }

    private bool Start(in AudioVoice voice, Func<AudioClip, RaylibClip> resolve)
    {
        RaylibClip clip = resolve(voice.clip!);
        bool wantMusic = voice.loop || voice.clip!.streamed;
        if (!ReferenceEquals(clip, _clip) || wantMusic != _hasMusic || (!_hasMusic && !_hasSound))
        {
            Release();
            _clip = clip;
            if (wantMusic)
            {
                _hasMusic = clip.TryOpenMusic(out _music);
            }
            else if (clip.TryGetSound(out Sound shared))
            {
                _sound = Rl.LoadSoundAlias(shared);
                _hasSound = Rl.IsSoundValid(_sound);
            }
            if (!_hasMusic && !_hasSound)
            {
                clip.ReportUnplayable();
                return false;
            }
            _gain = _pan = _pitch = float.NaN;
        }

        // Levels go in before the start, so the first mixed frames already have them.
        SetLevels(voice);
        if (_hasMusic)
        {
            // Stop rewinds the decoder; Play alone would go on from where it was.
            Rl.StopMusicStream(_music);
            _music.Looping = voice.loop;
            Rl.PlayMusicStream(_music);
        }
        else
        {
            Rl.PlaySound(_sound);
        }
        _state = AudioVoiceState.Playing;
        return true;
    }

    private void SetLevels(in AudioVoice voice)
    {
        if (voice.gain != _gain)
        {
            _gain = voice.gain;
            if (_hasMusic)
            {
                Rl.SetMusicVolume(_music, _gain);
            }
            else if (_hasSound)
            {
                Rl.SetSoundVolume(_sound, _gain);
            }
        }
        if (voice.pan != _pan)
        {
            _pan = voice.pan;
            // Raylib 5.5 gives its first (left) channel the pan value itself: 1 is hard left.
            float raylibPan = 0.5f - 0.5f * Math.Clamp(_pan, -1f, 1f);
            if (_hasMusic)
            {
                Rl.SetMusicPan(_music, raylibPan);
            }
            else if (_hasSound)
            {
                Rl.SetSoundPan(_sound, raylibPan);
            }
        }
        if (voice.pitch != _pitch)
        {
            _pitch = voice.pitch;
            float pitch = Math.Clamp(_pitch, AudioSource.MinPitch, AudioSource.MaxPitch);
            if (_hasMusic)
            {
                Rl.SetMusicPitch(_music, pitch);
            }
            else if (_hasSound)
            {
                Rl.SetSoundPitch(_sound, pitch);
            }
        }
    }

    private void Pause()
    {
        if (_hasMusic)
        {
            Rl.PauseMusicStream(_music);
        }
        else if (_hasSound)
        {
            Rl.PauseSound(_sound);
        }
    }

    private void Resume()
    {
        if (_hasMusic)
        {
            Rl.ResumeMusicStream(_music);
        }
        else if (_hasSound)
        {
            Rl.ResumeSound(_sound);
        }
    }

    /// <summary>Silences the voice but keeps its stream or alias for the next play.</summary>
    public void Stop()
    {
        if (_state == AudioVoiceState.Stopped)
        {
            return;
        }
        _state = AudioVoiceState.Stopped;
        if (_hasMusic)
        {
            Rl.StopMusicStream(_music);
        }
        else if (_hasSound)
        {
            Rl.StopSound(_sound);
        }
    }

    /// <summary>Stops and unloads the voice's stream or alias (not the clip's shared samples).</summary>
    public void Release()
    {
        Stop();
        if (_hasMusic)
        {
            Rl.UnloadMusicStream(_music);
            _hasMusic = false;
        }
        if (_hasSound)
        {
            Rl.UnloadSoundAlias(_sound);
            _hasSound = false;
        }
        _clip = null;
    }
}
