/*
 * Holds one screen class's copy of a text label's settings, which TextSwitcher fills in Record and
 * writes back to the label in Apply. A setting added here must also be added to both of those and
 * to CopyFrom, or it is lost on a switch or a change of states set.
 */
using CityCab.Engine.Rendering;
using CityCab.Engine.Text;

namespace CityCab.Engine.UI.Adaptive;

/// <summary>The settings of a text label for one screen class, in the order they are recorded and applied.</summary>
public sealed class TextState(string id) : StateData(id)
{
    public string Text { get; set; } = "";
    public Font? Font { get; set; }
    /// <summary>
    /// Kept as the enum's number; TextSwitcher casts it both ways without a range check, as it does
    /// Alignment and both overflow modes.
    /// </summary>
    public int FontStyle { get; set; }
    public int FontSize { get; set; }
    public float LineSpacing { get; set; }
    public bool SupportRichText { get; set; }
    public int Alignment { get; set; }
    public bool AlignByGeometry { get; set; }
    public int HorizontalOverflow { get; set; }
    public int VerticalOverflow { get; set; }
    public bool ResizeTextForBestFit { get; set; }
    public int ResizeTextMaxSize { get; set; }
    public int ResizeTextMinSize { get; set; }
    public Color Color { get; set; }
    public Material? Material { get; set; }
    public bool RaycastTarget { get; set; }

    /// <summary>Copies every setting and the clean flag from <paramref name="from"/>; own objects (padding) stay own.</summary>
    internal void CopyFrom(TextState from)
    {
        Text = from.Text;
        Font = from.Font;
        FontStyle = from.FontStyle;
        FontSize = from.FontSize;
        LineSpacing = from.LineSpacing;
        SupportRichText = from.SupportRichText;
        Alignment = from.Alignment;
        AlignByGeometry = from.AlignByGeometry;
        HorizontalOverflow = from.HorizontalOverflow;
        VerticalOverflow = from.VerticalOverflow;
        ResizeTextForBestFit = from.ResizeTextForBestFit;
        ResizeTextMaxSize = from.ResizeTextMaxSize;
        ResizeTextMinSize = from.ResizeTextMinSize;
        Color = from.Color;
        Material = from.Material;
        RaycastTarget = from.RaycastTarget;
        // A clean source makes even a written target clean again, so the copied values wait for
        // the next write before they can be applied.
        Clean = from.Clean;
    }
}
