using CityCab.Engine.Hosting;
using CityCab.Engine.Input;
using CityCab.Testing;

namespace CityCab.Engine.Tests.Input;

/// <summary>A headless host (its input system comes with it), stepped frame by frame while a test feeds the input state.</summary>
internal sealed class InputHost : IDisposable
{
    public InputHost(float frameTime = 0.1f, int screenWidth = 800)
    {
        host = TestHosts.Create();
        host.frameTime = frameTime;
        host.screen.Set(screenWidth, 600, 96f);
    }

    public HeadlessHost host { get; }
    public InputState input => host.input;

    public void Step(int frames = 1) => host.StepFrames(frames);

    public void Dispose() => host.Dispose();
}
