using CityCab.Engine.Core;
using CityCab.Engine.Input;
using CityCab.Platform.Vehicles;

namespace CityCab.Showcase.DriveTest;

/// <summary>
/// The drive test's stand-in for the game's scene controller: a fuel tank that burns while the
/// taxi moves, the engine button's session start, and keys for the gear (R), the controller
/// choice (1, 2, 3) and a reset (Backspace).
/// </summary>
public sealed class DriveTestSession : Behaviour, IVehicleSceneController
{
    private float _fuel = 100f;

    public VehicleController? taxi { get; set; }
    public VehicleMobileButtons? controls { get; set; }

    public float fuel => _fuel;

    public void StartGame() => _fuel = MathF.Max(_fuel, 100f);

    public void HidePauseMenu()
    {
    }

    protected override void Update()
    {
        if (taxi is null)
        {
            return;
        }
        if (taxi.speed > 2f)
        {
            _fuel = MathF.Max(0f, _fuel - Time.deltaTime);
        }
        InputState input = Host.input;
        if (input.GetKeyDown(KeyCode.R))
        {
            taxi.semiAutomaticGear = true;
            taxi.neutralGear = false;
            taxi.ChangeGear(taxi.currentGear >= 0 ? -1 : 0);
        }
        if (input.GetKeyDown(KeyCode.Alpha1))
        {
            controls?.ChangeController(0);
        }
        if (input.GetKeyDown(KeyCode.Alpha2))
        {
            controls?.ChangeController(1);
        }
        if (input.GetKeyDown(KeyCode.Alpha3))
        {
            controls?.ChangeController(2);
        }
        if (input.GetKeyDown(KeyCode.Backspace) && taxi.rigid is { } body)
        {
            body.velocity = System.Numerics.Vector3.Zero;
            body.angularVelocity = System.Numerics.Vector3.Zero;
            body.position = new System.Numerics.Vector3(0, 0.2f, -20f);
            body.rotation = System.Numerics.Quaternion.Identity;
        }
    }
}
