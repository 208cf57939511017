using CityCab.Engine.Hosting;

namespace CityCab.Engine.Audio;

/// <summary>Reaches a host's audio as <c>host.audio</c>.</summary>
public static class AudioHostExtensions
{
    extension(EngineHost host)
    {
        /// <summary>The host's audio: enabled sources, the listener, global volume and pause, and the device. Created on first use. Same as <see cref="AudioSystem.For"/>.</summary>
        public AudioSystem audio => AudioSystem.For(host);
    }
}
