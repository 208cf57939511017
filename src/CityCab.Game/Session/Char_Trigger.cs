using CityCab.Engine.Core;

namespace CityCab.Game.Session;

/// <summary>
/// A passenger's pick-up volume: a taxi that stops inside it starts the boarding sequence, once.
/// Main thread only.
/// </summary>
public sealed partial class Char_Trigger : Behaviour
{

    /// <summary>The pick-up marker on the ground; hidden when boarding has filled the bar.</summary>
    public GameObject? Plane;
}
