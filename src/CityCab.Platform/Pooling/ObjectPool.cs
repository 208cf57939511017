using System.Numerics;
using CityCab.Engine.Core;
using Microsoft.Extensions.Logging;

namespace CityCab.Platform.Pooling;

/// <summary>
/// Keeps inactive copies of templates under its own object and hands them out, so that
/// objects which come and go (passengers, traffic cars) are not built and destroyed each time.
/// <para>
/// Configure <see cref="items"/> after adding the component; the pool prewarms at Start (or at
/// the first spawn, whichever comes first), making each item's preload. A spawn takes a waiting
/// copy, poses it and activates it; a despawn deactivates the copy and parks it under the pool
/// again. When every copy is out, a spawn makes a new one only if the item allows it and the
/// hard limit is not reached; otherwise it returns null and logs a warning. A template that has
/// no item gets one with the default settings at its first spawn.
/// </para>
/// Main thread only. Once the copies exist, spawning and despawning allocate nothing.
/// </summary>
public sealed class ObjectPool : Behaviour
{
    /// <summary>The per-template settings, in the scene's order.</summary>
    public List<PoolItemSettings> items = [];

    private readonly Dictionary<Transform, PoolItem> _byTemplate = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Transform, PoolItem> _byCopy = new(ReferenceEqualityComparer.Instance);
    private bool _warm;
    private Transform? _staging;

    protected override void Start() => Prewarm();

    /// <summary>
    /// Makes the preload of every item not yet set up. Called at Start; call it earlier to pay
    /// the copying cost at a moment of your choosing. Items added to <see cref="items"/> later
    /// are set up by the next call (or their first spawn). Cost: one deep copy per preloaded instance.
    /// </summary>
    public void Prewarm()
    {
        _warm = true;
        for (int i = 0; i < items.Count; i++)
        {
            PoolItemSettings settings = items[i] ?? throw new InvalidOperationException($"pool '{name}' has an empty item at {i}");
            if (settings.template is null)
            {
                throw new InvalidOperationException($"pool '{name}' item {i} has no template");
            }
            if (!_byTemplate.ContainsKey(settings.template))
            {
                SetUp(settings);
            }
        }
    }

    /// <summary>
    /// Takes a copy of <paramref name="template"/> out of the pool and places it at the top level of
    /// the scene, outside any pool container, at a world position and rotation, active. Returns the
    /// copy's transform, or null when no copy may be had (see the class notes).
    /// </summary>
    public Transform? SpawnOutsidePool(Transform template, Vector3 position, Quaternion rotation) =>
        Spawn(template, position, rotation, null);

    /// <summary>
    /// As <see cref="SpawnOutsidePool"/>, but under <paramref name="parent"/> (null: the top level).
    /// The copy is posed before it is activated, so its OnEnable sees where it stands.
    /// </summary>
    public Transform? Spawn(Transform template, Vector3 position, Quaternion rotation, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!_warm)
        {
            Prewarm();
        }
        PoolItem item = ItemFor(template);
        Transform? copy = TakeAvailable(item);
        if (copy is null)
        {
            item.DropDestroyed();
            PoolItemSettings s = item.settings;
            if (!s.allowInstantiateMore || item.total >= s.itemHardLimit)
            {
                Log.LogWarning("Pool '{Pool}' has no free '{Template}': {Spawned} out, {Limit}", name, template.name, item.spawned.Count,
                    s.allowInstantiateMore ? $"hard limit {s.itemHardLimit}" : "growing not allowed");
                return null;
            }
            copy = MakeCopy(item);
        }
        copy.SetParent(parent, worldPositionStays: false);
        copy.SetPositionAndRotation(position, rotation);
        item.spawned.Add(copy);
        copy.gameObject.SetActive(true);
        if (item.settings.logMessages)
        {
            Log.LogDebug("Pool '{Pool}' spawned '{Copy}' ({Spawned} out)", name, copy.name, item.spawned.Count);
        }
        return copy;
    }

    /// <summary>
    /// Returns a spawned copy to the pool: deactivates it and parks it under the pool's object.
    /// Returns false (with a warning) for an object this pool did not hand out, and false for a copy
    /// already back in the pool; neither changes anything.
    /// </summary>
    public bool Despawn(Transform copy)
    {
        ArgumentNullException.ThrowIfNull(copy);
        if (!_byCopy.TryGetValue(copy, out PoolItem? item))
        {
            Log.LogWarning("Pool '{Pool}' was asked to take back '{Object}', which it never handed out", name, copy.name);
            return false;
        }
        int index = item.spawned.IndexOf(copy);
        if (index < 0)
        {
            return false;
        }
        item.spawned.RemoveAt(index);
        // Deactivate first: OnDisable runs where the copy was, not under the pool.
        copy.gameObject.SetActive(false);
        copy.SetParent(transform, worldPositionStays: false);
        item.available.Add(copy);
        if (item.settings.logMessages)
        {
            Log.LogDebug("Pool '{Pool}' took back '{Copy}' ({Spawned} out)", name, copy.name, item.spawned.Count);
        }
        return true;
    }

    /// <summary>True while <paramref name="copy"/> is a copy from this pool that is out in the scene.</summary>
    public bool IsSpawned(Transform copy) => _byCopy.TryGetValue(copy, out PoolItem? item) && item.spawned.Contains(copy);

    /// <summary>How many copies of the template are out in the scene.</summary>
    public int CountSpawned(Transform template) => _byTemplate.TryGetValue(template, out PoolItem? item) ? item.spawned.Count : 0;

    /// <summary>How many copies of the template wait in the pool.</summary>
    public int CountAvailable(Transform template) => _byTemplate.TryGetValue(template, out PoolItem? item) ? item.available.Count : 0;

    /// <summary>The settings the pool uses for a template, or null when it has none yet.</summary>
    public PoolItemSettings? SettingsFor(Transform template) => _byTemplate.TryGetValue(template, out PoolItem? item) ? item.settings : null;

    private PoolItem ItemFor(Transform template)
    {
        if (_byTemplate.TryGetValue(template, out PoolItem? item))
        {
            return item;
        }
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i]?.template == template)
            {
                return SetUp(items[i]);
            }
        }
        Log.LogDebug("Pool '{Pool}' has no item for '{Template}'; adding one with the default settings", name, template.name);
        var settings = new PoolItemSettings { template = template };
        items.Add(settings);
        return SetUp(settings);
    }

    private PoolItem SetUp(PoolItemSettings settings)
    {
        Transform template = settings.template!;
        var item = new PoolItem(settings, template);
        _byTemplate.Add(template, item);
        for (int i = 0; i < settings.instancesToPreload; i++)
        {
            item.available.Add(MakeCopy(item));
        }
        return item;
    }

    private static Transform? TakeAvailable(PoolItem item)
    {
        List<Transform> free = item.available;
        while (free.Count > 0)
        {
            Transform last = free[^1];
            free.RemoveAt(free.Count - 1);
            if (EngineObject.IsAlive(last))
            {
                return last;
            }
        }
        return null;
    }

    /// <summary>Makes one inactive copy under the pool. Slow path: a deep copy of the template.</summary>
    private Transform MakeCopy(PoolItem item)
    {
        // Copies are born under an inactive holder, so an active template gives a copy that
        // neither wakes nor enables until it is really spawned, and the template is left alone.
        _staging ??= MakeStaging();
        Transform copy = Host.Instantiate(item.template, null, null, _staging);
        copy.gameObject.SetActive(false);
        copy.SetParent(transform, worldPositionStays: false);
        _byCopy.Add(copy, item);
        if (item.settings.logMessages)
        {
            Log.LogDebug("Pool '{Pool}' made a copy of '{Template}' ({Total} in all)", name, item.template.name, item.total + 1);
        }
        return copy;
    }

    private Transform MakeStaging()
    {
        GameObject holder = Host.CreateGameObject("Pool staging", transform);
        holder.SetActive(false);
        return holder.transform;
    }

    protected override void OnDestroy()
    {
        _byCopy.Clear();
        _byTemplate.Clear();
    }
}
