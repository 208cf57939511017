namespace CityCab.Engine.Physics;

/// <summary>Whether a query such as a raycast sees trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>Triggers are passed through (the default: a wheel ray does not stand on a pick-up zone).</summary>
    Ignore,

    /// <summary>Triggers are hit like solid colliders.</summary>
    Collide,
}
