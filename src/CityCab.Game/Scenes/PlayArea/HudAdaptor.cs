using System.Numerics;
using CityCab.Engine.Core;
using CityCab.Engine.UI;

namespace CityCab.Game.Scenes.PlayArea;

/// <summary>
/// Fits the driving screen to tall windows: in portrait the trip panel moves under the money and
/// life (the top edge has no room beside the mini-map), the load bar drops below it, and the
/// dashboard rises above the on-screen controls, which then share the bottom edge with it.
/// Runs only when the screen changes. Main thread.
/// </summary>
public sealed class HudAdaptor : Behaviour
{
    public CanvasScaler? scaler;
    public RectTransform? tripPanel;
    public RectTransform? dashboard;
    public RectTransform? loadBarFrame;

    private int _screenVersion = -1;

    protected override void Update()
    {
        if (scaler is null || Host.screen.version == _screenVersion)
        {
            return;
        }
        _screenVersion = Host.screen.version;
        float scale = scaler.ComputeScale(Host.screen.width, Host.screen.height);
        Vector2 canvas = new Vector2(Host.screen.width, Host.screen.height) / scale;
        bool portrait = canvas.Y > canvas.X;
        if (tripPanel is not null)
        {
            Vector2 anchor = portrait ? new Vector2(0f, 1f) : new Vector2(0.5f, 1f);
            tripPanel.anchorMin = tripPanel.anchorMax = tripPanel.pivot = anchor;
            tripPanel.anchoredPosition = portrait ? new Vector2(16f, -92f) : new Vector2(0f, -16f);
        }
        if (dashboard is not null)
        {
            dashboard.anchoredPosition = new Vector2(0f, portrait ? 390f : 110f);
        }
        if (loadBarFrame is not null)
        {
            loadBarFrame.anchoredPosition = new Vector2(0f, portrait ? -270f : -120f);
        }
    }
}
