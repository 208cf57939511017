namespace CityCab.Engine.Hosting;

/// <summary>
/// An engine service that takes part in the frame at fixed points: input at the start, the
/// physics world on each fixed step, UI layout before drawing, and bookkeeping at the end.
/// Systems run in the order they were added. Main thread only.
/// </summary>
public abstract class HostSystem
{
    /// <summary>
    /// Start of the frame, before Start and the fixed steps (input is read here). The frame's
    /// <see cref="EngineHost.fixedStepPlan"/> is already made.
    /// </summary>
    protected internal virtual void BeginFrame(EngineHost host) { }

    /// <summary>
    /// One fixed step, after FixedUpdate (physics and its contact callbacks). <paramref name="plan"/>
    /// is the frame's plan at this step (<see cref="FixedStepPlan.index"/>, its seconds, the blend).
    /// </summary>
    protected internal virtual void FixedStep(EngineHost host, in FixedStepPlan plan) { }

    /// <summary>After LateUpdate, before drawing (UI layout).</summary>
    protected internal virtual void Layout(EngineHost host) { }

    /// <summary>After drawing, before destruction and scene switches take effect.</summary>
    protected internal virtual void EndFrame(EngineHost host) { }

    /// <summary>When the host shuts down.</summary>
    protected internal virtual void Shutdown(EngineHost host) { }
}
