using CityCab.Engine.Audio;
using CityCab.Engine.Core;
using CityCab.Engine.Hosting;
using CityCab.Engine.Preferences;
using CityCab.Game.Session;

namespace CityCab.Game.FrontEnd;

/// <summary>
/// Pauses when the window loses the focus, if the player wants that (the options record): in a
/// running game it opens the pause panel as the pause button does, without the click and without a
/// tap report; anywhere else it holds the audio until the focus comes back. Lives on the sound
/// object, so for the whole run. Main thread; one focus read per frame, no allocation.
/// </summary>
public sealed class FocusPause : Behaviour
{
    private bool _wasFocused = true;
    private bool _heldAudio;
    private PlayerOptions? _options;

    protected override void Update()
    {
        bool focused = Host.GetService<IWindowControl>()?.focused ?? true;
        if (focused == _wasFocused)
        {
            return;
        }
        _wasFocused = focused;
        if (!focused)
        {
            Lost();
        }
        else if (_heldAudio)
        {
            _heldAudio = false;
            Host.audio.pause = false;
        }
    }

    private void Lost()
    {
        _options ??= GameOptions.For(Host);
        if (!_options.pauseOnFocusLoss)
        {
            return;
        }
        if (PlayArea.instance is { } game)
        {
            game.PauseForFocusLoss();
            return;
        }
        if (!Host.audio.pause)
        {
            Host.audio.pause = true;
            _heldAudio = true;
        }
    }
}
