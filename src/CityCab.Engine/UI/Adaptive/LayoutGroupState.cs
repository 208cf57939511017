namespace CityCab.Engine.UI.Adaptive;

/// <summary>The settings of a horizontal or vertical layout group for one screen class, in the order they are recorded and applied.</summary>
public sealed class LayoutGroupState(string id) : StateData(id)
{
    public RectOffset Padding { get; set; } = new();
    public float Spacing { get; set; }
    public int ChildAlignment { get; set; }
    public bool ChildControlWidth { get; set; }
    public bool ChildControlHeight { get; set; }
    public bool ChildForceExpandWidth { get; set; } = true;
    public bool ChildForceExpandHeight { get; set; } = true;

    /// <summary>Copies every setting and the clean flag from <paramref name="from"/>; own objects (padding) stay own.</summary>
    internal void CopyFrom(LayoutGroupState from)
    {
        Padding.CopyFrom(from.Padding);
        Spacing = from.Spacing;
        ChildAlignment = from.ChildAlignment;
        ChildControlWidth = from.ChildControlWidth;
        ChildControlHeight = from.ChildControlHeight;
        ChildForceExpandWidth = from.ChildForceExpandWidth;
        ChildForceExpandHeight = from.ChildForceExpandHeight;
        Clean = from.Clean;
    }
}
