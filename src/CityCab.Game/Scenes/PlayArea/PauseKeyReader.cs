using CityCab.Engine.Core;
using CityCab.Engine.Input;
using CityCab.Engine.UI;

namespace CityCab.Game.Scenes.PlayArea;

/// <summary>
/// Keys and pad buttons of the game screen. Escape (or P, or a pad's Start): closes the message
/// box when one is open (its OK button), else declines a station's offer (its NO THANKS button)
/// when that only closes it, else resumes from the pause panel (its resume button), else pauses (the HUD's pause button).
/// A pad's B backs out the same way from the message box, an offer and the pause panel, but does
/// not pause. A key never gives the game up: the out-of-fuel panel, and an offer whose refusal
/// would end the game (an empty tank, a worn-out taxi), are left to their buttons. G (or a pad's Y) taps the gear button and E (or a pad's X)
/// the engine button, while no panel that takes the keys is up. It presses the
/// buttons themselves, so a key does exactly what the tap does, sound and report included, and a
/// hidden button is never pressed. Reads input in Update, which runs at a time scale of 0 too.
/// Main thread; allocates nothing.
/// </summary>
public sealed class PauseKeyReader : Behaviour
{
    public Button? pauseButton;
    public Button? resumeButton;
    public Button? messageOkButton;

    /// <summary>The NO THANKS buttons of the fuel and the repair station's offers.</summary>
    public Button? fuelDeclineButton;
    public Button? repairDeclineButton;
    public Button? gearButton;
    public Button? engineButton;

    protected override void Update()
    {
        InputState input = Host.input;
        if (input.GetKeyDown(KeyCode.Escape) || input.GetKeyDown(KeyCode.P) || input.GetGamepadButtonDown(GamepadButton.Start))
        {
            Back(mayPause: true);
        }
        else if (input.GetGamepadButtonDown(GamepadButton.East))
        {
            Back(mayPause: false);
        }
        // The driving keys act on the driving screen only: not under the pause panel, a notice or an offer.
        if (Host.ui.navigationGroupShown)
        {
            return;
        }
        if ((input.GetKeyDown(KeyCode.G) || input.GetGamepadButtonDown(GamepadButton.North)) && Shown(gearButton))
        {
            gearButton!.Press();
        }
        if ((input.GetKeyDown(KeyCode.E) || input.GetGamepadButtonDown(GamepadButton.West)) && Shown(engineButton))
        {
            engineButton!.Press();
        }
    }

    private void Back(bool mayPause)
    {
        if (Shown(messageOkButton))
        {
            messageOkButton!.Press();
        }
        else if (ShownDecline() is { } decline)
        {
            decline.Press();
        }
        else if (Shown(resumeButton))
        {
            resumeButton!.Press();
        }
        else if (mayPause && Shown(pauseButton))
        {
            pauseButton!.Press();
        }
    }

    // A shown decline button, when pressing it only closes its offer.
    private Button? ShownDecline()
    {
        if (Session.PlayArea.instance is not { } game)
        {
            return null;
        }
        if (Shown(fuelDeclineButton) && game.DecliningKeepsPlaying(game.FuelStationsAlert))
        {
            return fuelDeclineButton;
        }
        return Shown(repairDeclineButton) && game.DecliningKeepsPlaying(game.CarRepairAlert) ? repairDeclineButton : null;
    }

    private static bool Shown(Button? button) => button is not null && EngineObject.IsAlive(button) && button.isActiveAndEnabled;
}
