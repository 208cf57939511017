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
    /// Raised when a scene's build has run and before any of its components wakes, so that data
    /// kept beside the scene (its layouts) is in place for their first hook. Main thread.
    /// </summary>
    public event Action<Scene>? SceneBuilt;

    internal void RaiseSceneBuilt(Scene scene) => SceneBuilt?.Invoke(scene);
}
