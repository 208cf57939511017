namespace CityCab.Engine.UI.Adaptive;

/// <summary>The settings of a layout element for one screen class, in the order they are recorded and applied.</summary>
public sealed class LayoutElementState(string id) : StateData(id)
{
    public bool IgnoreLayout { get; set; }
    public float MinWidth { get; set; }
    public float MinHeight { get; set; }
    public float PreferredWidth { get; set; }
    public float PreferredHeight { get; set; }
    public float FlexibleWidth { get; set; }
    public float FlexibleHeight { get; set; }

    /// <summary>Copies every setting and the clean flag from <paramref name="from"/>; own objects (padding) stay own.</summary>
    internal void CopyFrom(LayoutElementState from)
    {
        IgnoreLayout = from.IgnoreLayout;
        MinWidth = from.MinWidth;
        MinHeight = from.MinHeight;
        PreferredWidth = from.PreferredWidth;
        PreferredHeight = from.PreferredHeight;
        FlexibleWidth = from.FlexibleWidth;
        FlexibleHeight = from.FlexibleHeight;
        Clean = from.Clean;
    }
}
