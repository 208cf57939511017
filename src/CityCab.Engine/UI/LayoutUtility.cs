using CityCab.Engine.Core;

namespace CityCab.Engine.UI;

/// <summary>
/// Reads the layout sizes an element asks for, combining the enabled <see cref="ILayoutElement"/>
/// components on its object (highest priority with an opinion wins; ties take the largest).
/// Valid inside or after a layout pass. Allocates nothing.
/// </summary>
public static class LayoutUtility
{
    private enum Property
    {
        MinWidth,
        PreferredWidth,
        FlexibleWidth,
        MinHeight,
        PreferredHeight,
        FlexibleHeight,
    }

    public static float GetMinWidth(RectTransform rect) => Get(rect, Property.MinWidth, 0f);

    /// <summary>The preferred width, never below the minimum.</summary>
    public static float GetPreferredWidth(RectTransform rect) =>
        MathF.Max(Get(rect, Property.MinWidth, 0f), Get(rect, Property.PreferredWidth, 0f));

    public static float GetFlexibleWidth(RectTransform rect) => Get(rect, Property.FlexibleWidth, 0f);

    public static float GetMinHeight(RectTransform rect) => Get(rect, Property.MinHeight, 0f);

    /// <summary>The preferred height, never below the minimum.</summary>
    public static float GetPreferredHeight(RectTransform rect) =>
        MathF.Max(Get(rect, Property.MinHeight, 0f), Get(rect, Property.PreferredHeight, 0f));

    public static float GetFlexibleHeight(RectTransform rect) => Get(rect, Property.FlexibleHeight, 0f);

    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);

    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);

    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    /// <summary>True when an enabled component on the object takes it out of layout groups.</summary>
    public static bool IgnoresLayout(RectTransform rect)
    {
        IReadOnlyList<Component> components = rect.gameObject.components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is ILayoutIgnorer { ignoreLayout: true } && components[i].enabledInFrame)
            {
                return true;
            }
        }
        return false;
    }

    private static float Get(RectTransform rect, Property property, float fallback)
    {
        float value = fallback;
        int best = int.MinValue;
        IReadOnlyList<Component> components = rect.gameObject.components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not ILayoutElement element || !components[i].enabledInFrame)
            {
                continue;
            }
            float v = property switch
            {
                Property.MinWidth => element.minWidth,
                Property.PreferredWidth => element.preferredWidth,
                Property.FlexibleWidth => element.flexibleWidth,
                Property.MinHeight => element.minHeight,
                Property.PreferredHeight => element.preferredHeight,
                _ => element.flexibleHeight,
            };
            if (v < 0f)
            {
                continue;
            }
            int priority = element.layoutPriority;
            if (priority > best)
            {
                value = v;
                best = priority;
            }
            else if (priority == best && v > value)
            {
                value = v;
            }
        }
        return value;
    }
}
