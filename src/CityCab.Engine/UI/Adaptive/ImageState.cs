using CityCab.Engine.Rendering;

namespace CityCab.Engine.UI.Adaptive;

/// <summary>The settings of an image for one screen class, in the order they are recorded and applied.</summary>
public sealed class ImageState(string id) : StateData(id)
{
    public Sprite? SourceImage { get; set; }
    public Color Color { get; set; }
    public Material? Material { get; set; }
    public bool RaycastTarget { get; set; }

    /// <summary>Copies every setting and the clean flag from <paramref name="from"/>; own objects (padding) stay own.</summary>
    internal void CopyFrom(ImageState from)
    {
        SourceImage = from.SourceImage;
        Color = from.Color;
        Material = from.Material;
        RaycastTarget = from.RaycastTarget;
        Clean = from.Clean;
    }
}
