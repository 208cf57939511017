using CityCab.Engine.Core;
using CityCab.Engine.UI;

namespace CityCab.Game.Session;

/// <summary>
/// The player's taxi's game rules: trip distance and time while a passenger is aboard, the live
/// distance and fare labels, the station, signal, drop place and traffic-car contacts, crash wear,
/// and the drop sequence that ends in the win. Lives on every taxi template. Main thread only.
/// </summary>
public sealed partial class CarDrive : Behaviour
{
    public GameObject? PlayMenu;
    public Image? LoadBar;

    /// <summary>Trip distance count (speed x seconds x 4) while a passenger is aboard.</summary>
    public float distance;

    public Image? LifeBar;
}
