using CityCab.Engine.Core;
using CityCab.Engine.UI;

namespace CityCab.Game.FrontEnd;

/// <summary>
/// The menu scene's controller. This part holds what the services reach from outside the menu:
/// the live <see cref="instance"/> and the message box. The menu's own operations live in the
/// other parts of this class. Main thread only.
/// </summary>
public sealed partial class Splash : Behaviour
{
    private static Splash? _instance;

    /// <summary>The live menu controller, or null once the menu scene has been unloaded.</summary>
    public static Splash? instance => Alive(_instance);

    /// <summary>The message box's text.</summary>
    public Text? MsgTxt;

    /// <summary>The message box shown for refusals and notices.</summary>
    public GameObject? MessageAlert;

    protected override void Awake() => _instance = this;

    /// <summary>Forgets the published controller (tests only).</summary>
    internal static void ResetForTests() => _instance = null;
}
