namespace CityCab.Engine.Audio;

/// <summary>What a device should do with a source's voice this frame.</summary>
public enum AudioVoiceState
{
    /// <summary>Silent; the voice may keep its resources for a later play.</summary>
    Stopped,

    /// <summary>Sounding, from the start of its clip when <see cref="AudioVoice.playSerial"/> changed.</summary>
    Playing,

    /// <summary>Held where it is (the source was paused, or all audio is paused); resumes from there.</summary>
    Paused,
}
