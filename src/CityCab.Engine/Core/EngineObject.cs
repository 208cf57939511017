namespace CityCab.Engine.Core;

/// <summary>
/// Base of everything that lives in a scene and can be destroyed: game objects and their
/// components. Destruction is deferred to the end of the frame; from then on
/// <see cref="destroyed"/> is true and <see cref="IsAlive"/> answers false.
/// </summary>
public abstract class EngineObject
{
    private static int _nextId;

    protected EngineObject() => instanceId = Interlocked.Increment(ref _nextId);

    /// <summary>A process-unique id, stable for the object's life.</summary>
    public int instanceId { get; }

    /// <summary>True once the object's destruction has taken effect (end of the frame of <c>Destroy</c>).</summary>
    public bool destroyed { get; internal set; }

    /// <summary>True when <paramref name="obj"/> exists and has not been destroyed.</summary>
    public static bool IsAlive(EngineObject? obj) => obj is not null && !obj.destroyed;

    /// <summary>
    /// The object, or null once it is destroyed. Scene controllers publish their static
    /// <c>instance</c> through this so a controller of an unloaded scene reads as absent.
    /// </summary>
    public static T? Alive<T>(T? obj) where T : EngineObject => obj is not null && !obj.destroyed ? obj : null;
}
