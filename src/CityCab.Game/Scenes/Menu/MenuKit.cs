using System.Collections.Concurrent;
using System.Numerics;
using CityCab.Engine.Core;
using CityCab.Engine.Hosting;
using CityCab.Engine.Rendering;
using CityCab.Engine.Text;
using CityCab.Engine.UI;
using CityCab.Game.Content.Ui;
using CityCab.Game.FrontEnd;

namespace CityCab.Game.Scenes.Menu;

/// <summary>
/// The menu's look in one place: its colours, the rounded gradient pictures its buttons and cards
/// are drawn with (painted by code, once per size and colour), and builders for labels, cards and
/// buttons. Buttons are raw images (the menu shows and hides them as images), sized by
/// <see cref="BTScale"/> from a 1032 x 600 reference layout. Build time only.
/// </summary>
internal sealed class MenuKit(EngineHost engineHost, RectTransform screen)
{
    public static readonly Color yellow = Color.FromBytes(250, 196, 30);
    public static readonly Color orange = Color.FromBytes(236, 140, 20);
    public static readonly Color green = Color.FromBytes(60, 184, 100);
    public static readonly Color darkGreen = Color.FromBytes(32, 128, 66);
    public static readonly Color blue = Color.FromBytes(70, 136, 230);
    public static readonly Color darkBlue = Color.FromBytes(40, 86, 170);
    public static readonly Color slate = Color.FromBytes(72, 80, 104);
    public static readonly Color darkSlate = Color.FromBytes(44, 50, 68);
    public static readonly Color red = Color.FromBytes(214, 76, 64);
    public static readonly Color darkRed = Color.FromBytes(150, 44, 38);
    public static readonly Color card = Color.FromBytes(30, 35, 52, 240);
    public static readonly Color cardDark = Color.FromBytes(20, 23, 36, 250);
    public static readonly Color ink = Color.FromBytes(22, 24, 32);
    public static readonly Color text = Color.FromBytes(242, 244, 248);
    public static readonly Color muted = Color.FromBytes(168, 176, 196);
    public static readonly Color white = Color.white;
    public static readonly Color paleTop = Color.FromBytes(255, 255, 255);
    public static readonly Color paleBottom = Color.FromBytes(214, 220, 232);

    private static readonly ConcurrentDictionary<(int, int, int, Color, Color, Color), Texture2D> _rounded = new();

    public EngineHost host => engineHost;

    /// <summary>The canvas rectangle buttons scale against.</summary>
    public RectTransform screenRect => screen;

    public RectTransform Node(string name, Transform parent) => UiObject.Create(engineHost, name, parent);

    /// <summary>A container filling its parent.</summary>
    public RectTransform Fill(string name, Transform parent) => UiParts.Place(Node(name, parent), 0, 0, 1, 1);

    /// <summary>A rectangle of a fixed size at one anchor point of its parent, its pivot there too.</summary>
    public static RectTransform Pin(RectTransform rt, Vector2 anchor, Vector2 position, Vector2 size)
    {
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.pivot = anchor;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    public Text Label(string name, Transform parent, string value, int size, TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null, bool bold = false)
        => UiParts.FittedLabel(engineHost, name, parent, value, size, alignment, color ?? text, bold);

    /// <summary>A rounded picture with a vertical gradient and an optional rim, stretched over <paramref name="rt"/>.</summary>
    public RawImage Picture(RectTransform rt, Vector2 size, Color top, Color bottom, Color? rim = null, int radius = 14)
    {
        var image = rt.gameObject.AddComponent<RawImage>();
        image.texture = Rounded((int)MathF.Max(8, size.X), (int)MathF.Max(8, size.Y), radius, top, bottom, rim ?? new Color(0, 0, 0, 0));
        image.raycastTarget = false;
        return image;
    }

    /// <summary>A card: a rounded dark picture pinned at <paramref name="anchor"/>.</summary>
    public RawImage Card(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color? top = null, Color? bottom = null)
    {
        RectTransform rt = Pin(Node(name, parent), anchor, position, size);
        return Picture(rt, size, top ?? card, bottom ?? cardDark, Color.FromBytes(255, 255, 255, 40), 18);
    }

    /// <summary>
    /// A button: a rounded gradient picture with a bold caption (and a smaller second line when
    /// given), pinned in <paramref name="parent"/> and sized by <see cref="BTScale"/> from its
    /// reference size <paramref name="reference"/> (1032 x 600 units).
    /// </summary>
    public RawImage Button(string name, Transform parent, string caption, Color top, Color bottom, Vector2 anchor, Vector2 position,
        Vector2 reference, int fontSize = 24, Color? captionColor = null, string? detail = null)
    {
        Vector2 shown = BTScale.Fit(1280, 720, reference.X, reference.Y);
        RectTransform rt = Pin(Node(name, parent), anchor, position, shown);
        RawImage image = Picture(rt, shown, top, bottom, Color.FromBytes(255, 255, 255, 70));
        image.raycastTarget = true;
        var button = rt.gameObject.AddComponent<Button>();
        button.normalColor = new Color(0.92f, 0.92f, 0.92f);
        button.highlightedColor = Color.white;
        button.pressedColor = new Color(0.7f, 0.7f, 0.7f);
        button.disabledColor = new Color(0.5f, 0.5f, 0.5f, 0.6f);
        var scale = rt.gameObject.AddComponent<BTScale>();
        scale.parentsize = screen;
        scale.realwidth = reference.X;
        scale.realheight = reference.Y;

        Text label = Label("Caption", rt, caption, fontSize, TextAnchor.MiddleCenter, captionColor ?? text, bold: true);
        if (detail is null)
        {
            UiParts.Place(label.rectTransform, 0, 0, 1, 1, 8, 2, 8, 2);
        }
        else
        {
            UiParts.Place(label.rectTransform, 0, 0.42f, 1, 1, 8, 0, 8, 4);
            Text second = Label("Detail", rt, detail, fontSize - 8, TextAnchor.MiddleCenter, captionColor ?? text);
            UiParts.Place(second.rectTransform, 0, 0, 1, 0.46f, 8, 6, 8, 0);
        }
        return image;
    }

    /// <summary>Binds a button's tap to a handler of <paramref name="target"/>.</summary>
    public static Button Bind(RawImage image, Component target, string handler)
    {
        Button button = image.GetComponent<Button>()!;
        button.onClick.AddPersistentListener(target, handler);
        return button;
    }

    /// <summary>Binds a button's tap to a handler of <paramref name="target"/> that takes a number.</summary>
    public static Button Bind(RawImage image, Component target, string handler, int argument)
    {
        Button button = image.GetComponent<Button>()!;
        button.onClick.AddPersistentListener(target, handler, argument);
        return button;
    }

    /// <summary>Binds a button's tap to a handler of <paramref name="target"/> that takes a text.</summary>
    public static Button Bind(RawImage image, Component target, string handler, string argument)
    {
        Button button = image.GetComponent<Button>()!;
        button.onClick.AddPersistentListener(target, handler, argument);
        return button;
    }

    /// <summary>Makes <paramref name="panel"/>'s buttons reachable by keys and pad, starting on <paramref name="first"/>.</summary>
    public static NavigationGroup Navigation(GameObject panel, Button? first) => UiParts.Navigation(panel, first, yellow);

    /// <summary>A rounded rectangle picture, anti-aliased, with a vertical gradient and a rim; shared per size and colours.</summary>
    public static Texture2D Rounded(int width, int height, int radius, Color top, Color bottom, Color rim) =>
        _rounded.GetOrAdd((width, height, radius, top, bottom, rim), static key => PaintRounded(key.Item1, key.Item2, key.Item3, key.Item4, key.Item5, key.Item6));

    private static Texture2D PaintRounded(int width, int height, int radius, Color top, Color bottom, Color rim)
    {
        var texture = new Texture2D(width, height, "Rounded");
        Span<byte> px = texture.pixels;
        float r = Math.Min(radius, Math.Min(width, height) * 0.5f);
        for (int y = 0; y < height; y++)
        {
            float t = height <= 1 ? 0f : y / (float)(height - 1);
            var fill = new Color(top.r + ((bottom.r - top.r) * t), top.g + ((bottom.g - top.g) * t), top.b + ((bottom.b - top.b) * t), top.a + ((bottom.a - top.a) * t));
            for (int x = 0; x < width; x++)
            {
                float cx = Math.Clamp(x + 0.5f, r, width - r);
                float cy = Math.Clamp(y + 0.5f, r, height - r);
                float dx = x + 0.5f - cx;
                float dy = y + 0.5f - cy;
                float d = MathF.Sqrt((dx * dx) + (dy * dy));
                float coverage = Math.Clamp(r - d + 0.5f, 0f, 1f);
                // The rim: a two-pixel line just inside the edge.
                float edgeDistance = Math.Min(Math.Min(x + 0.5f, width - x - 0.5f), Math.Min(y + 0.5f, height - y - 0.5f));
                float inner = d > 0f ? r - d : edgeDistance;
                Color c = inner < 2.5f && rim.a > 0f ? Blend(fill, rim) : fill;
                var (br, bg, bb, ba) = (c with { a = c.a * coverage }).ToBytes();
                int i = ((y * width) + x) * 4;
                px[i] = br;
                px[i + 1] = bg;
                px[i + 2] = bb;
                px[i + 3] = ba;
            }
        }
        texture.Apply();
        return texture;
    }

    private static Color Blend(Color under, Color over) =>
        new(under.r + ((over.r - under.r) * over.a), under.g + ((over.g - under.g) * over.a), under.b + ((over.b - under.b) * over.a), Math.Max(under.a, over.a));
}
