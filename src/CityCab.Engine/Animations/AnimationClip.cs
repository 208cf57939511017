using CityCab.Engine.Core;

namespace CityCab.Engine.Animations;

/// <summary>
/// A named set of curves, each driving one float of a component in the animated object's
/// hierarchy (see <see cref="CurveBinding"/>). A clip is an asset: every <see cref="Animation"/>
/// that holds it, and every copy made by Instantiate, shares the one instance, while each binds
/// it to its own objects. Build clips when a scene is built; editing a clip that is playing
/// makes its players bind it again on their next frame. Main thread only.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<CurveBinding> _curves = [];

    public AnimationClip()
    {
    }

    public AnimationClip(string name) => this.name = name ?? throw new ArgumentNullException(nameof(name));

    /// <summary>The clip's name; <see cref="Animation.AddClip(AnimationClip)"/> files it under this name.</summary>
    public string name { get; set; } = "";

    /// <summary>What playing states do at the clip's end; <see cref="WrapMode.Default"/> plays it once.</summary>
    public WrapMode wrapMode { get; set; }

    /// <summary>Seconds from 0 to the last key of any curve. O(curves), no allocation.</summary>
    public float length
    {
        get
        {
            float end = 0f;
            for (int i = 0; i < _curves.Count; i++)
            {
                end = MathF.Max(end, _curves[i].curve.lastKeyTime);
            }
            return end;
        }
    }

    /// <summary>The curves, in the order they were set.</summary>
    public IReadOnlyList<CurveBinding> curves => _curves;

    /// <summary>True when the clip has no curves.</summary>
    public bool empty => _curves.Count == 0;

    /// <summary>Changes whenever the set of curves changes; players rebind when it does.</summary>
    internal int version { get; private set; }

    /// <summary>
    /// Sets the curve that drives <paramref name="propertyName"/> of the first component of
    /// <paramref name="type"/> (or a subclass) on the object at <paramref name="relativePath"/>.
    /// Replaces a curve with the same target; a null curve removes it.
    /// Throws when the type is not a component or has no animatable member of that name and channel.
    /// </summary>
    public void SetCurve(string relativePath, Type type, string propertyName, AnimationCurve? curve)
    {
        ArgumentNullException.ThrowIfNull(relativePath);
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type))
        {
            throw new ArgumentException($"{type.Name} is not a component type", nameof(type));
        }
        (string member, char channel) = PropertyPath.Parse(propertyName);
        MemberAccessor accessor = MemberAccessor.Find(type, member, out string? problem)
            ?? throw new ArgumentException(problem, nameof(propertyName));
        if (accessor.ChannelIndex(channel) < 0)
        {
            throw new ArgumentException($"{type.Name}.{member} has no channel '{propertyName}'", nameof(propertyName));
        }
        Put(relativePath, type, type.Name, propertyName, member, channel, curve);
    }

    /// <summary>
    /// As <see cref="SetCurve(string, Type, string, AnimationCurve)"/>, with the component type
    /// given by its simple or full name (a base class name matches its subclasses). The member is
    /// looked up when the clip is first bound; a target that cannot be found then is skipped
    /// with a warning in the log.
    /// </summary>
    public void SetCurve(string relativePath, string typeName, string propertyName, AnimationCurve? curve)
    {
        ArgumentNullException.ThrowIfNull(relativePath);
        ArgumentException.ThrowIfNullOrWhiteSpace(typeName);
        (string member, char channel) = PropertyPath.Parse(propertyName);
        Put(relativePath, null, typeName, propertyName, member, channel, curve);
    }

    /// <summary>Removes every curve.</summary>
    public void ClearCurves()
    {
        _curves.Clear();
        version++;
    }

    private void Put(string path, Type? type, string typeName, string propertyName, string member, char channel, AnimationCurve? curve)
    {
        path = path.Trim('/');
        int existing = _curves.FindIndex(c => c.SameTarget(path, type, typeName, member, channel));
        if (curve is null)
        {
            if (existing >= 0)
            {
                _curves.RemoveAt(existing);
            }
        }
        else
        {
            var binding = new CurveBinding(path, type, typeName, propertyName, member, channel, curve);
            if (existing >= 0)
            {
                _curves[existing] = binding;
            }
            else
            {
                _curves.Add(binding);
            }
        }
        version++;
    }

    public override string ToString() => $"AnimationClip '{name}' ({_curves.Count} curves, {length:0.###} s)";
}
