using CityCab.Engine.Audio;

namespace CityCab.Engine.Tests.Audio;

/// <summary>
/// Keeps what the audio system hands over each frame. Stands in for the sound device, which
/// cannot run here (no sound card or server on CI machines).
/// </summary>
internal sealed class RecordingAudioDevice : IAudioDevice
{
    public bool isAvailable => true;

    public AudioVoice[] last { get; private set; } = [];

    public int frames { get; private set; }

    public bool disposed { get; private set; }

    public void Render(ReadOnlySpan<AudioVoice> voices)
    {
        last = voices.ToArray();
        frames++;
    }

    /// <summary>The voice of <paramref name="source"/> in the last frame; fails the test when it was not listed.</summary>
    public AudioVoice Of(AudioSource source)
    {
        foreach (AudioVoice voice in last)
        {
            if (voice.id == source.instanceId)
            {
                return voice;
            }
        }
        throw new Xunit.Sdk.XunitException($"{source} was not handed to the device");
    }

    /// <summary>True when the last frame listed <paramref name="source"/>.</summary>
    public bool Lists(AudioSource source) => Array.Exists(last, v => v.id == source.instanceId);

    public void Dispose() => disposed = true;
}
