using CityCab.Engine.Input;

namespace CityCab.Engine.Hosting;

public partial class EngineHost
{
    private InputState? _input;

    /// <summary>What the player's devices say this frame.</summary>
    public InputState input => _input ??= new InputState();
}
