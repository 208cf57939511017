using CityCab.Engine.Core;

namespace CityCab.Engine.Hosting;

public partial class EngineHost
{
    private double _fixedAccumulator;

    /// <summary>Fixed steps run in the last frame.</summary>
    public int lastFixedSteps { get; private set; }

    /// <summary>
    /// This frame's fixed steps, worked out once right after the frame's clock advanced and before
    /// any system's BeginFrame: the count, the step running now (its index; -1 outside the steps)
    /// and the blend of interpolated bodies. Systems take it from here and in
    /// <see cref="HostSystem.FixedStep"/>; none works it out again.
    /// </summary>
    public FixedStepPlan fixedStepPlan { get; private set; }

    /// <summary>
    /// Runs one frame of <paramref name="realDeltaSeconds"/>, in this order: the frame's fixed-step
    /// plan (<see cref="fixedStepPlan"/>); input (systems' BeginFrame); Start of components enabled
    /// before this frame; the planned fixed steps, from an accumulator of game time (FixedUpdate,
    /// then the systems' physics step), at most
    /// <see cref="HostOptions.maxFixedStepsPerFrame"/>; Update; timed sequences and delayed
    /// calls; LateUpdate; UI layout; drawing (3D, UI, immediate GUI); end of frame: queued
    /// destruction, then a pending scene switch. Allocates nothing in steady play.
    /// </summary>
    public void Step(float realDeltaSeconds)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        time.BeginFrame(realDeltaSeconds);
        _fixedAccumulator += time.deltaTime;
        fixedStepPlan = FixedStepPlan.Make(ref _fixedAccumulator, time.fixedDeltaTime, options.maxFixedStepsPerFrame);

        for (int i = 0; i < _systems.Count; i++)
        {
            _systems[i].BeginFrame(this);
        }

        lifecycle.RunStarts();
        RunFixedSteps();
        RunList(HookTable.UpdateSlot);
        sequences.Tick();
        RunList(HookTable.LateUpdateSlot);

        for (int i = 0; i < _systems.Count; i++)
        {
            _systems[i].Layout(this);
        }

        if (renderer is not null)
        {
            renderer.RenderFrame(this);
        }
        else
        {
            RunGuiPass();
        }

        for (int i = 0; i < _systems.Count; i++)
        {
            _systems[i].EndFrame(this);
        }

        lifecycle.FlushDestroyed();
        sceneManager.ApplyPending();
        lifecycle.CompactLists();
    }

    /// <summary>
    /// Runs every active OnGUI hook once, recording into <see cref="gui"/>. The renderer calls
    /// this at its point in drawing; a host without one calls it itself.
    /// </summary>
    public void RunGuiPass()
    {
        gui.BeginPass();
        RunList(HookTable.OnGuiSlot);
        gui.EndPass();
    }

    private void RunFixedSteps()
    {
        FixedStepPlan plan = fixedStepPlan;
        for (int i = 0; i < plan.count; i++)
        {
            FixedStepPlan at = plan.At(i);
            fixedStepPlan = at;
            time.inFixedTimeStep = true;
            try
            {
                RunList(HookTable.FixedUpdateSlot);
                for (int s = 0; s < _systems.Count; s++)
                {
                    _systems[s].FixedStep(this, at);
                }
            }
            finally
            {
                time.inFixedTimeStep = false;
            }
        }
        fixedStepPlan = plan;
        lastFixedSteps = plan.count;
    }

    private void RunList(int slot)
    {
        // One loop per hook keeps the call site monomorphic in shape and free of a per-item switch.
        switch (slot)
        {
            case HookTable.UpdateSlot:
                RunUpdate(lifecycle.lists[slot]);
                break;
            case HookTable.LateUpdateSlot:
                RunLateUpdate(lifecycle.lists[slot]);
                break;
            case HookTable.FixedUpdateSlot:
                RunFixedUpdate(lifecycle.lists[slot]);
                break;
            case HookTable.OnGuiSlot:
                RunOnGui(lifecycle.lists[slot]);
                break;
        }
    }

    private void RunUpdate(HookList list)
    {
        for (int i = 0; i < list.count; i++)
        {
            Component? c = list.items[i];
            if (c is null || !c.runnable)
            {
                continue;
            }
            try
            {
                c.CallUpdate();
            }
            catch (Exception e) when (Swallow(e, c, "Update"))
            {
            }
        }
        list.Compact();
    }

    private void RunLateUpdate(HookList list)
    {
        for (int i = 0; i < list.count; i++)
        {
            Component? c = list.items[i];
            if (c is null || !c.runnable)
            {
                continue;
            }
            try
            {
                c.CallLateUpdate();
            }
            catch (Exception e) when (Swallow(e, c, "LateUpdate"))
            {
            }
        }
        list.Compact();
    }

    private void RunFixedUpdate(HookList list)
    {
        for (int i = 0; i < list.count; i++)
        {
            Component? c = list.items[i];
            if (c is null || !c.runnable)
            {
                continue;
            }
            try
            {
                c.CallFixedUpdate();
            }
            catch (Exception e) when (Swallow(e, c, "FixedUpdate"))
            {
            }
        }
        list.Compact();
    }

    private void RunOnGui(HookList list)
    {
        for (int i = 0; i < list.count; i++)
        {
            Component? c = list.items[i];
            if (c is null || !c.runnable)
            {
                continue;
            }
            // Colour and depth are each component's own, as if every OnGUI began a fresh pass.
            gui.ResetState();
            try
            {
                c.CallOnGUI();
            }
            catch (Exception e) when (Swallow(e, c, "OnGUI"))
            {
            }
        }
        list.Compact();
    }
}
