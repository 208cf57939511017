namespace CityCab.Engine.UI.Adaptive;

/// <summary>The settings of a content-size fitter for one screen class, in the order they are recorded and applied.</summary>
public sealed class ContentSizeFitterState(string id) : StateData(id)
{
    public int HorizontalFit { get; set; }
    public int VerticalFit { get; set; }

    /// <summary>Copies every setting and the clean flag from <paramref name="from"/>; own objects (padding) stay own.</summary>
    internal void CopyFrom(ContentSizeFitterState from)
    {
        HorizontalFit = from.HorizontalFit;
        VerticalFit = from.VerticalFit;
        Clean = from.Clean;
    }
}
