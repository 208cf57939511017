using CityCab.Engine.Audio;

namespace CityCab.Engine.Hosting;

public partial class EngineHost
{
    private AudioSystem? _audio;

    /// <summary>The host's audio: enabled sources, the listener, global volume and pause, and the device. Created on first use.</summary>
    public AudioSystem audio => _audio ??= AddSystem(new AudioSystem(this));
}
