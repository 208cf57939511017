namespace CityCab.Engine.Input;

// Named virtual buttons: the on-screen controls, readable like keys.
public sealed partial class InputState
{
    /// <summary>The registry of named buttons that on-screen controls press.</summary>
    public VirtualButtons buttons { get; } = new();

    /// <summary>True this frame while the named button is held (registers the name when new).</summary>
    public bool GetButton(string name) => buttons.Get(name).isHeld;

    /// <summary>True in the frame the named button went down.</summary>
    public bool GetButtonDown(string name) => buttons.Get(name).wasPressedThisFrame;

    /// <summary>True in the frame the named button came up.</summary>
    public bool GetButtonUp(string name) => buttons.Get(name).wasReleasedThisFrame;
}
