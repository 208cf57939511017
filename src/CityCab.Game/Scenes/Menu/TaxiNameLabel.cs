using CityCab.Engine.Core;
using CityCab.Engine.UI;
using CityCab.Game.FrontEnd;

namespace CityCab.Game.Scenes.Menu;

/// <summary>Shows the name of the taxi on show in the garage. Writes the label only when the taxi changes; allocates nothing.</summary>
public sealed class TaxiNameLabel : Behaviour
{
    public Splash? menu;
    public Text? label;
    public string[] names = [];

    private int _shown = -1;

    protected override void LateUpdate()
    {
        if (Alive(menu) is not { } shown || Alive(label) is not { } text)
        {
            return;
        }
        int taxi = shown.currentTaxi;
        if (taxi != _shown && taxi >= 0 && taxi < names.Length)
        {
            _shown = taxi;
            text.text = names[taxi];
        }
    }
}
