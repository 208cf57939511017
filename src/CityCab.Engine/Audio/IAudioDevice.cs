namespace CityCab.Engine.Audio;

/// <summary>
/// Where the audio system's voices become sound: the backend's device, or nothing. The audio
/// system owns the device it is given and disposes it when the host shuts down. Main thread only.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>False when there is no sound output; the game then runs silent.</summary>
    bool isAvailable { get; }

    /// <summary>
    /// Called once per frame, at its end, with every enabled source. A voice whose id is absent
    /// from the span was disabled or destroyed and should be released. The span is only valid
    /// during the call. Must not allocate in steady play.
    /// </summary>
    void Render(ReadOnlySpan<AudioVoice> voices);
}
