using CityCab.Engine.Hosting;

namespace CityCab.Engine.Core;

/// <summary>
/// The one driver that walks every component through created -> awake -> started -> destroyed
/// and keeps the per-hook lists. The rules:
/// <list type="bullet">
/// <item>Awake runs once, when the component's object is first active in the hierarchy: at
/// AddComponent, or at activation; inside a batch (a scene build, an Instantiate) it waits for the
/// end of the batch, so fields set by the builder are in place.</item>
/// <item>OnEnable runs after Awake and on every later switch to active-and-enabled; OnDisable on
/// every switch away from it, and before OnDestroy.</item>
/// <item>Start runs at the beginning of the first frame after the component became active and
/// enabled: an object created during a frame starts on the next one. Update, LateUpdate,
/// FixedUpdate and OnGUI reach only started, active and enabled components.</item>
/// <item>Destroy takes effect at the end of the frame; OnDestroy runs only for components that
/// were awake.</item>
/// <item>Deactivating an object ends the timed sequences of its components.</item>
/// </list>
/// Main thread only.
/// </summary>
internal sealed class LifecycleDriver
{
    private readonly EngineHost _host;
    private readonly List<Component> _batchPending = [];
    private readonly List<Component> _startQueue = [];
    private readonly List<EngineObject> _destroyQueue = [];
    private int _batchDepth;

    public LifecycleDriver(EngineHost host)
    {
        _host = host;
        for (int i = 0; i < lists.Length; i++)
        {
            lists[i] = new HookList(i);
        }
    }

    /// <summary>One list per listed hook, indexed by the HookTable slots.</summary>
    public readonly HookList[] lists = new HookList[HookTable.ListedHookCount];

    public bool inBatch => _batchDepth > 0;

    public void BeginBatch() => _batchDepth++;

    public void EndBatch()
    {
        if (--_batchDepth > 0)
        {
            return;
        }
        // Awake (and OnEnable) in creation order; components added meanwhile by those
        // hooks are handled as they come, outside the batch.
        for (int i = 0; i < _batchPending.Count; i++)
        {
            Component c = _batchPending[i];
            if (!c.destroyed && !c.awoken && c.gameObject.activeInHierarchy)
            {
                Awaken(c);
            }
        }
        _batchPending.Clear();
    }

    public void ComponentAdded(Component component)
    {
        component.hooks = HookTable.For(component.GetType());
        if (_batchDepth > 0)
        {
            _batchPending.Add(component);
            return;
        }
        if (component.gameObject.activeInHierarchy)
        {
            Awaken(component);
        }
    }

    public void EnabledChanged(Behaviour behaviour)
    {
        if (!behaviour.awoken || behaviour.destroyed)
        {
            return;
        }
        bool shouldRun = behaviour.enabled && behaviour.gameObject.activeInHierarchy;
        if (shouldRun && !behaviour.enabledInFrame)
        {
            Enable(behaviour);
        }
        else if (!shouldRun && behaviour.enabledInFrame)
        {
            Disable(behaviour);
        }
    }

    /// <summary>Called after an object's active flag or parent changed.</summary>
    public void HierarchyActivationChanged(GameObject root, bool wasActive)
    {
        bool nowActive = root.activeInHierarchy;
        if (wasActive == nowActive)
        {
            return;
        }
        Visit(root, nowActive, isRoot: true);
    }

    private void Visit(GameObject obj, bool nowActive, bool isRoot)
    {
        if (obj.destroyed || (!isRoot && !obj.activeSelf))
        {
            // Below the changed object, one with its own flag off was and stays inactive.
            return;
        }
        IReadOnlyList<Component> components = obj.components;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (c.destroyed)
            {
                continue;
            }
            if (nowActive)
            {
                if (!c.awoken)
                {
                    if (_batchDepth == 0)
                    {
                        Awaken(c);
                    }
                }
                else if (!c.enabledInFrame && IsEnabled(c))
                {
                    Enable(c);
                }
            }
            else
            {
                if (c.enabledInFrame)
                {
                    Disable(c);
                }
                if (c is Behaviour b)
                {
                    _host.sequences.StopAll(b);
                }
            }
        }
        Transform t = obj.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            Visit(t.GetChild(i).gameObject, nowActive, isRoot: false);
        }
    }

    private static bool IsEnabled(Component c) => c is not Behaviour b || b.enabled;

    private void Awaken(Component c)
    {
        c.awoken = true;
        try
        {
            c.CallAwake();
        }
        catch (Exception e) when (_host.Swallow(e, c, "Awake"))
        {
        }
        if (!c.destroyed && !c.enabledInFrame && IsEnabled(c) && c.gameObject.activeInHierarchy)
        {
            Enable(c);
        }
    }

    private void Enable(Component c)
    {
        c.enabledInFrame = true;
        for (int slot = 0; slot < HookTable.ListedHookCount; slot++)
        {
            if (HookTable.HasSlot(c.hooks, slot))
            {
                lists[slot].Add(c);
            }
        }
        if (!c.started && !c.startQueued)
        {
            c.startQueued = true;
            _startQueue.Add(c);
        }
        _host.OnComponentEnabled(c);
        try
        {
            c.CallOnEnable();
        }
        catch (Exception e) when (_host.Swallow(e, c, "OnEnable"))
        {
        }
    }

    private void Disable(Component c)
    {
        c.enabledInFrame = false;
        for (int slot = 0; slot < HookTable.ListedHookCount; slot++)
        {
            lists[slot].Remove(c);
        }
        _host.OnComponentDisabled(c);
        try
        {
            c.CallOnDisable();
        }
        catch (Exception e) when (_host.Swallow(e, c, "OnDisable"))
        {
        }
    }

    /// <summary>Runs Start for components queued before this frame began.</summary>
    public void RunStarts()
    {
        int n = _startQueue.Count;
        if (n == 0)
        {
            return;
        }
        for (int i = 0; i < n; i++)
        {
            Component c = _startQueue[i];
            c.startQueued = false;
            if (c.destroyed || c.started || !c.enabledInFrame)
            {
                // Disabled before its first frame: Start waits for the next enable.
                continue;
            }
            c.started = true;
            try
            {
                c.CallStart();
            }
            catch (Exception e) when (_host.Swallow(e, c, "Start"))
            {
            }
        }
        _startQueue.RemoveRange(0, n);
    }

    /// <summary>Queues an object or component for destruction at the end of the frame.</summary>
    public void QueueDestroy(EngineObject target)
    {
        if (target.destroyed)
        {
            return;
        }
        if (target is Transform)
        {
            throw new InvalidOperationException("a transform cannot be destroyed; destroy its game object");
        }
        if (target is Component { destroyQueued: true })
        {
            return;
        }
        if (target is Component c)
        {
            c.destroyQueued = true;
        }
        _destroyQueue.Add(target);
    }

    /// <summary>Carries out queued destructions, including those queued by OnDestroy hooks.</summary>
    public void FlushDestroyed()
    {
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            DestroyNow(_destroyQueue[i]);
        }
        _destroyQueue.Clear();
    }

    public void DestroyNow(EngineObject target)
    {
        if (target.destroyed)
        {
            return;
        }
        switch (target)
        {
            case GameObject obj:
                DestroyObject(obj);
                break;
            case Component c:
                DestroyComponent(c);
                c.gameObject.RemoveComponentRaw(c);
                break;
        }
    }

    private void DestroyObject(GameObject obj)
    {
        if (obj.activeInHierarchy)
        {
            // Everything below gets OnDisable first, as a deactivation would give.
            Visit(obj, nowActive: false, isRoot: true);
        }
        DestroySubtree(obj);
        if (obj.transform.parent is null)
        {
            obj.scene?.RemoveRoot(obj);
        }
        obj.transform.DetachRaw();
    }

    private void DestroySubtree(GameObject obj)
    {
        IReadOnlyList<Component> components = obj.components;
        for (int i = components.Count - 1; i >= 0; i--)
        {
            DestroyComponent(components[i]);
        }
        Transform t = obj.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            DestroySubtree(t.GetChild(i).gameObject);
        }
        obj.destroyed = true;
    }

    private void DestroyComponent(Component c)
    {
        if (c.destroyed)
        {
            return;
        }
        if (c.enabledInFrame)
        {
            Disable(c);
        }
        if (c is Behaviour b)
        {
            _host.sequences.StopAll(b);
            _host.sequences.CancelInvoke(b, null);
        }
        if (c.awoken)
        {
            try
            {
                c.CallOnDestroy();
            }
            catch (Exception e) when (_host.Swallow(e, c, "OnDestroy"))
            {
            }
        }
        c.destroyed = true;
    }

    /// <summary>Closes holes in every hook list; call between phases only.</summary>
    public void CompactLists()
    {
        for (int i = 0; i < lists.Length; i++)
        {
            lists[i].Compact();
        }
    }

}
