namespace CityCab.Engine.Hosting;

/// <summary>
/// A host without a window. It runs the same frame loop with the frame time the caller
/// gives, so tests and tools step scenes deterministically. Unless told otherwise it lets
/// exceptions of hooks propagate out of <see cref="EngineHost.Step"/>.
/// </summary>
public sealed class HeadlessHost(HostOptions? options = null)
    : EngineHost(options ?? new HostOptions { catchExceptions = false })
{
    /// <summary>The frame time used by <see cref="StepFrames"/> and <see cref="StepSeconds"/>; 1/60 s by default.</summary>
    public float frameTime { get; set; } = 1f / 60f;

    /// <summary>Runs <paramref name="frames"/> frames of <see cref="frameTime"/>.</summary>
    public void StepFrames(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Step(frameTime);
        }
    }

    /// <summary>Runs whole frames of <see cref="frameTime"/> until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(float seconds) => StepFrames((int)MathF.Ceiling(seconds / frameTime - 1e-4f));
}
