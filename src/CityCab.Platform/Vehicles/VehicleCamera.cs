using System.Numerics;
using CityCab.Engine.Core;

namespace CityCab.Platform.Vehicles;

/// <summary>
/// A third-person follow camera for the player's car: it stays <see cref="tpsDistance"/> behind
/// and <see cref="tpsHeight"/> above the car, swings round after it with
/// <see cref="tpsRotationDamping"/>, rises and falls with <see cref="tpsHeightDamping"/>, and
/// looks at a point above the car. It follows in LateUpdate, after the car's interpolated pose
/// is set for the frame, so it does not stutter against the fixed physics tick. Put it on the
/// camera's object. Main thread; allocates nothing.
/// </summary>
public sealed class VehicleCamera : Behaviour
{
    private float _yaw;
    private float _height;
    private bool _snapped;

    /// <summary>The car followed, or null (the camera then stays where it is).</summary>
    public GameObject? playerCar { get; private set; }

    /// <summary>Distance behind the car, metres.</summary>
    public float tpsDistance { get; set; } = 6.5f;

    /// <summary>Height above the car, metres.</summary>
    public float tpsHeight { get; set; } = 2.6f;

    /// <summary>How quickly the height catches up, per second (higher is stiffer).</summary>
    public float tpsHeightDamping { get; set; } = 2f;

    /// <summary>How quickly the camera swings round behind the car, per second.</summary>
    public float tpsRotationDamping { get; set; } = 3f;

    /// <summary>The point looked at is this far above the car's origin, metres.</summary>
    public float lookAtHeight { get; set; } = 1.1f;

    /// <summary>
    /// How much further back and higher the camera sits on a screen taller than wide, where the
    /// narrow view would otherwise fill with the car: distance and height grow by this share of
    /// (height / width - 1), at most doubling. 0 keeps the landscape framing.
    /// </summary>
    public float portraitPullBack { get; set; } = 0.6f;

    /// <summary>
    /// Follows <paramref name="car"/> from now on (null stops following), starting right behind
    /// it rather than sweeping there from the old place.
    /// </summary>
    public void SetPlayerCar(GameObject? car)
    {
        playerCar = car;
        _snapped = false;
    }

    /// <summary>LateUpdate: the follow.</summary>
    protected override void LateUpdate()
    {
        GameObject? car = playerCar;
        if (car is null || !EngineObject.IsAlive(car))
        {
            return;
        }
        Transform target = car.transform;
        Vector3 forward = target.forward;
        float wantedYaw = MathF.Atan2(forward.X, forward.Z) * (180f / MathF.PI);
        float framing = PortraitFraming();
        float wantedHeight = target.position.Y + (tpsHeight * framing);
        if (!_snapped)
        {
            _yaw = wantedYaw;
            _height = wantedHeight;
            _snapped = true;
        }
        else
        {
            float dt = Time.deltaTime;
            _yaw = LerpAngle(_yaw, wantedYaw, 1f - MathF.Exp(-tpsRotationDamping * dt));
            _height += (wantedHeight - _height) * (1f - MathF.Exp(-tpsHeightDamping * dt));
        }
        float rad = _yaw * (MathF.PI / 180f);
        var behind = new Vector3(MathF.Sin(rad), 0f, MathF.Cos(rad));
        Vector3 position = target.position - (behind * (tpsDistance * framing));
        position.Y = _height;
        transform.position = position;
        transform.LookAt(target.position + new Vector3(0f, lookAtHeight, 0f));
    }

    private float PortraitFraming()
    {
        int width = Host.screen.width;
        int height = Host.screen.height;
        if (width <= 0 || height <= width)
        {
            return 1f;
        }
        return Math.Min(2f, 1f + (portraitPullBack * (((float)height / width) - 1f)));
    }

    private static float LerpAngle(float from, float to, float t)
    {
        float delta = to - from;
        delta -= 360f * MathF.Round(delta / 360f);
        return from + (delta * t);
    }
}
