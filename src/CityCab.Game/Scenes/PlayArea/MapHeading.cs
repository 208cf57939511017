using CityCab.Engine.Core;
using CityCab.Engine.Preferences;
using CityCab.Engine.UI;
using CityCab.Game.Session;

namespace CityCab.Game.Scenes.PlayArea;

/// <summary>
/// The mini-map's way up, from the player's options: north up, or heading up (the map turns with
/// the taxi). The pause panel's two map buttons call <see cref="MapClick"/>; the choice is stored
/// at once, highlighted, and the map follows it, as it does a change made anywhere else. Main thread.
/// </summary>
public sealed class MapHeading : Behaviour
{
    public Platform.MiniMap.MiniMap? map;

    /// <summary>The highlight under each map button, index 0 north up, 1 heading up.</summary>
    public RawImage[] highlights = [];

    private PlayerOptions? _options;

    /// <summary>Map button <paramref name="No"/>: 0 north up, 1 heading up; any other number changes nothing.</summary>
#pragma warning disable IDE1006 // a button argument, named as the scene's other option handlers name theirs
    public void MapClick(int No)
#pragma warning restore IDE1006
    {
        if (No is not (0 or 1))
        {
            return;
        }
        Session.PlayArea.instance?.BTPlay();
        Options().headingUpMap = No == 1;
        Apply();
    }

    protected override void Start()
    {
        Options().Changed += OnChanged;
        Apply();
    }

    protected override void OnDestroy()
    {
        if (_options is not null)
        {
            _options.Changed -= OnChanged;
        }
    }

    private void OnChanged(OptionDefinition definition)
    {
        if (definition == PlayerOptions.HeadingUpMap)
        {
            Apply();
        }
    }

    private void Apply()
    {
        bool headingUp = Options().headingUpMap;
        if (map is not null)
        {
            map.rotateWithTarget = headingUp;
        }
        for (int i = 0; i < highlights.Length; i++)
        {
            if (highlights[i] is { } mark)
            {
                mark.enabled = (i == 1) == headingUp;
            }
        }
    }

    private PlayerOptions Options() => _options ??= GameOptions.For(Host);
}
