using CityCab.Engine.Core;

namespace CityCab.Platform.Pooling;

/// <summary>
/// How an <see cref="ObjectPool"/> keeps copies of one template. A new record holds the
/// defaults below; the scene's pool configuration overrides any of them before the pool
/// first prewarms. Plain data, main thread only.
/// </summary>
[Serializable]
public sealed class PoolItemSettings
{
    /// <summary>The (usually inactive) object copied into the pool. None by default.</summary>
    public Transform? template;

    /// <summary>Copies made when the pool prewarms, before anything is spawned.</summary>
    public int instancesToPreload = 1;

    /// <summary>Shown unfolded in an inspector. Has no effect on pooling.</summary>
    public bool expanded = true;

    /// <summary>Writes a debug line for every spawn, despawn and new copy.</summary>
    public bool logMessages;

    /// <summary>May make further copies when every preloaded copy is in use, up to <see cref="itemHardLimit"/>.</summary>
    public bool allowInstantiateMore;

    /// <summary>With <see cref="allowInstantiateMore"/>: the most copies, spawned or waiting, that growing may reach. The preload is made in full whatever this says.</summary>
    public int itemHardLimit = 10;
}
