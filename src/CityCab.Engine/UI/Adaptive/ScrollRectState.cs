namespace CityCab.Engine.UI.Adaptive;

/// <summary>The settings of a scroll view for one screen class, in the order they are recorded and applied.</summary>
public sealed class ScrollRectState(string id) : StateData(id)
{
    public RectTransform? Content { get; set; }
    public bool Horizontal { get; set; }
    public bool Vertical { get; set; }
    public int MovementType { get; set; }
    public float Elasticity { get; set; }
    public bool Inertia { get; set; }
    public float DecelerationRate { get; set; }
    public float ScrollSensitivity { get; set; }
    public RectTransform? Viewport { get; set; }
    public Scrollbar? HorizontalScrollbar { get; set; }
    public Scrollbar? VerticalScrollbar { get; set; }

    /// <summary>Copies every setting and the clean flag from <paramref name="from"/>; own objects (padding) stay own.</summary>
    internal void CopyFrom(ScrollRectState from)
    {
        Content = from.Content;
        Horizontal = from.Horizontal;
        Vertical = from.Vertical;
        MovementType = from.MovementType;
        Elasticity = from.Elasticity;
        Inertia = from.Inertia;
        DecelerationRate = from.DecelerationRate;
        ScrollSensitivity = from.ScrollSensitivity;
        Viewport = from.Viewport;
        HorizontalScrollbar = from.HorizontalScrollbar;
        VerticalScrollbar = from.VerticalScrollbar;
        Clean = from.Clean;
    }
}
