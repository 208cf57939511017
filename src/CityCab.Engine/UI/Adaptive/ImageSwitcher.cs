namespace CityCab.Engine.UI.Adaptive;

/// <summary>
/// Keeps the settings of an image (the <see cref="Image"/> on the same object) per screen class:
/// see <see cref="Switcher"/> for when it records and applies.
/// </summary>
public sealed class ImageSwitcher : Switcher
{
    /// <summary>The stored states, one per screen class seen.</summary>
    internal readonly List<ImageState> imageStates = [];

    /// <summary>The driven component, looked up the first time it is needed; not stored.</summary>
    internal Image? image;

    protected internal override IReadOnlyList<StateData> States => imageStates;

    public override void Write()
    {
        ImageState s = imageStates[GetStateIndex(currentStateId)];
        Image c = image ??= Require<Image>();
        s.SourceImage = c.sprite;
        s.Color = c.color;
        s.Material = c.material;
        s.RaycastTarget = c.raycastTarget;
        s.Clean = false;
    }

    public override void Use()
    {
        ImageState s = imageStates[GetStateIndex(currentStateId)];
        if (s.Clean)
        {
            return;
        }
        Image c = image ??= Require<Image>();
        c.sprite = s.SourceImage;
        c.color = s.Color;
        c.material = s.Material;
        c.raycastTarget = s.RaycastTarget;
    }

    public override void AddState(string name) => imageStates.Add(new ImageState(name));

    public override void CopyStateData(string fromId, string toId)
    {
        image ??= Require<Image>();
        ImageState from = imageStates[GetStateIndex(fromId)];
        imageStates[GetStateIndex(toId)].CopyFrom(from);
    }
}
