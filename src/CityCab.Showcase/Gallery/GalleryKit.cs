/*
 * Wraps the shared UiParts builders with the gallery's colours, sprites and text sizes. Node,
 * Panel and Label are the base, and Card and Button are put together from them, with Place setting
 * the boxes and FitDown the text limits. An instance holds the engine host and its sprites, so one
 * kit can serve many elements without drawing the sprites again.
 */
using CityCab.Engine.Core;
using CityCab.Engine.Hosting;
using CityCab.Engine.Rendering;
using CityCab.Engine.Text;
using CityCab.Engine.UI;
using CityCab.Game.Content.Ui;

namespace CityCab.Showcase.Gallery;

/// <summary>Small builders for the gallery's elements, so the scene reads as a list of what it shows.</summary>
internal sealed class GalleryKit(EngineHost engineHost)
{
    public static readonly Color cardColor = Color.FromBytes(44, 50, 68);
    public static readonly Color insetColor = Color.FromBytes(30, 34, 48);
    public static readonly Color accent = Color.FromBytes(250, 196, 30);
    public static readonly Color textColor = Color.FromBytes(232, 234, 240);
    public static readonly Color mutedText = Color.FromBytes(150, 158, 176);
    public static readonly Color blue = Color.FromBytes(70, 140, 230);
    public static readonly Color green = Color.FromBytes(70, 180, 110);
    public static readonly Color red = Color.FromBytes(220, 80, 70);

    /// <summary>
    /// The initialiser runs once per kit, so panels made by the same kit share this sprite.
    /// </summary>
    public Sprite panel { get; } = UiSprites.RoundedPanel(14);
    public Sprite smallPanel { get; } = UiSprites.RoundedPanel(6);
    public Sprite disc { get; } = UiSprites.Disc();

    public RectTransform Node(string name, Transform? parent) => UiObject.Create(engineHost, name, parent);

    /// <inheritdoc cref="UiParts.Place"/>
    public static RectTransform Place(RectTransform rt, float minX, float minY, float maxX, float maxY,
        float left = 0f, float bottom = 0f, float right = 0f, float top = 0f) =>
        UiParts.Place(rt, minX, minY, maxX, maxY, left, bottom, right, top);

    /// <summary>
    /// Without a sprite the panel gets the large rounded one; Button passes the small one instead.
    /// </summary>
    public Image Panel(string name, Transform parent, Color color, Sprite? sprite = null) =>
        UiParts.Panel(engineHost, name, parent, color, sprite ?? panel);

    /// <summary>
    /// The colour is nullable because a static readonly colour can't be a default argument; null
    /// means textColor.
    /// </summary>
    public Text Label(string name, Transform parent, string text, int size = 15, TextAnchor alignment = TextAnchor.MiddleLeft, Color? color = null) =>
        UiParts.Label(engineHost, name, parent, text, size, alignment, color ?? textColor);

    /// <summary>A card: a rounded panel with a title along its top and a body area below it, returned.</summary>
    public RectTransform Card(Transform parent, string title, out RectTransform body)
    {
        Image card = Panel(title, parent, cardColor);
        RectTransform rt = card.rectTransform;
        Text heading = Label("Title", rt, title, 16, TextAnchor.MiddleLeft, accent);
        heading.fontStyle = FontStyle.Bold;
        // Has to follow the choice of font size, which FitDown reads as the upper limit.
        FitDown(heading, 11);
        // Both vertical anchors are 1, so the box hangs from the card's top edge: it starts 8
        // below it and ends 34 below it, 26 high.
        Place(heading.rectTransform, 0, 1, 1, 1, 14, -34, 14, 8);
        body = Node("Body", rt);
        // Fills the card with a margin of 12, but 40 at the top, which leaves 6 under the title.
        Place(body, 0, 0, 1, 1, 12, 12, 12, 40);
        // The return value is the card itself, for placing it; content belongs in body.
        return rt;
    }

    /// <summary>Lets a label shrink (down to <paramref name="minimum"/>) rather than wrap when its box gets narrow.</summary>
    public static void FitDown(Text label, int minimum)
    {
        label.resizeTextForBestFit = true;
        // The current size becomes the maximum, so text can shrink but not grow past its design
        // size. A font size set later would not move this limit.
        label.resizeTextMaxSize = label.fontSize;
        label.resizeTextMinSize = minimum;
    }

    /// <summary>A rounded button with a centred caption.</summary>
    public Button Button(string name, Transform parent, string caption, Color color)
    {
        // The background carries the button's name and is the caption's parent, so moving or
        // resizing it takes the caption along.
        Image background = Panel(name, parent, color, smallPanel);
        Button button = UiParts.Button(background);
        Text label = Label("Caption", background.rectTransform, caption, 15, TextAnchor.MiddleCenter);
        label.fontStyle = FontStyle.Bold;
        FitDown(label, 9);
        Place(label.rectTransform, 0, 0, 1, 1, 4, 2, 4, 2);
        return button;
    }
}
