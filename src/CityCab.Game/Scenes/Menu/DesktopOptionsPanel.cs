/*
 * Builds six option rows under a heading, each placed by one running y offset measured down from
 * the card's top-left corner. Build adds the DesktopOptions component first, because every row
 * binds its buttons to methods of it. Stepper and Switch each return the Text that shows the row's
 * value, and Build stores it on the component so the value can be rewritten later.
 */
using CityCab.Engine.Text;
using System.Numerics;
using CityCab.Engine.UI;
using CityCab.Game.FrontEnd;

namespace CityCab.Game.Scenes.Menu;

/// <summary>
/// The settings card's right-hand column: the desktop options, one row each, with the option's
/// value and the buttons that change it, bound to a <see cref="DesktopOptions"/> on the card.
/// Build time only.
/// </summary>
internal static class DesktopOptionsPanel
{
    /// <summary>
    /// Distance from one row's top to the next; captions are 44 high, which leaves 10 units between
    /// rows.
    /// </summary>
    private const float RowHeight = 54f;

    public static DesktopOptions Build(MenuKit kit, RectTransform card, Vector2 at)
    {
        var options = card.gameObject.AddComponent<DesktopOptions>();
        Text heading = kit.Label("Desktop Heading", card, "DESKTOP", 20, TextAnchor.MiddleLeft, MenuKit.yellow, bold: true);
        MenuKit.Pin(heading.rectTransform, new Vector2(0, 1), at, new Vector2(420, 30));
        // The first row starts 44 below the heading's top: with at.Y = -70 the rows stand at -114,
        // -168, -222, -276, -330 and -384.
        float y = at.Y - 44f;
        options.musicLabel = Stepper(kit, card, options, "Music volume", new Vector2(at.X, y), nameof(DesktopOptions.MusicDownClick), nameof(DesktopOptions.MusicUpClick));
        y -= RowHeight;
        options.effectsLabel = Stepper(kit, card, options, "Effects volume", new Vector2(at.X, y), nameof(DesktopOptions.EffectsDownClick), nameof(DesktopOptions.EffectsUpClick));
        y -= RowHeight;
        options.fullscreenLabel = Switch(kit, card, options, "Fullscreen (F11)", new Vector2(at.X, y), nameof(DesktopOptions.FullscreenClick));
        y -= RowHeight;
        options.focusPauseLabel = Switch(kit, card, options, "Pause when the window loses focus", new Vector2(at.X, y), nameof(DesktopOptions.FocusPauseClick));
        y -= RowHeight;
        options.headingUpLabel = Switch(kit, card, options, "Map turns with the taxi", new Vector2(at.X, y), nameof(DesktopOptions.HeadingUpClick));
        y -= RowHeight;
        options.usageDataLabel = Switch(kit, card, options, "Share anonymous usage data", new Vector2(at.X, y), nameof(DesktopOptions.UsageDataClick));
        return options;
    }

    private static Text Caption(MenuKit kit, RectTransform card, string caption, Vector2 at)
    {
        // The caption text also serves as the object's name. Its box ends 250 units in, short of
        // the controls at 262 and 312.
        Text label = kit.Label(caption, card, caption, 18, TextAnchor.MiddleLeft, MenuKit.text);
        MenuKit.Pin(label.rectTransform, new Vector2(0, 1), at, new Vector2(250, 44));
        return label;
    }

    private static Text Stepper(MenuKit kit, RectTransform card, DesktopOptions target, string caption, Vector2 at, string down, string up)
    {
        Caption(kit, card, caption, at);
        var anchor = new Vector2(0, 1);
        // Offsets are canvas units, but the 38 x 36 is a reference size that MenuKit.Button
        // converts, so the two cannot simply be added up.
        MenuKit.Bind(kit.Button(caption + " Down", card, "-", MenuKit.slate, MenuKit.darkSlate, anchor, at + new Vector2(262, -2), new Vector2(38, 36), 26), target, down);
        Text value = kit.Label(caption + " Value", card, "", 20, TextAnchor.MiddleCenter, MenuKit.yellow, bold: true);
        MenuKit.Pin(value.rectTransform, anchor, at + new Vector2(312, 0), new Vector2(76, 44));
        MenuKit.Bind(kit.Button(caption + " Up", card, "+", MenuKit.slate, MenuKit.darkSlate, anchor, at + new Vector2(392, -2), new Vector2(38, 36), 26), target, up);
        return value;
    }

    private static Text Switch(MenuKit kit, RectTransform card, DesktopOptions target, string caption, Vector2 at, string handler)
    {
        Caption(kit, card, caption, at);
        var button = kit.Button(caption + " Switch", card, "OFF", MenuKit.slate, MenuKit.darkSlate, new Vector2(0, 1), at + new Vector2(312, -2),
            new Vector2(100, 36), 20);
        MenuKit.Bind(button, target, handler);
        // The value of a switch is the button's own caption, found by the child name "Caption"
        // that MenuKit.Button gives it; renaming that child would break this lookup.
        return button.transform.Find("Caption")!.gameObject.GetComponent<Text>()!;
    }
}
