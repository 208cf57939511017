namespace CityCab.Platform.Vehicles;

// Getting free: when the car pushes on the gas and goes nowhere (a kerb, a wall, a car), or faces
// away from the route, it backs up with the wheel turned the other way, which swings the nose
// toward where it wants to go, and then drives on.
public sealed partial class VehicleAutopilot
{
    private const float StuckSeconds = 1.5f;
    private const float BackUpSeconds = 1.8f;

    private float _stuckTime;
    private float _unstickLeft;
    private float _unstickSteer;

    private void WatchForBlock(float gas, float speed, float headingDegrees, float dt)
    {
        if (gas >= 0.5f && MathF.Abs(speed) < 0.5f)
        {
            _stuckTime += dt;
            if (_stuckTime >= StuckSeconds)
            {
                StartBackUp(headingDegrees);
            }
        }
        else
        {
            _stuckTime = 0f;
        }
    }

    private void StartBackUp(float headingDegrees, bool straight = false)
    {
        _stuckTime = 0f;
        _unstickLeft = straight ? BackUpSeconds * 0.6f : BackUpSeconds;
        // Backing up with the wheel turned left swings the nose right, and the other way round.
        _unstickSteer = straight ? 0f : headingDegrees >= 0f ? -1f : 1f;
        unstickCount++;
    }

    private void BackUp(VehicleController car, float dt)
    {
        _unstickLeft -= dt;
        targetSpeed = -2f;
        if (car.currentGear >= 0)
        {
            if (!car.changingGear)
            {
                car.ChangeGear(-1);
            }
            Pedals(car, 0f, 1f);
        }
        else
        {
            float back = -car.forwardSpeed / VehicleController.KmhPerMs;
            Pedals(car, back < 2.5f ? 0.8f : 0f, 0f);
        }
        _steer = _unstickSteer;
        if (_unstickLeft <= 0f)
        {
            _unstickLeft = 0f;
            if (!car.changingGear)
            {
                car.ChangeGear(0);
            }
        }
    }
}
