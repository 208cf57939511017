namespace CityCab.Engine.Physics;

/// <summary>What the transform of a dynamic <see cref="Rigidbody"/> shows between physics steps.</summary>
public enum RigidbodyInterpolation
{
    /// <summary>The pose of the last physics step: with frames faster than the 60 Hz tick the body moves in steps.</summary>
    None,

    /// <summary>
    /// A pose between the last two physics steps, by how far the frame is into the next tick:
    /// smooth at any frame rate, at the price of showing the body up to one tick (1/60 s) late.
    /// </summary>
    Interpolate,
}
