using System.Numerics;
using CityCab.Engine.Core;
using CityCab.Engine.Hosting;
using CityCab.Engine.Rendering;
using CityCab.Engine.UI;

namespace CityCab.Game.Content.Ui;

/// <summary>
/// The builders every screen of the game shares: placing a rectangle by anchors, a sliced panel, a
/// plain label and a tinted button background. The screens' kits add their own colours and sizes
/// on top. Build time only.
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
}
