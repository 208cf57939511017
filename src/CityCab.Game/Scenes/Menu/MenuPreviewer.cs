using CityCab.Engine.Core;
using CityCab.Game.FrontEnd;
using CityCab.Game.Scenes.PlayArea;
using Microsoft.Extensions.Logging;

namespace CityCab.Game.Scenes.Menu;

/// <summary>
/// Carries out a <see cref="PanelPreview"/> request in the menu (the app's <c>--panel NAME</c>):
/// half a second after the start it opens the named screen through the menu's own handlers, so a
/// screen can be looked at or captured without clicking to it. Names: Garage, Map, Settings, Shop,
/// RateUs, Message. Does nothing in a normal run. Main thread.
/// </summary>
public sealed class MenuPreviewer : Behaviour
{
    public Splash? menu;
    public float delay = 0.5f;

    private float _waited;
    private bool _done;

    protected override void Update()
    {
        if (_done)
        {
            return;
        }
        if (Host.GetService<PanelPreview>() is not { } request || Alive(menu) is not { } m)
        {
            _done = true;
            return;
        }
        _waited += Time.unscaledDeltaTime;
        if (_waited < delay)
        {
            return;
        }
        _done = true;
        switch (request.panelName)
        {
            case "Garage":
                m.StartClick();
                break;
            case "Map":
                m.StartClick();
                m.GarageSelect();
                break;
            case "Settings":
                m.SettingClick();
                break;
            case "Shop":
                m.StartClick();
                m.GarageShop();
                break;
            case "RateUs":
                m.RateUsAlert?.SetActive(true);
                break;
            case "Message":
                m.MsgTxt!.text = Splash.NotEnoughMoneyMessage;
                m.MessageAlert?.SetActive(true);
                break;
            default:
                Log.LogWarning("The menu has no screen '{Name}' to show; try Garage, Map, Settings, Shop, RateUs or Message", request.panelName);
                break;
        }
    }
}
