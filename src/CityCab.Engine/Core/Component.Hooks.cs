using CityCab.Engine.Physics;

namespace CityCab.Engine.Core;

public abstract partial class Component
{
    // Lifecycle state, driven only by the host's LifecycleDriver.
    internal bool awoken;
    internal bool started;
    internal bool startQueued;
    internal bool enabledInFrame;

    /// <summary>Started, active and enabled: gets the per-frame hooks.</summary>
    internal bool runnable => started & enabledInFrame;
    internal bool destroyQueued;
    internal HookMask hooks;
    internal readonly int[] hookSlots = [-1, -1, -1, -1, -1];

    /// <summary>Called once, the first time the object is active after the component was added (for scene objects: after the scene is built).</summary>
    protected virtual void Awake() { }

    /// <summary>Called each time the component becomes active and enabled.</summary>
    protected virtual void OnEnable() { }

    /// <summary>Called once, at the start of the first frame in which the component is active and enabled.</summary>
    protected virtual void Start() { }

    /// <summary>Called every frame while active and enabled, after the fixed steps.</summary>
    protected virtual void Update() { }

    /// <summary>Called every frame after timed sequences, before layout and drawing (cameras follow here).</summary>
    protected virtual void LateUpdate() { }

    /// <summary>Called on every fixed physics step.</summary>
    protected virtual void FixedUpdate() { }

    /// <summary>Called once per immediate-mode GUI pass.</summary>
    protected virtual void OnGUI() { }

    /// <summary>Called when the application is paused (true) or resumed (false).</summary>
    protected virtual void OnApplicationPause(bool pause) { }

    /// <summary>Called each time the component stops being active and enabled.</summary>
    protected virtual void OnDisable() { }

    /// <summary>Called when the component or its object is destroyed, if it was ever awake.</summary>
    protected virtual void OnDestroy() { }

    /// <summary>A trigger collider started overlapping a collider of this object.</summary>
    protected virtual void OnTriggerEnter(Collider other) { }

    /// <summary>A trigger overlap continues (once per fixed step).</summary>
    protected virtual void OnTriggerStay(Collider other) { }

    /// <summary>A trigger overlap ended.</summary>
    protected virtual void OnTriggerExit(Collider other) { }

    /// <summary>A solid collision began.</summary>
    protected virtual void OnCollisionEnter(Collision collision) { }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallOnGUI() => OnGUI();
    internal void CallOnApplicationPause(bool pause) => OnApplicationPause(pause);
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void CallOnTriggerStay(Collider other) => OnTriggerStay(other);
    internal void CallOnTriggerExit(Collider other) => OnTriggerExit(other);
    internal void CallOnCollisionEnter(Collision collision) => OnCollisionEnter(collision);
}
