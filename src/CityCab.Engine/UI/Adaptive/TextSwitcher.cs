using CityCab.Engine.Text;

namespace CityCab.Engine.UI.Adaptive;

/// <summary>
/// Keeps the settings of a text label (the <see cref="Text"/> on the same object) per screen class:
/// see <see cref="Switcher"/> for when it records and applies.
/// </summary>
public sealed class TextSwitcher : Switcher
{
    /// <summary>The stored states, one per screen class seen.</summary>
    internal readonly List<TextState> textStates = [];

    /// <summary>The driven component, looked up the first time it is needed; not stored.</summary>
    internal Text? text;

    protected internal override IReadOnlyList<StateData> States => textStates;

    public override void Write()
    {
        TextState s = textStates[GetStateIndex(currentStateId)];
        Text c = text ??= Require<Text>();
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
        s.Clean = false;
    }

    public override void Use()
    {
        TextState s = textStates[GetStateIndex(currentStateId)];
        if (s.Clean)
        {
            return;
        }
        Text c = text ??= Require<Text>();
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

    public override void AddState(string name) => textStates.Add(new TextState(name));

    public override void CopyStateData(string fromId, string toId)
    {
        text ??= Require<Text>();
        TextState from = textStates[GetStateIndex(fromId)];
        textStates[GetStateIndex(toId)].CopyFrom(from);
    }
}
