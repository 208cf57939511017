using CityCab.Engine.Core;

namespace CityCab.Platform.Pooling;

/// <summary>The copies of one template: those waiting in the pool and those out in the scene.</summary>
internal sealed class PoolItem
{
    internal PoolItem(PoolItemSettings settings, Transform template)
    {
        this.settings = settings;
        this.template = template;
    }

    internal readonly PoolItemSettings settings;
    internal readonly Transform template;

    /// <summary>Copies parked under the pool, inactive; the last one is handed out first.</summary>
    internal readonly List<Transform> available = [];

    /// <summary>Copies handed out and not yet returned.</summary>
    internal readonly List<Transform> spawned = [];

    internal int total => available.Count + spawned.Count;

    /// <summary>Forgets copies that were destroyed behind the pool's back, so they stop counting against the limit.</summary>
    internal void DropDestroyed()
    {
        for (int i = available.Count - 1; i >= 0; i--)
        {
            if (!EngineObject.IsAlive(available[i]))
            {
                available.RemoveAt(i);
            }
        }
        for (int i = spawned.Count - 1; i >= 0; i--)
        {
            if (!EngineObject.IsAlive(spawned[i]))
            {
                spawned.RemoveAt(i);
            }
        }
    }
}
