/*
 * Pins down when a Behaviour's hooks run, relative to creation, activation, enabling, destruction
 * and the frame count. Recorder writes each hook call to a log, with the frame number for the
 * per-frame hooks, and the tests compare that log with an exact expected sequence. Its onUpdate
 * callback lets a test act in the middle of a frame, for example to spawn or destroy an object.
 * FixedCounter does the same job for fixed steps by counting them and keeping the delta time each
 * one saw.
 */
using CityCab.Engine.Core;
using CityCab.Engine.Hosting;
using CityCab.Testing;

namespace CityCab.Engine.Tests.Behavior;

public sealed class LifecycleTests
{
    private sealed class Recorder : Behaviour
    {
        public readonly List<string> log = [];
        public Action<Recorder>? onUpdate;
        /// <summary>
        /// Prefix for log entries. It is read when a hook runs, so entries written before it is
        /// assigned stay without a prefix.
        /// </summary>
        public string label = "";

        protected override void Awake() => log.Add($"{label}Awake");
        protected override void OnEnable() => log.Add($"{label}OnEnable");
        protected override void Start() => log.Add($"{label}Start@{Time.frameCount}");
        protected override void Update()
        {
            log.Add($"{label}Update@{Time.frameCount}");
            // Runs after the Update entry is written, so an exception thrown by the callback does
            // not lose that entry.
            onUpdate?.Invoke(this);
        }
        protected override void LateUpdate() => log.Add($"{label}LateUpdate@{Time.frameCount}");
        protected override void OnDisable() => log.Add($"{label}OnDisable");
        protected override void OnDestroy() => log.Add($"{label}OnDestroy");
    }

    [Fact]
    public void Hooks_run_in_order_and_an_object_created_in_update_starts_next_frame()
    {
        using HeadlessHost host = TestHosts.Create();
        Recorder? spawned = null;
        GameObject obj = host.CreateGameObject("first");
        var first = obj.AddComponent<Recorder>();
        first.onUpdate = _ =>
        {
            // Limits the spawn to the first frame; without this check frame 2 would create another
            // object and replace the recorder being examined.
            if (host.time.frameCount == 1)
            {
                spawned = host.CreateGameObject("second").AddComponent<Recorder>();
                spawned.label = "B.";
            }
        };

        Assert.Equal(["Awake", "OnEnable"], first.log);
        host.StepFrames(2);

        Assert.Equal(["Awake", "OnEnable", "Start@1", "Update@1", "LateUpdate@1", "Update@2", "LateUpdate@2"], first.log);
        // Awake ran at AddComponent (before the label was set); Start and Update waited for frame 2.
        Assert.Equal(["Awake", "OnEnable", "B.Start@2", "B.Update@2", "B.LateUpdate@2"], spawned!.log);
    }

    [Fact]
    public void Awake_waits_for_activation_and_disable_enable_follow_the_flags()
    {
        using HeadlessHost host = TestHosts.Create();
        GameObject parent = host.CreateGameObject("parent");
        // The child is created under an inactive parent, so it is inactive in the hierarchy
        // although its own flag was not changed, and its Awake has to wait.
        parent.SetActive(false);
        GameObject child = host.CreateGameObject("child", parent.transform);
        var rec = child.AddComponent<Recorder>();
        Assert.Empty(rec.log);
        Assert.False(child.activeInHierarchy);

        parent.SetActive(true);
        Assert.Equal(["Awake", "OnEnable"], rec.log);

        rec.enabled = false;
        // Setting the same value again must not add a second OnDisable to the log.
        rec.enabled = false;
        // Frame 1 passes while the component is disabled, so Start is still pending and shows up
        // as Start@2 once it is enabled again.
        host.StepFrames(1);
        Assert.Equal(["Awake", "OnEnable", "OnDisable"], rec.log);

        rec.enabled = true;
        host.StepFrames(1);
        Assert.Equal(["Awake", "OnEnable", "OnDisable", "OnEnable", "Start@2", "Update@2", "LateUpdate@2"], rec.log);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame()
    {
        using HeadlessHost host = TestHosts.Create();
        GameObject root = host.CreateGameObject("root");
        GameObject child = host.CreateGameObject("child", root.transform);
        var rec = child.AddComponent<Recorder>();
        var killer = root.AddComponent<Recorder>();
        killer.label = "K.";
        bool aliveDuringFrame = false;
        killer.onUpdate = _ =>
        {
            if (host.time.frameCount == 2)
            {
                host.Destroy(root);
                // Read straight after Destroy and inside the same Update, so it shows that the
                // call marks the tree for removal but leaves it usable until the frame ends.
                aliveDuringFrame = EngineObject.IsAlive(child) && child.activeInHierarchy;
            }
        };
        host.StepFrames(2);

        Assert.True(aliveDuringFrame);
        Assert.True(root.destroyed && child.destroyed);
        Assert.Equal("OnDestroy", rec.log[^1]);
        Assert.Contains("OnDisable", rec.log);
        Assert.Null(EngineObject.Alive(rec));
        Assert.Empty(host.sceneManager.activeScene.rootObjects);
        host.StepFrames(1);
        // A third frame is stepped because the destroyed recorder could betray itself only by
        // logging an Update there.
        Assert.DoesNotContain("Update@3", rec.log);
    }

    [Fact]
    public void An_exception_in_a_hook_is_logged_and_the_frame_goes_on_when_asked_to()
    {
        using HeadlessHost host = TestHosts.Create(out CapturingLoggerProvider log, catchExceptions: true);
        var bad = host.CreateGameObject("bad").AddComponent<Recorder>();
        // With catchExceptions on, the throw has to end up in the log as an error naming the hook
        // and the object, while the other recorder still gets its Update.
        bad.onUpdate = _ => throw new InvalidOperationException("boom");
        var good = host.CreateGameObject("good").AddComponent<Recorder>();
        host.StepFrames(1);
        Assert.Contains("Update@1", good.log);
        Assert.True(log.Has(Microsoft.Extensions.Logging.LogLevel.Error, "Update of bad"));
    }

    [Fact]
    public void Fixed_steps_follow_game_time_and_stop_at_time_scale_zero()
    {
        using HeadlessHost host = TestHosts.Create();
        var counter = host.CreateGameObject("c").AddComponent<FixedCounter>();
        host.frameTime = 1f / 30f;
        // 30 frames of 1/30 s make 1 s of game time, and at 1/60 s a step that is 60 fixed steps,
        // two a frame.
        host.StepFrames(30);
        Assert.Equal(60, counter.steps);
        Assert.All(counter.deltas, d => Assert.Equal(1f / 60f, d, 6));

        host.time.timeScale = 0f;
        host.StepFrames(30);
        Assert.Equal(60, counter.steps);

        // A long stall runs at most the catch-up cap.
        host.time.timeScale = 1f;
        // 0.3 s would need 18 steps of 1/60 s, so the result equals the configured cap because the
        // host stops there.
        host.Step(0.3f);
        Assert.Equal(host.options.maxFixedStepsPerFrame, host.lastFixedSteps);
    }

    private sealed class FixedCounter : Behaviour
    {
        public int steps;
        public readonly List<float> deltas = [];
        protected override void FixedUpdate()
        {
            steps++;
            // Inside FixedUpdate this must read the fixed step of 1/60 s, not the frame time of
            // 1/30 s that the test sets.
            deltas.Add(Time.deltaTime);
        }
    }
}
