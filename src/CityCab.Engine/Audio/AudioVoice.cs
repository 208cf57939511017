namespace CityCab.Engine.Audio;

/// <summary>
/// One enabled source as the audio system hands it to the device at the end of a frame: what
/// to play and how loud, already combined with the listener, the global volume and pause.
/// </summary>
public struct AudioVoice
{
    /// <summary>Stable for the source's life (its instance id); a device keys its voices by it.</summary>
    public int id;

    /// <summary>The clip to play; null only while <see cref="state"/> is Stopped.</summary>
    public AudioClip? clip;

    public AudioVoiceState state;

    /// <summary>Changes each time the source is told to play from the start; a device restarts the voice when it sees a new value.</summary>
    public int playSerial;

    /// <summary>
    /// Linear output gain in [0, 1]: source volume x global volume x distance attenuation, 0
    /// while muted or globally paused.
    /// </summary>
    public float gain;

    /// <summary>Stereo position in [-1 (left), 1 (right)]; 0 is centred.</summary>
    public float pan;

    /// <summary>Playback rate (1 is the clip's own speed and pitch).</summary>
    public float pitch;

    public bool loop;

    /// <summary>Seconds into the clip, as the engine counts them.</summary>
    public float time;
}
