namespace CityCab.Engine.Hosting;

/// <summary>
/// A component the host keeps in a registry while it is active and enabled (renderers,
/// cameras, lights, canvases, audio sources). Called by the lifecycle driver, so a
/// subclass overriding OnEnable cannot forget the registration.
/// </summary>
internal interface ITrackedComponent
{
    void OnTrackedEnable(EngineHost host);
    void OnTrackedDisable(EngineHost host);
}
