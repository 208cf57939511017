namespace CityCab.Engine.UI.Adaptive;

/// <summary>
/// Keeps the settings of an image (the <see cref="Image"/> on the same object) per screen class:
/// see <see cref="Switcher"/> for when it records and applies.
/// </summary>
public sealed class ImageSwitcher : ComponentSwitcher<ImageState, Image>
{
    /// <summary>The stored states, one per screen class seen.</summary>
    internal readonly List<ImageState> imageStates = [];

    /// <summary>The driven component, looked up the first time it is needed; not stored.</summary>
    internal Image? image;

    private protected override List<ImageState> StateList => imageStates;

    private protected override Image Driven => image ??= Require<Image>();

    private protected override void Record(ImageState s, Image c)
    {
        s.SourceImage = c.sprite;
        s.Color = c.color;
        s.Material = c.material;
        s.RaycastTarget = c.raycastTarget;
    }

    private protected override void Apply(ImageState s, Image c)
    {
        c.sprite = s.SourceImage;
        c.color = s.Color;
        c.material = s.Material;
        c.raycastTarget = s.RaycastTarget;
    }

    private protected override ImageState NewState(string id) => new(id);

    private protected override void CopyState(ImageState from, ImageState to) => to.CopyFrom(from);
}
