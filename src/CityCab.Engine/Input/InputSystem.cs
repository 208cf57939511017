using CityCab.Engine.Hosting;

namespace CityCab.Engine.Input;

/// <summary>
/// Opens each frame's input: at the start of the frame it lets <see cref="Poll"/> feed the
/// devices into the host's <see cref="InputState"/>, then latches them
/// (<see cref="InputState.BeginFrame"/>) with the frame's real time and the screen width. The
/// window backend derives from it to read the devices; every host starts with this class as it
/// is (tests feed the input state between frames), and adding a subclass replaces it in place.
/// </summary>
public class InputSystem : HostSystem
{
    protected internal sealed override void BeginFrame(EngineHost host)
    {
        InputState input = host.input;
        Poll(host, input);
        input.BeginFrame(host.time.unscaledDeltaTime, host.screen.width);
    }

    /// <summary>Feeds this frame's device state into <paramref name="input"/>. Main thread, once per frame, before the latch.</summary>
    protected virtual void Poll(EngineHost host, InputState input)
    {
    }
}
