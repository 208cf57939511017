/*
 * Turns a component type and a member name into compiled get and set delegates, so the animation
 * blend reaches live objects without reflection on each frame. Find is the way in: it answers from
 * a shared cache, and on a miss Create resolves the member, picks the accessor class by value type
 * and compiles both delegates. AnimationTargets.Bind then maps the curve's letter through
 * ChannelIndex, and Apply later calls Read and Write. An accessor holds no component; the target
 * is passed to each call.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using CityCab.Engine.Rendering;

namespace CityCab.Engine.Animations;

/// <summary>
/// Reads and writes one animatable member (a public read-write property or a public field of
/// type float, Vector2, Vector3, Vector4 or Color) of a component type, with the value widened
/// to a Vector4 of channels. Accessors are compiled once per (type, member), shared by every
/// host, and cost one delegate call per read or write without allocating.
/// </summary>
internal abstract class MemberAccessor
{
    /// <summary>
    /// DeclaredOnly limits each lookup to one class, which leaves the order of the walk up the
    /// bases to FindMember.
    /// </summary>
    private const BindingFlags DeclaredPublic = BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Failures are kept too, so a bad name is reflected on once and its reason repeated. Racing
    /// threads may both run Create, but GetOrAdd hands all of them the one stored result;
    /// AnimationTargets.SlotOf relies on that when it compares accessors by reference.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), (MemberAccessor? accessor, string? problem)> _cache = new();

    /// <summary>How many channels the value has (1 for a float).</summary>
    public abstract int channelCount { get; }

    /// <summary>
    /// The target must be an instance of the type given to Find, or the cast in the compiled
    /// delegate throws. Channels the member lacks come back as 0.
    /// </summary>
    public abstract Vector4 Read(object target);

    /// <summary>
    /// Replaces the whole member, so the caller must supply undriven channels as well; Apply fills
    /// them from Read.
    /// </summary>
    public abstract void Write(object target, Vector4 value);

    /// <summary>The index of a channel letter ('\0' for a float), or -1 when the value has no such channel.</summary>
    public abstract int ChannelIndex(char channel);

    /// <summary>The accessor of <paramref name="member"/> on <paramref name="owner"/>, or null with the reason.</summary>
    public static MemberAccessor? Find(Type owner, string member, out string? problem)
    {
        (MemberAccessor? accessor, string? why) = _cache.GetOrAdd((owner, member), static key => Create(key.Item1, key.Item2));
        problem = why;
        return accessor;
    }

    private static (MemberAccessor?, string?) Create(Type owner, string name)
    {
        MemberInfo? member = FindMember(owner, name);
        if (member is null)
        {
            return (null, $"{owner.Name} has no public read-write property or field '{name}'");
        }
        // The cast holds because FindMember returns only properties and fields.
        Type valueType = member is PropertyInfo p ? p.PropertyType : ((FieldInfo)member).FieldType;
        if (valueType == typeof(float))
        {
            var (get, set) = Compile<float>(owner, member);
            return (new FloatAccessor(get, set), null);
        }
        if (valueType == typeof(Vector2))
        {
            var (get, set) = Compile<Vector2>(owner, member);
            return (new Vector2Accessor(get, set), null);
        }
        if (valueType == typeof(Vector3))
        {
            var (get, set) = Compile<Vector3>(owner, member);
            return (new Vector3Accessor(get, set), null);
        }
        if (valueType == typeof(Vector4))
        {
            var (get, set) = Compile<Vector4>(owner, member);
            return (new Vector4Accessor(get, set), null);
        }
        if (valueType == typeof(Color))
        {
            var (get, set) = Compile<Color>(owner, member);
            return (new ColorAccessor(get, set), null);
        }
        // The type comparisons are exact, so an int, double or nullable float member ends here
        // with a reason for the log.
        return (null, $"{owner.Name}.{name} is a {valueType.Name}; curves drive float, Vector2, Vector3, Vector4 and Color members");
    }

    /// <summary>
    /// Returning null inside the loop ends the search on purpose: an unusable member still hides a
    /// base member of the same name, which must not be driven in its place.
    /// </summary>
    private static MemberInfo? FindMember(Type owner, string name)
    {
        // Most derived first, so a member hidden with 'new' resolves to the one callers see.
        for (Type? t = owner; t is not null && t != typeof(object); t = t.BaseType)
        {
            PropertyInfo? property = t.GetProperty(name, DeclaredPublic);
            if (property is not null)
            {
                if (property.GetIndexParameters().Length > 0)
                {
                    return null;
                }
                if (property.CanRead && property.SetMethod is { IsPublic: true })
                {
                    return property;
                }
                // An override of one accessor declares only that one here; the pair lives on a base.
                MethodInfo? declared = property.GetMethod ?? property.SetMethod;
                // GetBaseDefinition leads to another class only for an override. A get-only
                // override of a read-write property therefore continues to the base, while a newly
                // declared get-only property is refused. Driving the base property still runs the
                // override, since its accessors are virtual.
                if (declared is null || declared.GetBaseDefinition().DeclaringType == declared.DeclaringType)
                {
                    return null;
                }
                continue;
            }
            FieldInfo? field = t.GetField(name, DeclaredPublic);
            if (field is not null)
            {
                // A readonly field cannot be assigned by the compiled setter, so it counts as not
                // found.
                return field.IsInitOnly ? null : field;
            }
        }
        return null;
    }

    private static (Func<object, T> get, Action<object, T> set) Compile<T>(Type owner, MemberInfo member)
    {
        ParameterExpression target = Expression.Parameter(typeof(object), "target");
        ParameterExpression value = Expression.Parameter(typeof(T), "value");
        // Delegates take object so that one signature serves every component type; the cast to the
        // owner happens inside.
        UnaryExpression typed = Expression.Convert(target, owner);
        MemberExpression access = member is PropertyInfo p ? Expression.Property(typed, p) : Expression.Field(typed, (FieldInfo)member);
        var get = Expression.Lambda<Func<object, T>>(access, target).Compile();
        var set = Expression.Lambda<Action<object, T>>(Expression.Assign(access, value), target, value).Compile();
        return (get, set);
    }

    private static int VectorChannel(char channel, int count)
    {
        int index = channel switch
        {
            'x' => 0,
            'y' => 1,
            'z' => 2,
            'w' => 3,
            _ => -1,
        };
        // For a Vector2, 'z' gives 2, which is not below 2, so the answer is -1; an unknown letter
        // is already -1 and passes through.
        return index < count ? index : -1;
    }

    private sealed class FloatAccessor(Func<object, float> get, Action<object, float> set) : MemberAccessor
    {
        public override int channelCount => 1;
        public override Vector4 Read(object target) => new(get(target), 0f, 0f, 0f);
        public override void Write(object target, Vector4 value) => set(target, value.X);
        /// <summary>
        /// "fillAmount" parses to '\0' and binds to channel 0, while "fillAmount.x" gets -1 and
        /// Bind skips that curve.
        /// </summary>
        public override int ChannelIndex(char channel) => channel == '\0' ? 0 : -1;
    }

    private sealed class Vector2Accessor(Func<object, Vector2> get, Action<object, Vector2> set) : MemberAccessor
    {
        public override int channelCount => 2;
        public override Vector4 Read(object target)
        {
            Vector2 v = get(target);
            return new Vector4(v.X, v.Y, 0f, 0f);
        }
        public override void Write(object target, Vector4 value) => set(target, new Vector2(value.X, value.Y));
        public override int ChannelIndex(char channel) => VectorChannel(channel, 2);
    }

    private sealed class Vector3Accessor(Func<object, Vector3> get, Action<object, Vector3> set) : MemberAccessor
    {
        public override int channelCount => 3;
        public override Vector4 Read(object target) => new(get(target), 0f);
        public override void Write(object target, Vector4 value) => set(target, new Vector3(value.X, value.Y, value.Z));
        public override int ChannelIndex(char channel) => VectorChannel(channel, 3);
    }

    private sealed class Vector4Accessor(Func<object, Vector4> get, Action<object, Vector4> set) : MemberAccessor
    {
        public override int channelCount => 4;
        public override Vector4 Read(object target) => get(target);
        public override void Write(object target, Vector4 value) => set(target, value);
        public override int ChannelIndex(char channel) => VectorChannel(channel, 4);
    }

    private sealed class ColorAccessor(Func<object, Color> get, Action<object, Color> set) : MemberAccessor
    {
        public override int channelCount => 4;
        public override Vector4 Read(object target) => get(target).ToVector4();
        public override void Write(object target, Vector4 value) => set(target, new Color(value.X, value.Y, value.Z, value.W));
        /// <summary>
        /// Colours answer only to r, g, b and a, in the order Read and Write use; 'x' on a colour
        /// is refused, as 'r' is on a vector.
        /// </summary>
        public override int ChannelIndex(char channel) => channel switch
        {
            'r' => 0,
            'g' => 1,
            'b' => 2,
            'a' => 3,
            _ => -1,
        };
    }
}
