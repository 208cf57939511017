using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using CityCab.Engine.Hosting;
using CityCab.Engine.Scenes;

namespace CityCab.Engine.Core;

/// <summary>
/// Deep-copies an object hierarchy and remaps the references inside it. Two passes: first the
/// objects and empty components are created so every original has its copy, then the fields
/// are copied with the map at hand. Field lists are gathered once per type.
/// Not on any per-frame path.
/// </summary>
internal sealed class Instantiator(EngineHost host)
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> _fields = new();
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> _dataFields = new();

    private readonly Dictionary<EngineObject, EngineObject> _map = new(ReferenceEqualityComparer.Instance);
    private readonly List<(Component source, Component copy)> _pairs = [];
    private readonly Dictionary<object, object> _copiedData = new(ReferenceEqualityComparer.Instance);

    public GameObject Copy(GameObject source, Scene scene)
    {
        GameObject copy = CreateShell(source, null, scene);
        foreach (var (src, dst) in _pairs)
        {
            CopyFields(src, dst);
        }
        return copy;
    }

    /// <summary>The copy of a component of the copied hierarchy.</summary>
    public Component Map(Component original) => (Component)_map[original];

    private GameObject CreateShell(GameObject source, Transform? parent, Scene scene)
    {
        Transform transformCopy = (Transform)Activator.CreateInstance(source.transform.GetType())!;
        GameObject copy = host.CreateGameObjectIn(scene, source.name, parent, transformCopy);
        copy.tag = source.tag;
        copy.layer = source.layer;
        copy.isStatic = source.isStatic;
        copy.SetActiveRaw(source.activeSelf);
        copy.transform.CopyLocalFrom(source.transform);
        _map[source] = copy;
        _map[source.transform] = copy.transform;
        _pairs.Add((source.transform, copy.transform));

        IReadOnlyList<Component> components = source.components;
        for (int i = 1; i < components.Count; i++)
        {
            Component original = components[i];
            if (original.destroyed)
            {
                continue;
            }
            var component = (Component)Activator.CreateInstance(original.GetType())!;
            if (component is Behaviour b && original is Behaviour ob)
            {
                // Set before attaching so OnEnable follows the original's flag.
                b.enabled = ob.enabled;
            }
            copy.AttachComponent(component);
            _map[original] = component;
            _pairs.Add((original, component));
        }

        for (int i = 0; i < source.transform.childCount; i++)
        {
            CreateShell(source.transform.GetChild(i).gameObject, copy.transform, scene);
        }
        return copy;
    }

    private void CopyFields(Component source, Component target)
    {
        foreach (FieldInfo field in FieldsOf(source.GetType()))
        {
            field.SetValue(target, CopyValue(field.GetValue(source)));
        }
    }

    private object? CopyValue(object? value)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject engineObject:
                return _map.TryGetValue(engineObject, out EngineObject? mapped) ? mapped : engineObject;
            case string:
                return value;
            case Delegate:
                // Delegates cannot be remapped safely; button bindings are data for this reason.
                return value;
        }

        Type type = value.GetType();
        if (type.IsValueType)
        {
            return value;
        }
        if (_copiedData.TryGetValue(value, out object? already))
        {
            return already;
        }
        if (value is Array array)
        {
            Type element = type.GetElementType()!;
            var copy = Array.CreateInstance(element, array.Length);
            _copiedData[value] = copy;
            for (int i = 0; i < array.Length; i++)
            {
                copy.SetValue(CopyValue(array.GetValue(i)), i);
            }
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var source = (IList)value;
            var copy = (IList)Activator.CreateInstance(type, source.Count)!;
            _copiedData[value] = copy;
            foreach (object? item in source)
            {
                copy.Add(CopyValue(item));
            }
            return copy;
        }
        if (type.IsDefined(typeof(SerializableAttribute), false) && type.GetConstructor(Type.EmptyTypes) is not null && !typeof(IEnumerable).IsAssignableFrom(type))
        {
            // A plain data class kept with the component: copied by value, as its own object.
            object copy = Activator.CreateInstance(type)!;
            _copiedData[value] = copy;
            foreach (FieldInfo field in DataFieldsOf(type))
            {
                field.SetValue(copy, CopyValue(field.GetValue(value)));
            }
            return copy;
        }
        // Shared assets (meshes, materials, textures, clips) stay shared.
        return value;
    }

    /// <summary>
    /// Instance fields of a component type, from the concrete type up to (not including) the
    /// engine's base classes; the hierarchy of a transform is rebuilt, not copied. Fields marked
    /// [NonSerialized] (caches, scratch buffers) keep the fresh instance's value.
    /// </summary>
    private static FieldInfo[] FieldsOf(Type type) => _fields.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        for (Type? c = t; c is not null && c != typeof(Component) && c != typeof(Behaviour) && c != typeof(Transform) && c != typeof(EngineObject); c = c.BaseType)
        {
            foreach (FieldInfo f in c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!f.IsDefined(typeof(NonSerializedAttribute), false))
                {
                    list.Add(f);
                }
            }
        }
        return [.. list];
    });

    private static FieldInfo[] DataFieldsOf(Type type) => _dataFields.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        for (Type? c = t; c is not null && c != typeof(object); c = c.BaseType)
        {
            foreach (FieldInfo f in c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!f.IsDefined(typeof(NonSerializedAttribute), false))
                {
                    list.Add(f);
                }
            }
        }
        return [.. list];
    });
}
