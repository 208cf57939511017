using CityCab.Engine.Hosting;

namespace CityCab.Engine.Gui;

/// <summary>What the <see cref="ModalLayer"/> shows while it is up: it alone sees the player's input, and it draws over everything.</summary>
public interface IModalView
{
    /// <summary>
    /// Once a frame while the view is up, right after input is read and before anything else sees
    /// it: the view reads the host's <see cref="Input.InputState"/> and advances itself (it may close here).
    /// </summary>
    void HandleInput(EngineHost host);

    /// <summary>
    /// At the end of each GUI pass while the view is up: it draws with <paramref name="gui"/>, and
    /// what it draws comes after every other command of the pass. Colour and depth start afresh.
    /// </summary>
    void OnGUI(ImmediateGui gui);
}
