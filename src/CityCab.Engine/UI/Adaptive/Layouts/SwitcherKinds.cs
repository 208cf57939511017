namespace CityCab.Engine.UI.Adaptive.Layouts;

/// <summary>
/// The switcher kinds a layout file may name, by class name. A file can only create these: a
/// name from a file never reaches a type lookup of its own.
/// </summary>
public static class SwitcherKinds
{
    private static readonly Dictionary<string, Type> _byName = new[]
    {
        typeof(RectTransformSwitcher), typeof(RectTransformParentSwitcher), typeof(TransformSwitcher), typeof(TransformParentSwitcher),
        typeof(TextSwitcher), typeof(ImageSwitcher), typeof(HorizontalLayoutGroupSwitcher), typeof(VerticalLayoutGroupSwitcher),
        typeof(GridLayoutGroupSwitcher), typeof(LayoutElementSwitcher), typeof(ScrollRectSwitcher), typeof(CanvasScalerSwitcher),
        typeof(AspectRatioFitterSwitcher), typeof(ContentSizeFitterSwitcher),
    }.ToDictionary(t => t.Name, StringComparer.Ordinal);

    /// <summary>Every kind, in a fixed order (the editor's menu).</summary>
    public static IReadOnlyCollection<Type> all => _byName.Values;

    /// <summary>The kind of that class name, or null.</summary>
    public static Type? Find(string name) => _byName.GetValueOrDefault(name);
}
