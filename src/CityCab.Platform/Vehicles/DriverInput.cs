namespace CityCab.Platform.Vehicles;

/// <summary>
/// What a driver asks of a car for one physics tick: the throttle and the brake pedal (0 to 1)
/// and the steering (-1 full left to 1 full right). The constructor clamps, and turns a value
/// that is not a number into 0, so a car never takes more than full pedal or full lock.
/// </summary>
public readonly struct DriverInput
{
    public DriverInput(float gas, float brake, float steer)
    {
        this.gas = Clamp(gas, 0f, 1f);
        this.brake = Clamp(brake, 0f, 1f);
        this.steer = Clamp(steer, -1f, 1f);
    }

    /// <summary>The throttle, 0 to 1.</summary>
    public float gas { get; }

    /// <summary>The brake pedal, 0 to 1.</summary>
    public float brake { get; }

    /// <summary>The steering, -1 (full left) to 1 (full right).</summary>
    public float steer { get; }

    /// <summary>Nothing pressed and the wheel straight.</summary>
    public static DriverInput none => default;

    private static float Clamp(float value, float min, float max) => float.IsFinite(value) ? Math.Clamp(value, min, max) : 0f;
}
