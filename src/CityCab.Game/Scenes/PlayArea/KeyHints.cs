using CityCab.Engine.Core;
using CityCab.Engine.Input;
using CityCab.Engine.Preferences;
using CityCab.Engine.UI;
using CityCab.Game.Session;

namespace CityCab.Game.Scenes.PlayArea;

/// <summary>
/// The key caps on the corners of the recover and gear buttons ("R", "G"), which tell a keyboard
/// player those keys exist. Each goes for good the first time its key is used in the game screen
/// (R while the recover button is shown, G while the gear button is): the player's options record
/// remembers it, so it does not come back in later games or runs. Main thread; allocates nothing.
/// </summary>
public sealed class KeyHints : Behaviour
{
    public GameObject? recoverHint;
    public GameObject? gearHint;

    /// <summary>The buttons the keys stand for; a key counts only while its button is shown.</summary>
    public Behaviour? recoverButton;
    public Button? gearButton;

    private PlayerOptions? _options;

    protected override void Start()
    {
        _options = GameOptions.For(Host);
        recoverHint?.SetActive(!_options.recoverKeyLearned);
        gearHint?.SetActive(!_options.gearKeyLearned);
    }

    protected override void Update()
    {
        if (_options is null)
        {
            return;
        }
        InputState input = Host.input;
        if (recoverHint is { activeSelf: true } && input.GetKeyDown(KeyCode.R) && Shown(recoverButton))
        {
            _options.recoverKeyLearned = true;
            recoverHint.SetActive(false);
        }
        if (gearHint is { activeSelf: true } && input.GetKeyDown(KeyCode.G) && Shown(gearButton))
        {
            _options.gearKeyLearned = true;
            gearHint.SetActive(false);
        }
    }

    private static bool Shown(Behaviour? button) => button is not null && EngineObject.IsAlive(button) && button.isActiveAndEnabled;
}
