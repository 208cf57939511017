using System.Numerics;
using CityCab.Engine.Core;
using CityCab.Engine.Hosting;
using CityCab.Engine.Rendering;
using CityCab.Engine.Text;
using CityCab.Engine.UI;
using CityCab.Engine.UI.Adaptive;
using CityCab.Game.Content.Ui;

namespace CityCab.Game.Scenes.PlayArea;

/// <summary>
/// The game screen's look in one place: its colours, rounded sprites and builders for panels,
/// labels and buttons, so the HUD and panel code reads as a list of what is on screen.
/// Build time only.
/// </summary>
internal sealed class PlayAreaKit(EngineHost engineHost)
{
    public static readonly Color card = Color.FromBytes(34, 40, 58, 250);
    public static readonly Color inset = Color.FromBytes(20, 24, 36, 235);
    public static readonly Color hudPanel = Color.FromBytes(16, 18, 26, 205);
    public static readonly Color dim = new(0f, 0f, 0f, 0.62f);
    public static readonly Color accent = Color.FromBytes(250, 196, 30);
    public static readonly Color text = Color.FromBytes(240, 242, 246);
    public static readonly Color muted = Color.FromBytes(165, 172, 190);
    public static readonly Color green = Color.FromBytes(56, 176, 96);
    public static readonly Color blue = Color.FromBytes(60, 128, 224);
    public static readonly Color red = Color.FromBytes(214, 70, 60);
    public static readonly Color grey = Color.FromBytes(86, 94, 114);

    public Sprite panel { get; } = UiSprites.RoundedPanel(16);
    public Sprite smallPanel { get; } = UiSprites.RoundedPanel(8);
    public Sprite disc { get; } = UiSprites.Disc();

    public EngineHost host => engineHost;

    public RectTransform Node(string name, Transform? parent) => UiObject.Create(engineHost, name, parent);

    /// <inheritdoc cref="UiParts.Place"/>
    public static RectTransform Place(RectTransform rt, float minX, float minY, float maxX, float maxY,
        float left = 0f, float bottom = 0f, float right = 0f, float top = 0f) =>
        UiParts.Place(rt, minX, minY, maxX, maxY, left, bottom, right, top);

    /// <summary>Places a rectangle of a fixed size at one anchor point, its pivot at that same point of itself.</summary>
    public static RectTransform Pin(RectTransform rt, Vector2 anchor, Vector2 position, Vector2 size)
    {
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.pivot = anchor;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    public Image Panel(string name, Transform parent, Color color, Sprite? sprite = null) =>
        UiParts.Panel(engineHost, name, parent, color, sprite ?? panel);

    public Text Label(string name, Transform parent, string value, int size, TextAnchor alignment = TextAnchor.MiddleCenter,
        Color? color = null, bool bold = false)
        => UiParts.FittedLabel(engineHost, name, parent, value, size, alignment, color ?? text, bold);

    /// <summary>A rounded button with a bold caption and, when given, a smaller second line (a price).</summary>
    public Button Button(string name, Transform parent, string caption, Color color, string? detail = null, int size = 20)
    {
        Image background = Panel(name, parent, color, smallPanel);
        Button button = UiParts.Button(background);
        Text label = Label("Caption", background.rectTransform, caption, size, TextAnchor.MiddleCenter, text, bold: true);
        if (detail is null)
        {
            Place(label.rectTransform, 0, 0, 1, 1, 6, 2, 6, 2);
        }
        else
        {
            Place(label.rectTransform, 0, 0.42f, 1, 1, 6, 0, 6, 4);
            Text second = Label("Detail", background.rectTransform, detail, size - 4, TextAnchor.MiddleCenter, accent, bold: true);
            Place(second.rectTransform, 0, 0, 1, 0.46f, 6, 6, 6, 0);
        }
        return button;
    }

    /// <summary>
    /// A full-window panel: a dimming backdrop that swallows taps on what lies under it, and a
    /// centred card of <paramref name="size"/> with a title along its top. Returns the panel's root
    /// (the object that is shown and hidden) and the card's body area below the title. The card
    /// switches its place per screen class unless <paramref name="switchesLayout"/> is false: for a
    /// card whose place something else owns (the win card and the rate prompt, which
    /// <see cref="WinRateLayout"/> arranges as a pair).
    /// </summary>
    public GameObject Dialog(string name, Transform parent, string title, Color titleColor, Vector2 size, out RectTransform body, bool switchesLayout = true)
    {
        Image backdrop = Panel(name, parent, dim);
        backdrop.sprite = null;
        backdrop.type = Image.Type.Simple;
        backdrop.raycastTarget = true;
        Place(backdrop.rectTransform, 0, 0, 1, 1);

        Image cardImage = Panel("Card", backdrop.rectTransform, card);
        Pin(cardImage.rectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        if (switchesLayout)
        {
            // In a tall window the layout file lowers the card, bringing its buttons nearer the thumb.
            cardImage.gameObject.AddComponent<RectTransformSwitcher>().statesSet = StatesSet.PortraitLandscape;
        }
        // Taps on the card itself land on the card, not on the backdrop.
        cardImage.raycastTarget = true;
        Image band = Panel("Title Band", cardImage.rectTransform, titleColor, panel);
        Place(band.rectTransform, 0, 1, 1, 1, 0, -64, 0, 0);
        // Dark letters on a light band, light ones on a dark band.
        float luminance = (0.3f * titleColor.r) + (0.59f * titleColor.g) + (0.11f * titleColor.b);
        Text heading = Label("Title", band.rectTransform, title, 30, TextAnchor.MiddleCenter, luminance > 0.6f ? inset : text, bold: true);
        Place(heading.rectTransform, 0, 0, 1, 1, 16, 4, 16, 4);
        body = Node("Body", cardImage.rectTransform);
        Place(body, 0, 0, 1, 1, 24, 22, 24, 82);
        return backdrop.gameObject;
    }

    /// <summary>
    /// Makes a dialog's buttons reachable from the keyboard and a pad, starting on
    /// <paramref name="first"/>; a light frame marks the selected one on the dark card.
    /// </summary>
    public static NavigationGroup Navigation(GameObject dialog, Button first) => UiParts.Navigation(dialog, first, text);

    /// <summary>A row of equal buttons along the bottom of <paramref name="parent"/>, <paramref name="height"/> high.</summary>
    public RectTransform ButtonRow(string name, RectTransform parent, float height, float bottom = 0f)
    {
        RectTransform row = Node(name, parent);
        Place(row, 0, 0, 1, 0, 0, bottom, 0, -(bottom + height));
        var layout = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 14;
        layout.childForceExpandWidth = true;
        layout.childForceExpandHeight = true;
        return row;
    }
}
