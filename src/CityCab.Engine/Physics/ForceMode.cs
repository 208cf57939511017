namespace CityCab.Engine.Physics;

/// <summary>How a force or torque given to a <see cref="Rigidbody"/> is applied on the next physics step.</summary>
public enum ForceMode
{
    /// <summary>A continuous force in newtons (torque in newton-metres), integrated over the step; mass matters.</summary>
    Force,

    /// <summary>A continuous acceleration, integrated over the step; mass does not matter.</summary>
    Acceleration,

    /// <summary>An instant change of momentum; mass matters.</summary>
    Impulse,

    /// <summary>An instant change of velocity; mass does not matter.</summary>
    VelocityChange,
}
