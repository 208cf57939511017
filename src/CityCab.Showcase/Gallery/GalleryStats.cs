using System.Globalization;
using CityCab.Engine.Core;
using CityCab.Engine.UI;

namespace CityCab.Showcase.Gallery;

/// <summary>Shows what the UI did: the window size, the canvas scale, layout passes and draw commands. Refreshed twice a second.</summary>
public sealed class GalleryStats : Behaviour
{
    public Text? label;
    public Canvas? canvas;
    private float _next;

    protected override void Update()
    {
        if (label is null || canvas is null || Time.unscaledTime < _next)
        {
            return;
        }
        _next = Time.unscaledTime + 0.5f;
        UiSystem ui = Host.ui;
        label.text = string.Create(CultureInfo.InvariantCulture,
            $"Window <b>{Host.screen.width} x {Host.screen.height}</b>\nCanvas scale <b>{canvas.scaleFactor:0.00}</b>\nLayout passes <b>{ui.layoutPassCount}</b>\nDraw lists built <b>{ui.drawListBuildCount}</b>\nDraw commands <b>{ui.drawCommands.Count}</b>");
    }
}
