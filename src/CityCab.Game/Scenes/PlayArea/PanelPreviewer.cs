using CityCab.Engine.Core;
using Microsoft.Extensions.Logging;

namespace CityCab.Game.Scenes.PlayArea;

/// <summary>
/// Carries out a <see cref="PanelPreview"/> request when the host has one: after
/// <see cref="delay"/> seconds of real time it shows the panel of that name (the win panel hides
/// the driving screen, as a win does). Does nothing in a normal run. Main thread.
/// </summary>
public sealed class PanelPreviewer : Behaviour
{
    public float delay = 1f;
    public GameObject[] panels = [];
    public GameObject? drivingScreen;

    private float _waited;
    private bool _done;

    protected override void Update()
    {
        if (_done)
        {
            return;
        }
        if (Host.GetService<PanelPreview>() is not { } request)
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
        foreach (GameObject panel in panels)
        {
            if (panel.name == request.panelName)
            {
                panel.SetActive(true);
                if (panel.name == "MissionAlert")
                {
                    drivingScreen?.SetActive(false);
                }
                return;
            }
        }
        Log.LogWarning("No panel named {Panel} to preview", request.panelName);
    }
}
