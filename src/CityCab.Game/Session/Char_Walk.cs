using CityCab.Engine.Core;

namespace CityCab.Game.Session;

/// <summary>
/// A passenger's animation and walk: idles where it waits, and once boarding has filled the bar walks
/// straight at the taxi's door marker until the taxi takes it aboard. Main thread only.
/// </summary>
public sealed partial class Char_Walk : Behaviour
{

    /// <summary>Walking speed in world units per second of game time.</summary>
    public float Speed = 1f;
}
