using CityCab.Engine.Core;

namespace CityCab.Engine.Hosting;

public partial class EngineHost
{
    private double _fixedAccumulator;

    /// <summary>Fixed steps run in the last frame.</summary>
    public int lastFixedSteps { get; private set; }

    /// <summary>
    /// Runs one frame of <paramref name="realDeltaSeconds"/>, in this order: input (systems'
    /// BeginFrame); Start of components enabled before this frame; fixed steps through an
    /// accumulator of game time (FixedUpdate, then the systems' physics step), at most
    /// <see cref="HostOptions.maxFixedStepsPerFrame"/>; Update; timed sequences and delayed
    /// calls; LateUpdate; UI layout; drawing (3D, UI, immediate GUI); end of frame: queued
    /// destruction, then a pending scene switch. Allocates nothing in steady play.
    /// </summary>
    public void Step(float realDeltaSeconds)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        time.BeginFrame(realDeltaSeconds);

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
        float step = time.fixedDeltaTime;
        _fixedAccumulator += time.deltaTime;
        int steps = 0;
        // A small tolerance so that a frame of exactly one step is not lost to rounding.
        while (_fixedAccumulator + 1e-7 >= step && steps < options.maxFixedStepsPerFrame)
        {
            time.inFixedTimeStep = true;
            try
            {
                RunList(HookTable.FixedUpdateSlot);
                for (int i = 0; i < _systems.Count; i++)
                {
                    _systems[i].FixedStep(this, step);
                }
            }
            finally
            {
                time.inFixedTimeStep = false;
            }
            _fixedAccumulator -= step;
            steps++;
        }
        if (steps == options.maxFixedStepsPerFrame && _fixedAccumulator > step)
        {
            // Too far behind: drop the backlog instead of spiralling.
            _fixedAccumulator = step;
        }
        if (_fixedAccumulator < 0)
        {
            _fixedAccumulator = 0;
        }
        lastFixedSteps = steps;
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
