using System.Numerics;
using CityCab.Engine.Core;
using CityCab.Engine.Rendering;
using CityCab.Engine.UI;

namespace CityCab.Game.Scenes.PlayArea;

/// <summary>
/// Keeps the trip's figures readable when the rate prompt comes up with the win panel: the two cards
/// then stand side by side (or, in a narrow window, the prompt under the figures), and the prompt's
/// backdrop stops dimming, since the win panel's backdrop already dims the city. Either card alone
/// sits in the middle with its own backdrop, as every panel does. Lays out only when the pair or the
/// screen changes. Main thread; allocates nothing.
/// </summary>
public sealed class WinRateLayout : Behaviour
{
    /// <summary>Space between the two cards, in canvas units.</summary>
    public const float Gap = 24f;

    public CanvasScaler? scaler;
    public GameObject? winPanel;
    public GameObject? ratePanel;
    public RectTransform? winCard;
    public RectTransform? rateCard;

    /// <summary>The rate prompt's dimming backdrop, and the dim it has when the prompt is alone.</summary>
    public Image? rateBackdrop;
    public Color rateDim;

    private int _screenVersion = -1;
    private bool _together;

    /// <summary>True while both cards are up and laid out as a pair.</summary>
    public bool together => _together;

    protected override void Awake()
    {
        if (rateBackdrop is not null)
        {
            rateDim = rateBackdrop.color;
        }
    }

    protected override void LateUpdate()
    {
        bool both = winPanel is { activeInHierarchy: true } && ratePanel is { activeInHierarchy: true };
        if (both == _together && (!both || Host.screen.version == _screenVersion))
        {
            return;
        }
        _together = both;
        _screenVersion = Host.screen.version;
        if (winCard is null || rateCard is null)
        {
            return;
        }
        if (!both)
        {
            winCard.anchoredPosition = Vector2.Zero;
            rateCard.anchoredPosition = Vector2.Zero;
            if (rateBackdrop is not null)
            {
                rateBackdrop.color = rateDim;
            }
            return;
        }
        Vector2 win = winCard.sizeDelta, rate = rateCard.sizeDelta;
        Vector2 canvas = Canvas();
        if (canvas.X >= win.X + rate.X + 3f * Gap)
        {
            float left = -(rate.X + Gap) * 0.5f, right = (win.X + Gap) * 0.5f;
            winCard.anchoredPosition = new Vector2(left, 0f);
            rateCard.anchoredPosition = new Vector2(right, 0f);
        }
        else
        {
            // Stacked, the figures on top. In a window too short for both the prompt keeps to the
            // screen and may cover the win card's buttons (answered first anyway), never its figures.
            float half = canvas.Y * 0.5f - Gap;
            float winTop = MathF.Min((win.Y + Gap + rate.Y) * 0.5f, half);
            float winY = winTop - win.Y * 0.5f;
            float rateY = MathF.Max(winY - (win.Y + rate.Y) * 0.5f - Gap, -half + rate.Y * 0.5f);
            winCard.anchoredPosition = new Vector2(0f, winY);
            rateCard.anchoredPosition = new Vector2(0f, rateY);
        }
        if (rateBackdrop is not null)
        {
            rateBackdrop.color = rateDim with { a = 0f };
        }
    }

    private Vector2 Canvas()
    {
        var screen = new Vector2(Host.screen.width, Host.screen.height);
        float scale = scaler?.ComputeScale(Host.screen.width, Host.screen.height) ?? 1f;
        return scale > 0f ? screen / scale : screen;
    }
}
