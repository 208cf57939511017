namespace CityCab.Engine.Scenes;

/// <summary>
/// A scene built by code: one class per scene creates its objects and assigns their fields in
/// <see cref="Build"/>. Lifecycle hooks of what it creates wait until Build returns, so Awake
/// sees the assigned fields.
/// </summary>
public abstract class SceneDefinition
{
    /// <summary>The name the scene is loaded by.</summary>
    public abstract string name { get; }

    /// <summary>Creates the scene's objects in <paramref name="scene"/>.</summary>
    public abstract void Build(Scene scene);
}
