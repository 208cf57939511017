namespace CityCab.Engine.Hosting;

/// <summary>
/// Draws a host's frame: 3D, UI, then the immediate-mode GUI (by calling
/// <see cref="EngineHost.RunGuiPass"/> at its point). A host without a renderer runs the GUI
/// pass itself so that OnGUI code behaves the same headless.
/// </summary>
public interface IFrameRenderer
{
    void RenderFrame(EngineHost host);
}
