using System.Numerics;
using CityCab.Engine.Core;
using CityCab.Engine.Hosting;
using CityCab.Engine.Rendering;
using CityCab.Engine.Text;
using CityCab.Engine.UI;

namespace CityCab.Game.Content.Ui;

/// <summary>
/// The builders every screen of the game shares: placing a rectangle by anchors, a sliced panel, a
/// plain label, a tinted button background and keyboard and pad navigation of a panel's buttons.
/// The screens' kits add their own colours and sizes on top. Build time only.
/// </summary>
public static class UiParts
{
    /// <summary>Places a rectangle by anchors (fractions of the parent) and inset offsets (left, bottom, right, top).</summary>
    public static RectTransform Place(RectTransform rt, float minX, float minY, float maxX, float maxY,
        float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        ArgumentNullException.ThrowIfNull(rt);
        rt.anchorMin = new Vector2(minX, minY);
        rt.anchorMax = new Vector2(maxX, maxY);
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.offsetMin = new Vector2(left, bottom);
        rt.offsetMax = new Vector2(-right, -top);
        return rt;
    }

    /// <summary>A sliced, untappable panel image of <paramref name="color"/> under <paramref name="parent"/>.</summary>
    public static Image Panel(EngineHost host, string name, Transform parent, Color color, Sprite sprite)
    {
        RectTransform rt = UiObject.Create(host, name, parent);
        var image = rt.gameObject.AddComponent<Image>();
        image.sprite = sprite;
        image.type = Image.Type.Sliced;
        image.color = color;
        image.raycastTarget = false;
        return image;
    }

    /// <summary>An untappable label.</summary>
    public static Text Label(EngineHost host, string name, Transform parent, string value, int size, TextAnchor alignment, Color color)
    {
        RectTransform rt = UiObject.Create(host, name, parent);
        var label = rt.gameObject.AddComponent<Text>();
        label.text = value;
        label.fontSize = size;
        label.alignment = alignment;
        label.color = color;
        label.raycastTarget = false;
        return label;
    }

    /// <summary>
    /// An untappable label, bold when asked, that shrinks (to half its size at the least) rather
    /// than wrap or clip when a narrow window squeezes its box.
    /// </summary>
    public static Text FittedLabel(EngineHost host, string name, Transform parent, string value, int size, TextAnchor alignment, Color color, bool bold)
    {
        Text label = Label(host, name, parent, value, size, alignment, color);
        if (bold)
        {
            label.fontStyle = FontStyle.Bold;
        }
        label.resizeTextForBestFit = true;
        label.resizeTextMaxSize = size;
        label.resizeTextMinSize = Math.Max(8, size / 2);
        return label;
    }

    /// <summary>Makes <paramref name="background"/> a tappable button with the game's tints.</summary>
    public static Button Button(Image background)
    {
        ArgumentNullException.ThrowIfNull(background);
        background.raycastTarget = true;
        var button = background.gameObject.AddComponent<Button>();
        // Tints multiply, so the resting state is a little darker than the hovered one.
        button.normalColor = new Color(0.9f, 0.9f, 0.9f);
        button.highlightedColor = Color.white;
        button.pressedColor = new Color(0.66f, 0.66f, 0.66f);
        button.disabledColor = new Color(0.5f, 0.5f, 0.5f, 0.6f);
        return button;
    }

    /// <summary>
    /// Lets the keyboard and a pad move between the buttons of <paramref name="panel"/> and press them,
    /// starting on <paramref name="first"/>; the selected button is framed in <paramref name="outline"/>.
    /// </summary>
    public static NavigationGroup Navigation(GameObject panel, Button? first, Color outline)
    {
        ArgumentNullException.ThrowIfNull(panel);
        var group = panel.GetComponent<NavigationGroup>() ?? panel.AddComponent<NavigationGroup>();
        group.firstSelected = first;
        group.outlineColor = outline;
        group.outlineWidth = 3f;
        group.outlinePadding = 4f;
        return group;
    }
}
