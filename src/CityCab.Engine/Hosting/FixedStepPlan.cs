namespace CityCab.Engine.Hosting;

/// <summary>
/// The fixed physics steps of one frame, worked out once by the host at the start of the frame
/// and handed to every <see cref="HostSystem"/>: how many steps run, which one is running now, and
/// how far the frame's end lies into the next step (the blend for interpolated bodies). Systems
/// read it and never work it out again. A value type; reading it allocates nothing.
/// </summary>
public readonly struct FixedStepPlan
{
    public FixedStepPlan(int count, int index, float stepSeconds, float alpha)
    {
        this.count = count;
        this.index = index;
        this.stepSeconds = stepSeconds;
        this.alpha = alpha;
    }

    /// <summary>Fixed steps this frame runs (0 when the frame is shorter than what the last step left over, or time stands still).</summary>
    public int count { get; }

    /// <summary>The step running now, 0 to <see cref="count"/> - 1; -1 outside the steps (before the first).</summary>
    public int index { get; }

    /// <summary>Game seconds per step (the host's fixed delta time when the plan was made).</summary>
    public float stepSeconds { get; }

    /// <summary>
    /// What the frame owes the next step once this frame's steps are done, as a share of a step,
    /// 0 to 1: the blend between the last two simulated poses that the frame shows.
    /// </summary>
    public float alpha { get; }

    /// <summary>True when at least one step runs this frame.</summary>
    public bool stepsComing => count > 0;

    /// <summary>True while the frame's last step runs.</summary>
    public bool isLast => index >= 0 && index == count - 1;

    /// <summary>The same plan at step <paramref name="step"/>.</summary>
    public FixedStepPlan At(int step) => new(count, step, stepSeconds, alpha);

    /// <summary>
    /// Works out a frame's plan. <paramref name="accumulator"/> is the game time owed to the fixed
    /// steps, this frame's time included; on return it holds what is left for the next frame. At
    /// most <paramref name="maxSteps"/> steps run; a longer backlog is dropped down to one step,
    /// so that a stall never makes the following frames spiral. A small tolerance keeps a frame
    /// of exactly one step from losing it to rounding.
    /// </summary>
    public static FixedStepPlan Make(ref double accumulator, float stepSeconds, int maxSteps)
    {
        const double tolerance = 1e-7;
        int count = 0;
        double owed = accumulator;
        while (owed + tolerance >= stepSeconds && count < maxSteps)
        {
            owed -= stepSeconds;
            count++;
        }
        if (count == maxSteps && owed > stepSeconds)
        {
            owed = stepSeconds;
        }
        if (owed < 0)
        {
            owed = 0;
        }
        accumulator = owed;
        float alpha = (float)Math.Clamp(owed / stepSeconds, 0.0, 1.0);
        return new FixedStepPlan(count, -1, stepSeconds, alpha);
    }
}
