namespace CityCab.Platform.Vehicles;

/// <summary>
/// What the vehicle package's screen parts need from the scene's controller, which the game
/// implements: the fuel that the dashboard's needle shows, the session start behind the engine
/// button, and the pause panel that the controller choice hides. Main thread only.
/// </summary>
public interface IVehicleSceneController
{
    /// <summary>Fuel left, in seconds of driving (0 empty, 360 a full tank).</summary>
    float fuel { get; }

    /// <summary>Called by the dashboard's engine button, once for each vehicle of the scene.</summary>
    void StartGame();

    /// <summary>Hides the scene's pause panel (the controller choice does this first).</summary>
    void HidePauseMenu();
}
