/*
 * Exercises ObjectPool through its whole cycle: preloading copies, handing them out, taking them
 * back, and refusing when none is free. Build makes a host with an inactive template and a pool
 * that holds it, and returns them in a World along with the captured log. EnableProbe sits on the
 * template and so on each copy, which lets a test see how often and in what pose a copy was
 * enabled. Copies under the pool's transform are parked; those handed out have no parent.
 */
using System.Numerics;
using CityCab.Engine.Core;
using CityCab.Engine.Hosting;
using CityCab.Platform.Pooling;
using CityCab.Testing;
using Microsoft.Extensions.Logging;

namespace CityCab.Platform.Tests.Pooling;

public sealed class ObjectPoolTests
{
    /// <summary>Counts its own enables, and records where it stood when enabled.</summary>
    private sealed class EnableProbe : Behaviour
    {
        public int enables;
        public Vector3 poseAtEnable;

        protected override void OnEnable()
        {
            enables++;
            // Recording the position here shows whether the pool placed the copy before or after
            // activating it.
            poseAtEnable = transform.position;
        }
    }

    private sealed class World
    {
        public required HeadlessHost host;
        public required ObjectPool pool;
        public required Transform template;
        public required CapturingLoggerProvider log;
    }

    /// <summary>A scene with an inactive passenger template (with a child) and a pool holding it.</summary>
    private static World Build(Action<PoolItemSettings>? configure = null)
    {
        HeadlessHost host = TestHosts.Create(out CapturingLoggerProvider log);
        host.sceneManager.Register("Pool", _ => { });
        host.sceneManager.LoadSceneImmediately("Pool");
        GameObject template = host.CreateGameObject("Passenger");
        // Deactivated before the probe is added, so the template's own OnEnable doesn't run and
        // its count, which copies inherit, stays 0.
        template.SetActive(false);
        template.AddComponent<EnableProbe>();
        host.CreateGameObject("Head", template.transform);
        ObjectPool pool = host.CreateGameObject("Pool").AddComponent<ObjectPool>();
        var settings = new PoolItemSettings { template = template.transform };
        configure?.Invoke(settings);
        pool.items.Add(settings);
        host.StepFrames(1);
        return new World { host = host, pool = pool, template = template.transform, log = log };
    }

    /// <summary>
    /// Finds parked copies by name among the pool's children. A spawned copy has no parent, so it
    /// drops out of this list.
    /// </summary>
    private static List<Transform> Parked(World w) =>
        [.. w.pool.transform.children.Where(c => c.name.StartsWith("Passenger", StringComparison.Ordinal))];

    /// <summary>
    /// Other tests lean on these values: Build without a callback yields one copy and no growth.
    /// </summary>
    [Fact]
    public void A_new_item_takes_the_documented_defaults()
    {
        var s = new PoolItemSettings();
        Assert.Null(s.template);
        Assert.Equal(1, s.instancesToPreload);
        Assert.True(s.expanded);
        Assert.False(s.logMessages);
        Assert.False(s.allowInstantiateMore);
        Assert.Equal(10, s.itemHardLimit);
    }

    [Fact]
    public void Prewarm_parks_inactive_copies_under_the_pool_without_enabling_them()
    {
        World w = Build(s => s.instancesToPreload = 3);
        Assert.Equal(3, w.pool.CountAvailable(w.template));
        List<Transform> parked = Parked(w);
        Assert.Equal(3, parked.Count);
        foreach (Transform copy in parked)
        {
            Assert.False(copy.gameObject.activeSelf);
            // The single child is Head, which shows that the whole hierarchy is copied and not
            // just the root.
            Assert.Equal(1, copy.childCount);
            Assert.Equal(0, copy.GetComponent<EnableProbe>()!.enables);
        }
    }

    [Fact]
    public void Spawn_outside_the_pool_poses_and_activates_a_copy_and_despawn_parks_it_again()
    {
        World w = Build();
        var at = new Vector3(12, -55, 40);
        Quaternion turn = EulerAngles.ToQuaternion(0, 90, 0);

        Transform copy = w.pool.SpawnOutsidePool(w.template, at, turn)!;
        Assert.NotNull(copy);
        Assert.NotSame(w.template, copy);
        Assert.Null(copy.parent);
        Assert.True(copy.gameObject.activeInHierarchy);
        Assert.Equal(at, copy.position);
        Assert.True(Quaternion.Dot(turn, copy.rotation) > 0.9999f);
        var probe = copy.GetComponent<EnableProbe>()!;
        Assert.Equal(1, probe.enables);
        // The pose must be set before activation, or OnEnable would see the position where the
        // copy was parked.
        Assert.Equal(at, probe.poseAtEnable);
        Assert.True(w.pool.IsSpawned(copy));
        Assert.False(w.template.gameObject.activeSelf);

        Assert.True(w.pool.Despawn(copy));
        Assert.False(copy.gameObject.activeSelf);
        Assert.Same(w.pool.transform, copy.parent);
        Assert.False(w.pool.IsSpawned(copy));
        Assert.Equal(1, w.pool.CountAvailable(w.template));

        // The same copy comes out again: nothing new was built.
        Transform again = w.pool.SpawnOutsidePool(w.template, Vector3.Zero, Quaternion.Identity)!;
        Assert.Same(copy, again);
        // The second enable is counted on the same probe, so the copy was switched on again and
        // not rebuilt.
        Assert.Equal(2, probe.enables);
        Assert.Empty(Parked(w));
    }

    /// <summary>
    /// The limit bars growth but doesn't trim the preload. With preload 1 and limit 4, three copies
    /// are added and 4 of 6 requests succeed; with preload 5 and limit 3, all five are handed out
    /// and the sixth is refused.
    /// </summary>
    [Theory]
    // preload, allow more, hard limit, spawns asked for -> spawns granted
    [InlineData(1, false, 10, 3, 1)]
    [InlineData(2, false, 10, 5, 2)]
    [InlineData(1, true, 4, 6, 4)]
    [InlineData(5, true, 3, 6, 5)]
    public void Running_out_grows_only_when_allowed_and_stops_at_the_hard_limit(int preload, bool allowMore, int limit, int asked, int granted)
    {
        World w = Build(s =>
        {
            s.instancesToPreload = preload;
            s.allowInstantiateMore = allowMore;
            s.itemHardLimit = limit;
        });
        int got = 0;
        for (int i = 0; i < asked; i++)
        {
            if (w.pool.SpawnOutsidePool(w.template, new Vector3(i, 0, 0), Quaternion.Identity) is not null)
            {
                got++;
            }
        }
        Assert.Equal(granted, got);
        Assert.Equal(granted, w.pool.CountSpawned(w.template));
        // A refused request returns null and logs a warning. Each row asks for more than it is
        // granted, so the warning is due every time.
        Assert.Equal(granted < asked, w.log.Has(LogLevel.Warning, "has no free 'Passenger'"));
    }

    [Fact]
    public void Despawning_a_stranger_or_twice_changes_nothing()
    {
        World w = Build();
        Transform copy = w.pool.SpawnOutsidePool(w.template, Vector3.Zero, Quaternion.Identity)!;
        GameObject stranger = w.host.CreateGameObject("Stranger");

        // An object the pool didn't hand out is left as it was, still active and without a parent,
        // and the refusal is logged.
        Assert.False(w.pool.Despawn(stranger.transform));
        Assert.True(stranger.activeSelf);
        Assert.Null(stranger.transform.parent);
        Assert.True(w.log.Has(LogLevel.Warning, "never handed out"));

        Assert.True(w.pool.Despawn(copy));
        // The second call must not park the copy again: a copy listed twice could be handed to two
        // callers at once. The count of 1 below confirms it.
        Assert.False(w.pool.Despawn(copy));
        Assert.Equal(1, w.pool.CountAvailable(w.template));
        Assert.Equal(0, w.pool.CountSpawned(w.template));
    }

    [Fact]
    public void A_destroyed_copy_stops_counting_against_the_limit()
    {
        World w = Build(s => s.allowInstantiateMore = true);
        // Lowered after the pool has already run a frame, so the refusal below also shows that the
        // limit is read when a copy is asked for.
        w.pool.items[0].itemHardLimit = 1;
        Transform first = w.pool.SpawnOutsidePool(w.template, Vector3.Zero, Quaternion.Identity)!;
        Assert.Null(w.pool.SpawnOutsidePool(w.template, Vector3.Zero, Quaternion.Identity));
        w.host.Destroy(first.gameObject);
        // Destruction takes effect as the frame runs, so the step is needed before the pool can
        // find the copy gone.
        w.host.StepFrames(1);
        Transform? second = w.pool.SpawnOutsidePool(w.template, Vector3.Zero, Quaternion.Identity);
        // The only preloaded copy is gone, so this one had to be built, which the limit of 1
        // permits only if the destroyed copy no longer counts.
        Assert.NotNull(second);
        Assert.NotSame(first, second);
    }

    [Fact]
    public void A_template_without_an_item_is_pooled_with_the_defaults()
    {
        World w = Build();
        GameObject other = w.host.CreateGameObject("Walker");
        other.SetActive(false);
        // No item names this template, so the request itself makes the pool take it on, with one
        // copy and no growth. That is why the second spawn below returns null.
        Transform copy = w.pool.SpawnOutsidePool(other.transform, Vector3.One, Quaternion.Identity)!;
        Assert.NotNull(copy);
        PoolItemSettings settings = w.pool.SettingsFor(other.transform)!;
        Assert.Equal(1, settings.instancesToPreload);
        Assert.False(settings.allowInstantiateMore);
        Assert.Null(w.pool.SpawnOutsidePool(other.transform, Vector3.One, Quaternion.Identity));
    }

    [Fact]
    public void An_active_template_stays_active_and_its_copies_wake_only_when_spawned()
    {
        World w = Build();
        GameObject live = w.host.CreateGameObject("LiveTemplate");
        var probe = live.AddComponent<EnableProbe>();
        w.host.StepFrames(1);
        w.pool.items.Add(new PoolItemSettings { template = live.transform, instancesToPreload = 2 });
        // The pool had its first frame before this item was added, so the preloading is asked for
        // explicitly.
        w.pool.Prewarm();
        Assert.True(live.activeSelf);
        // Still 1, so making the copies did not switch the live template off and on again.
        Assert.Equal(1, probe.enables);
        Assert.Equal(2, w.pool.CountAvailable(live.transform));
        Transform copy = w.pool.SpawnOutsidePool(live.transform, Vector3.Zero, Quaternion.Identity)!;
        // The copy carries the template's count over; only the spawn may add to it.
        Assert.Equal(probe.enables + 1, copy.GetComponent<EnableProbe>()!.enables);
    }

    [Fact]
    public void Spawning_and_despawning_a_warm_pool_allocates_nothing()
    {
        World w = Build(s => s.instancesToPreload = 4);
        // As many slots as preloaded copies, so a cycle never runs the pool dry; a refusal would
        // log a warning and allocate.
        var copies = new Transform[4];
        void Cycle()
        {
            for (int i = 0; i < copies.Length; i++)
            {
                copies[i] = w.pool.SpawnOutsidePool(w.template, new Vector3(i, 0, 0), Quaternion.Identity)!;
            }
            for (int i = 0; i < copies.Length; i++)
            {
                w.pool.Despawn(copies[i]);
            }
        }
        // One unmeasured round takes the first-use costs. The 50 rounds that follow make 200
        // spawns and 200 despawns.
        Cycle();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int n = 0; n < 50; n++)
        {
            Cycle();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
