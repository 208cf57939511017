using System.Runtime.InteropServices;
using CityCab.Engine.Audio;
using Microsoft.Extensions.Logging;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace CityCab.Backend.Raylib.Audio;

/// <summary>
/// The device-side form of one clip: its WAV bytes in native memory (music streams decode from
/// them while they play, so they must not move) and, on first use as a sound, the decoded
/// samples that sound voices alias. Main thread only; unloaded with the device.
/// </summary>
internal sealed unsafe class RaylibClip : IDisposable
{
    private byte* _wav;
    private Sound _sound;
    private bool _hasSound;
    private bool _soundFailed;
    private bool _reported;
    private readonly ILogger _log;

    public RaylibClip(AudioClip clip, ILogger log)
    {
        this.clip = clip;
        _log = log;
        ReadOnlySpan<byte> bytes = clip.wavData.Span;
        wavLength = bytes.Length;
        _wav = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
        bytes.CopyTo(new Span<byte>(_wav, bytes.Length));
    }

    public AudioClip clip { get; }

    public byte* wav => _wav;

    public int wavLength { get; }

    /// <summary>The shared sound of the clip, loaded on first call; false when raylib could not load it.</summary>
    public bool TryGetSound(out Sound sound)
    {
        if (!_hasSound && !_soundFailed)
        {
            Wave wave;
            fixed (byte* type = ".wav\0"u8)
            {
                wave = Rl.LoadWaveFromMemory((sbyte*)type, _wav, wavLength);
            }
            if (Rl.IsWaveValid(wave))
            {
                _sound = Rl.LoadSoundFromWave(wave);
                _hasSound = Rl.IsSoundValid(_sound);
            }
            Rl.UnloadWave(wave);
            _soundFailed = !_hasSound;
        }
        sound = _sound;
        return _hasSound;
    }

    /// <summary>Opens a new music stream over the clip's bytes; false when raylib refused it.</summary>
    public bool TryOpenMusic(out Music music)
    {
        fixed (byte* type = ".wav\0"u8)
        {
            music = Rl.LoadMusicStreamFromMemory((sbyte*)type, _wav, wavLength);
        }
        return Rl.IsMusicValid(music);
    }

    /// <summary>Logs, once per clip, that raylib would not play it.</summary>
    public void ReportUnplayable()
    {
        if (!_reported)
        {
            _reported = true;
            _log.LogWarning("The sound device could not load the clip {Clip}; it stays silent", clip);
        }
    }

    /// <summary>Unloads the sound and frees the bytes; every voice over this clip must be released first.</summary>
    public void Dispose()
    {
        if (_hasSound)
        {
            Rl.UnloadSound(_sound);
            _hasSound = false;
        }
        if (_wav is not null)
        {
            NativeMemory.Free(_wav);
            _wav = null;
        }
    }
}
