using CityCab.Engine.Scenes;

namespace CityCab.Engine.Hosting;

public partial class EngineHost
{
    /// <summary>
    /// True while the scenes are being authored rather than played (a layout editor is open):
    /// components that record what the author sets (the adaptive switchers) do so only then.
    /// </summary>
    public bool isAuthoring { get; set; }

    /// <summary>
    /// Asked when the window is to close (its close button, the window manager): false keeps it
    /// open, and whoever said so (the layout editor with unsaved edits) asks the user and calls
    /// <see cref="Quit"/> itself. Null: the window closes. Main thread.
    /// </summary>
    public Func<bool>? closeGuard { get; set; }

    /// <summary>
    /// Raised when a scene's build has run and before any of its components wakes, so that data
    /// kept beside the scene (its layouts) is in place for their first hook. Main thread.
    /// </summary>
    public event Action<Scene>? SceneBuilt;

    internal void RaiseSceneBuilt(Scene scene) => SceneBuilt?.Invoke(scene);
}
