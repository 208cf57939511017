using CityCab.Engine.Hosting;

namespace CityCab.Engine.Input;

/// <summary>Reaches a host's input as <c>host.input</c>.</summary>
public static class InputHostExtensions
{
    extension(EngineHost host)
    {
        /// <summary>What the player's devices say this frame. Same as <see cref="InputState.For"/>.</summary>
        public InputState input => InputState.For(host);
    }
}
