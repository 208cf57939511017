using CityCab.Engine.Core;
using CityCab.Engine.Hosting;

namespace CityCab.Engine.Audio;

/// <summary>
/// The ears of the scene, at its object's position and facing its +Z. At most one listener is
/// active: one enabled while another is active logs a warning and is ignored, and takes over
/// only when the active one goes away (so moving the listener to another object by destroying
/// the old one and adding a new one works within a frame). Without any listener nothing is heard.
/// <see cref="volume"/> and <see cref="pause"/> are the host-wide values of
/// <see cref="AudioSystem"/>, reachable from here for convenience. Main thread only.
/// </summary>
public sealed class AudioListener : Behaviour, ITrackedComponent
{
    /// <summary>The global volume in [0, 1] (the host's <see cref="AudioSystem.volume"/>).</summary>
    public float volume
    {
        get => Host.audio.volume;
        set => Host.audio.volume = value;
    }

    /// <summary>The global pause (the host's <see cref="AudioSystem.pause"/>).</summary>
    public bool pause
    {
        get => Host.audio.pause;
        set => Host.audio.pause = value;
    }

    /// <summary>True while this is the listener the host hears through.</summary>
    public bool isActiveListener => IsAttached && Host.audio.listener == this;

    void ITrackedComponent.OnTrackedEnable(EngineHost host) => host.audio.AddListener(this);

    void ITrackedComponent.OnTrackedDisable(EngineHost host) => host.audio.RemoveListener(this);
}
