namespace CityCab.Engine.Physics;

/// <summary>
/// Which colliders a raycast may hit: a layer mask over <see cref="Core.GameObject.layer"/>,
/// whether triggers count, one rigid body whose colliders are skipped (a car casting its wheel
/// rays from inside its own body), and an optional predicate for anything else. The default
/// value hits every layer, skips triggers and skips nothing else. A predicate runs on the main
/// thread during the cast; keep the delegate in a field so that the cast allocates nothing.
/// </summary>
public readonly struct RaycastFilter
{
    // Stored inverted so that default(RaycastFilter) means every layer.
    private readonly int _excludedLayers;

    /// <summary>Bit n set: colliders on layer n can be hit. Every layer by default.</summary>
    public int layerMask
    {
        get => ~_excludedLayers;
        init => _excludedLayers = ~value;
    }

    /// <summary>Whether trigger colliders can be hit; they cannot by default.</summary>
    public QueryTriggerInteraction triggers { get; init; }

    /// <summary>A body whose colliders are passed through, or null.</summary>
    public Rigidbody? ignore { get; init; }

    /// <summary>Called for each candidate that passed the other tests; false skips it.</summary>
    public Func<Collider, bool>? predicate { get; init; }
}
