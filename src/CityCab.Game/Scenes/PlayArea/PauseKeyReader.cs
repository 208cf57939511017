using CityCab.Engine.Core;
using CityCab.Engine.Input;
using CityCab.Engine.UI;

namespace CityCab.Game.Scenes.PlayArea;

/// <summary>
/// Escape on the game screen: closes the message box when one is open (its OK button), else
/// resumes from the pause panel (its resume button), else pauses (the HUD's pause button). It
/// presses the buttons themselves, so a key does exactly what the tap does, sound and report
/// included, and a hidden button is never pressed. Reads the keyboard in Update, which runs at a
/// time scale of 0 too. Main thread; allocates nothing.
/// </summary>
public sealed class PauseKeyReader : Behaviour
{
    public Button? pauseButton;
    public Button? resumeButton;
    public Button? messageOkButton;

    protected override void Update()
    {
        if (!Host.input.GetKeyDown(KeyCode.Escape))
        {
            return;
        }
        if (Shown(messageOkButton))
        {
            messageOkButton!.Press();
        }
        else if (Shown(resumeButton))
        {
            resumeButton!.Press();
        }
        else if (Shown(pauseButton))
        {
            pauseButton!.Press();
        }
    }

    private static bool Shown(Button? button) => button is not null && EngineObject.IsAlive(button) && button.isActiveAndEnabled;
}
