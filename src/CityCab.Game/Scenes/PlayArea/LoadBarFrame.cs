using CityCab.Engine.Core;
using CityCab.Engine.UI;
using CityCab.Game.Session;

namespace CityCab.Game.Scenes.PlayArea;

/// <summary>
/// The load bar's frame. The taxi's rules find the "LoadBar" inside it by name, which needs the
/// frame active when they start, a few frames into the scene, and then hide it. Until that first
/// hiding the frame draws nothing, so it does not flash up as the scene opens. Each time it is shown
/// afterwards its caption says what the bar is for: the passenger getting in, or getting out.
/// Main thread; showing it allocates nothing.
/// </summary>
public sealed class LoadBarFrame : Behaviour
{
    public const string BoardingCaption = "PASSENGER GETTING IN...";
    public const string DropCaption = "PASSENGER GETTING OUT...";

    public Text? caption;

    private readonly List<Graphic> _blanked = [];
    private bool _takenOver;

    protected override void Awake()
    {
        foreach (Graphic graphic in gameObject.GetComponentsInChildren<Graphic>())
        {
            if (graphic.enabled)
            {
                graphic.enabled = false;
                _blanked.Add(graphic);
            }
        }
    }

    protected override void OnEnable()
    {
        if (!_takenOver || caption is null)
        {
            return;
        }
        bool aboard = Session.PlayArea.instance?.PlayerObj?.GetComponent<CarDrive>() is { passengerAboard: true };
        caption.text = aboard ? DropCaption : BoardingCaption;
    }

    protected override void OnDisable()
    {
        if (_takenOver)
        {
            return;
        }
        _takenOver = true;
        for (int i = 0; i < _blanked.Count; i++)
        {
            _blanked[i].enabled = true;
        }
        _blanked.Clear();
    }
}
