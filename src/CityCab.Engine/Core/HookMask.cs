/*
 * Works out by reflection which frame and physics hooks a component type overrides, and caches the
 * answer per type as a bit mask. LifecycleDriver stores the mask from For when a component is
 * added. Its Enable step then asks HasSlot, slot by slot, which hook lists the component joins.
 */
using System.Collections.Concurrent;
using System.Reflection;
using CityCab.Engine.Physics;

namespace CityCab.Engine.Core;

/// <summary>Which per-frame hooks a component type overrides. Found once per type.</summary>
[Flags]
internal enum HookMask
{
    None = 0,
    Update = 1 << 0,
    LateUpdate = 1 << 1,
    FixedUpdate = 1 << 2,
    OnGUI = 1 << 3,
    OnApplicationPause = 1 << 4,
    /// <summary>
    /// Triggers and Collisions have no slot, so HasSlot never reports them.
    /// </summary>
    Triggers = 1 << 5,
    Collisions = 1 << 6,
}

/// <summary>The per-type hook table.</summary>
internal static class HookTable
{
    // The slot of each listed hook in Component.hookSlots and in the host's hook lists.
    public const int UpdateSlot = 0;
    public const int LateUpdateSlot = 1;
    public const int FixedUpdateSlot = 2;
    public const int OnGuiSlot = 3;
    public const int PauseSlot = 4;
    /// <summary>
    /// Sizes the driver's list array and bounds its slot loops, so it must stay one above the
    /// highest slot.
    /// </summary>
    public const int ListedHookCount = 5;

    private static readonly ConcurrentDictionary<Type, HookMask> _masks = new();

    public static HookMask For(Type type) => _masks.GetOrAdd(type, Compute);

    private static HookMask Compute(Type type)
    {
        HookMask mask = HookMask.None;
        if (Overrides(type, "Update")) mask |= HookMask.Update;
        if (Overrides(type, "LateUpdate")) mask |= HookMask.LateUpdate;
        if (Overrides(type, "FixedUpdate")) mask |= HookMask.FixedUpdate;
        if (Overrides(type, "OnGUI")) mask |= HookMask.OnGUI;
        if (Overrides(type, "OnApplicationPause", typeof(bool))) mask |= HookMask.OnApplicationPause;
        if (Overrides(type, "OnTriggerEnter", typeof(Collider)) || Overrides(type, "OnTriggerStay", typeof(Collider))
            || Overrides(type, "OnTriggerExit", typeof(Collider)))
        {
            mask |= HookMask.Triggers;
        }
        if (Overrides(type, "OnCollisionEnter", typeof(Collision))) mask |= HookMask.Collisions;
        return mask;
    }

    /// <summary>
    /// An empty parameter list selects the parameterless overload.
    /// </summary>
    private static bool Overrides(Type type, string name, params Type[] parameters)
    {
        MethodInfo? method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, null, parameters, null);
        // The base definition must be Component's own virtual, so a method that merely shares the
        // name, or hides it with new, does not count. An override inherited from an intermediate
        // class does.
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Component) && method.DeclaringType != typeof(Component);
    }

    public static bool HasSlot(HookMask mask, int slot) => slot switch
    {
        UpdateSlot => (mask & HookMask.Update) != 0,
        LateUpdateSlot => (mask & HookMask.LateUpdate) != 0,
        FixedUpdateSlot => (mask & HookMask.FixedUpdate) != 0,
        OnGuiSlot => (mask & HookMask.OnGUI) != 0,
        PauseSlot => (mask & HookMask.OnApplicationPause) != 0,
        _ => false,
    };
}
