using System.Numerics;
using CityCab.Engine.Core;
using Microsoft.Extensions.Logging;

namespace CityCab.Engine.Animations;

/// <summary>
/// The members one <see cref="Animation"/> drives, each a slot shared by every clip that drives
/// it, and the per-frame blend: states add weighted values per channel, then each touched
/// member is written once. Where the weights of a channel add up to less than 1 the rest is
/// the member's current value; above 1 they are normalised. Allocation-free after binding.
/// </summary>
internal sealed class AnimationTargets
{
    private Slot[] _slots = new Slot[8];
    private int _count;

    /// <summary>Changes on <see cref="Clear"/>; bindings of an older generation are stale.</summary>
    public int generation { get; private set; }

    private struct Slot
    {
        public Component target;
        public MemberAccessor accessor;
        public Vector4 sum;
        public Vector4 weight;
        public bool touched;
    }

    /// <summary>Forgets every slot (the hierarchy changed); every clip binds again when next sampled.</summary>
    public void Clear()
    {
        Array.Clear(_slots, 0, _count);
        _count = 0;
        generation++;
    }

    /// <summary>Binds a clip's curves below <paramref name="root"/>. Curves whose target is missing are logged and skipped. Allocates; not per frame.</summary>
    public ClipBinding Bind(AnimationClip clip, Transform root, ILogger log)
    {
        IReadOnlyList<CurveBinding> all = clip.curves;
        var curves = new List<AnimationCurve>(all.Count);
        var slots = new List<int>(all.Count);
        var channels = new List<int>(all.Count);
        for (int i = 0; i < all.Count; i++)
        {
            CurveBinding b = all[i];
            Transform? node = b.path.Length == 0 ? root : root.Find(b.path);
            if (node is null)
            {
                AnimationLog.CurveUnbound(log, clip.name, root.gameObject.name, b.ToString(), $"no object at path '{b.path}'");
                continue;
            }
            Component? target = FindComponent(node.gameObject, b);
            if (target is null)
            {
                AnimationLog.CurveUnbound(log, clip.name, root.gameObject.name, b.ToString(), $"'{node.gameObject.name}' has no {b.typeName}");
                continue;
            }
            MemberAccessor? accessor = MemberAccessor.Find(target.GetType(), b.memberName, out string? problem);
            int channel = accessor?.ChannelIndex(b.channel) ?? -1;
            if (accessor is null || channel < 0)
            {
                AnimationLog.CurveUnbound(log, clip.name, root.gameObject.name, b.ToString(), problem ?? $"the member has no channel '{b.propertyName}'");
                continue;
            }
            curves.Add(b.curve);
            slots.Add(SlotOf(target, accessor));
            channels.Add(channel);
        }
        return new ClipBinding(clip, clip.version, generation, [.. curves], [.. slots], [.. channels]);
    }

    private static Component? FindComponent(GameObject owner, CurveBinding binding)
    {
        IReadOnlyList<Component> components = owner.components;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (!c.destroyed && binding.Matches(c))
            {
                return c;
            }
        }
        return null;
    }

    private int SlotOf(Component target, MemberAccessor accessor)
    {
        for (int i = 0; i < _count; i++)
        {
            if (ReferenceEquals(_slots[i].target, target) && ReferenceEquals(_slots[i].accessor, accessor))
            {
                return i;
            }
        }
        if (_count == _slots.Length)
        {
            Array.Resize(ref _slots, _count * 2);
        }
        _slots[_count] = new Slot { target = target, accessor = accessor };
        return _count++;
    }

    /// <summary>Starts a blend: no member is touched yet.</summary>
    public void Begin()
    {
        for (int i = 0; i < _count; i++)
        {
            ref Slot s = ref _slots[i];
            s.sum = default;
            s.weight = default;
            s.touched = false;
        }
    }

    /// <summary>Adds one curve's value at a weight.</summary>
    public void Add(int slot, int channel, float value, float weight)
    {
        ref Slot s = ref _slots[slot];
        s.sum[channel] += value * weight;
        s.weight[channel] += weight;
        s.touched = true;
    }

    /// <summary>Writes every touched member once. Members of destroyed components are left alone.</summary>
    public void Apply()
    {
        for (int i = 0; i < _count; i++)
        {
            ref Slot s = ref _slots[i];
            if (!s.touched || s.target.destroyed)
            {
                continue;
            }
            int n = s.accessor.channelCount;
            bool partial = false;
            for (int c = 0; c < n; c++)
            {
                partial |= s.weight[c] < 1f;
            }
            // Reading back is skipped when every channel is fully driven: it is the costly half
            // for derived members such as Euler angles, and their read-back can wrap.
            Vector4 current = partial ? s.accessor.Read(s.target) : default;
            Vector4 result = default;
            for (int c = 0; c < n; c++)
            {
                float w = s.weight[c];
                result[c] = w <= 0f ? current[c]
                    : w >= 1f ? s.sum[c] / w
                    : current[c] * (1f - w) + s.sum[c];
            }
            s.accessor.Write(s.target, result);
        }
    }
}
