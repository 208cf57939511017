/*
 * Merges the player's keys, pad and on-screen controls into one gas, brake and steer value for the
 * car. ResolveInputs looks up the axes and buttons on the host and keeps them in fields, which
 * ReadPlayerInput then polls and writes to the car's input properties. Until ResolveInputs has
 * run, the axes and buttons read as zero or not held.
 */
using CityCab.Engine.Input;

namespace CityCab.Platform.Vehicles;

// Player input: keys and pad through the engine's axes, the on-screen controls through their
// virtual buttons and analog steer. Whatever is pushed furthest wins, so two devices never add up.
public sealed partial class VehicleController
{
    private VirtualAxis? _horizontal;
    private VirtualAxis? _vertical;
    private VirtualButton? _gasButton;
    private VirtualButton? _brakeButton;
    private VirtualButton? _leftButton;
    private VirtualButton? _rightButton;
    private VehicleRegistry? _registry;

    private void ResolveInputs()
    {
        InputState input = Host.input;
        _horizontal = input.GetVirtualAxis(InputState.HorizontalAxis);
        _vertical = input.GetVirtualAxis(InputState.VerticalAxis);
        _gasButton = input.buttons.Get(VehicleInputNames.Gas);
        _brakeButton = input.buttons.Get(VehicleInputNames.Brake);
        _brakeButton.BindKey(KeyCode.Space);
        _leftButton = input.buttons.Get(VehicleInputNames.SteerLeft);
        _rightButton = input.buttons.Get(VehicleInputNames.SteerRight);
        _registry = VehicleRegistry.For(Host);
    }

    /// <summary>OnEnable: listed with the host's vehicles.</summary>
    protected override void OnEnable() => (_registry ?? VehicleRegistry.For(Host)).Add(this);

    private void ReadPlayerInput()
    {
        // One signed axis serves both pedals: -0.4 gives gas 0 and brake 0.4. Only the buttons can
        // press both at once.
        float vertical = _vertical?.value ?? 0f;
        float gas = MathF.Max(vertical, 0f);
        float brake = MathF.Max(-vertical, 0f);
        if (_gasButton is { isHeld: true })
        {
            gas = 1f;
        }
        if (_brakeButton is { isHeld: true })
        {
            brake = 1f;
        }

        float steer = _horizontal?.value ?? 0f;
        // Left and right held together cancel to 0, which leaves the axis value standing.
        float arrows = (_rightButton is { isHeld: true } ? 1f : 0f) - (_leftButton is { isHeld: true } ? 1f : 0f);
        steer = Furthest(steer, arrows);
        if (_registry?.mobileButtons is { } mobile && mobile.isActiveAndEnabled)
        {
            steer = Furthest(steer, mobile.analogSteer);
        }
        gasInput = gas;
        brakeInput = brake;
        steerInput = steer;
    }

    /// <summary>
    /// Compares size but keeps the sign: 0.3 against -0.8 gives -0.8. On a tie the first argument
    /// stays, so 1 against -1 gives 1.
    /// </summary>
    private static float Furthest(float a, float b) => MathF.Abs(b) > MathF.Abs(a) ? b : a;
}
