using CityCab.Engine.Core;
using CityCab.Engine.Input;
using CityCab.Engine.UI;

namespace CityCab.Game.FrontEnd;

/// <summary>
/// Escape and a pad's B on the menu: close the topmost prompt (the message box, the rate-us
/// prompt, the marketing poster, the shop), else leave the settings panel, else go one screen back
/// (mode map to garage, garage to main screen). On the main screen they do nothing: Exit is a
/// button of its own. Each step presses the button a tap would, so sound and reports follow, and
/// a hidden button is never pressed. Main thread; allocates nothing.
/// </summary>
public sealed class MenuBackKeys : Behaviour
{
    public Button? messageOk;
    public Button? rateNotNow;
    public Button? posterClose;
    public Button? shopClose;
    public Button? settingsBack;
    public Button? back;

    /// <summary>The settings panel, which counts as open while on screen.</summary>
    public PanelPresence? settingsPanel;

    /// <summary>The shop panel, which counts as open while on screen.</summary>
    public PanelPresence? shopPanel;

    /// <summary>The marketing poster's panel, which counts as open while on screen.</summary>
    public PanelPresence? posterPanel;

    protected override void Update()
    {
        InputState input = Host.input;
        if (input.GetKeyDown(KeyCode.Escape) || input.GetGamepadButtonDown(GamepadButton.East))
        {
            GoBack();
        }
    }

    /// <summary>One step back, as described above.</summary>
    public void GoBack()
    {
        if (Press(messageOk) || Press(rateNotNow))
        {
            return;
        }
        if (Open(posterPanel) && Press(posterClose))
        {
            return;
        }
        if (Open(shopPanel) && Press(shopClose))
        {
            return;
        }
        if (Open(settingsPanel) && Press(settingsBack))
        {
            return;
        }
        Press(back);
    }

    private static bool Open(PanelPresence? panel) => Alive(panel) is { } p && p.isActiveAndEnabled && p.onScreen;

    private static bool Press(Button? button)
    {
        if (Alive(button) is not { isActiveAndEnabled: true } shown || !shown.interactable)
        {
            return false;
        }
        shown.Press();
        return true;
    }
}
