using CityCab.Engine.Core;

namespace CityCab.Engine.Animations;

/// <summary>
/// One curve of a clip and what it drives: the object at <see cref="path"/> below the animated
/// object ("" for the object itself, "Panel/Child" for a descendant by names), its first
/// component of <see cref="type"/> (or of a type named <see cref="typeName"/>, matching the
/// component's class or any base class by simple or full name), and one float of a member of
/// that component given by <see cref="propertyName"/>: "member.channel" for a vector
/// (x, y, z, w) or colour (r, g, b, a) member, or "member" for a float. Unity-style serialized
/// names ("m_LocalPosition.x", "m_Color.a") are accepted and mean the same members.
/// Immutable.
/// </summary>
public sealed class CurveBinding
{
    internal CurveBinding(string path, Type? type, string typeName, string propertyName, string memberName, char channel, AnimationCurve curve)
    {
        this.path = path;
        this.type = type;
        this.typeName = typeName;
        this.propertyName = propertyName;
        this.memberName = memberName;
        this.channel = channel;
        this.curve = curve;
    }

    /// <summary>Names of the objects from the animated object down to the target, separated by '/'; "" for the animated object.</summary>
    public string path { get; }

    /// <summary>The component type, when the curve was bound by type; null when bound by name.</summary>
    public Type? type { get; }

    /// <summary>The component type's name (the simple name when bound by type).</summary>
    public string typeName { get; }

    /// <summary>The property path as given ("localPosition.x", "color.a", "fillAmount").</summary>
    public string propertyName { get; }

    /// <summary>The curve.</summary>
    public AnimationCurve curve { get; }

    /// <summary>The member of the component (a property or field).</summary>
    internal string memberName { get; }

    /// <summary>The channel letter, or '\0' for a float member.</summary>
    internal char channel { get; }

    internal bool SameTarget(string otherPath, Type? otherType, string otherTypeName, string otherMember, char otherChannel) =>
        path == otherPath && memberName == otherMember && channel == otherChannel &&
        (type is not null && otherType is not null ? type == otherType : typeName == otherTypeName);

    /// <summary>True when <paramref name="component"/> is what this curve targets by type.</summary>
    internal bool Matches(Component component)
    {
        if (type is not null)
        {
            return type.IsInstanceOfType(component);
        }
        for (Type? t = component.GetType(); t is not null && t != typeof(object); t = t.BaseType)
        {
            if (t.Name == typeName || t.FullName == typeName)
            {
                return true;
            }
        }
        return false;
    }

    public override string ToString() => $"{(path.Length == 0 ? "." : path)} {typeName}.{propertyName}";
}
