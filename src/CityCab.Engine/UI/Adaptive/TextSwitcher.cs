using CityCab.Engine.Text;

namespace CityCab.Engine.UI.Adaptive;

/// <summary>
/// Keeps the settings of a text label (the <see cref="Text"/> on the same object) per screen class:
/// see <see cref="Switcher"/> for when it records and applies.
/// </summary>
public sealed class TextSwitcher : ComponentSwitcher<TextState, Text>
{
    /// <summary>The stored states, one per screen class seen.</summary>
    internal readonly List<TextState> textStates = [];

    /// <summary>The driven component, looked up the first time it is needed; not stored.</summary>
    internal Text? text;

    private protected override List<TextState> StateList => textStates;

    private protected override Text Driven => text ??= Require<Text>();

    private protected override void Record(TextState s, Text c)
    {
        s.Text = c.text;
        s.Font = c.font;
        s.FontStyle = (int)c.fontStyle;
        s.FontSize = c.fontSize;
        s.LineSpacing = c.lineSpacing;
        s.SupportRichText = c.supportRichText;
        s.Alignment = (int)c.alignment;
        s.AlignByGeometry = c.alignByGeometry;
        s.HorizontalOverflow = (int)c.horizontalOverflow;
        s.VerticalOverflow = (int)c.verticalOverflow;
        s.ResizeTextForBestFit = c.resizeTextForBestFit;
        s.ResizeTextMaxSize = c.resizeTextMaxSize;
        s.ResizeTextMinSize = c.resizeTextMinSize;
        s.Color = c.color;
        s.Material = c.material;
        s.RaycastTarget = c.raycastTarget;
    }

    private protected override void Apply(TextState s, Text c)
    {
        c.text = s.Text;
        c.font = s.Font;
        c.fontStyle = (FontStyle)s.FontStyle;
        c.fontSize = s.FontSize;
        c.lineSpacing = s.LineSpacing;
        c.supportRichText = s.SupportRichText;
        c.alignment = (TextAnchor)s.Alignment;
        c.alignByGeometry = s.AlignByGeometry;
        c.horizontalOverflow = (HorizontalWrapMode)s.HorizontalOverflow;
        c.verticalOverflow = (VerticalWrapMode)s.VerticalOverflow;
        c.resizeTextForBestFit = s.ResizeTextForBestFit;
        c.resizeTextMaxSize = s.ResizeTextMaxSize;
        c.resizeTextMinSize = s.ResizeTextMinSize;
        c.color = s.Color;
        c.material = s.Material;
        c.raycastTarget = s.RaycastTarget;
    }

    private protected override TextState NewState(string id) => new(id);

    private protected override void CopyState(TextState from, TextState to) => to.CopyFrom(from);
}
