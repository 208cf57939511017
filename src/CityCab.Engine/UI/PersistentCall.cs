using System.Reflection;
using CityCab.Engine.Core;

namespace CityCab.Engine.UI;

/// <summary>
/// A button binding kept as data: a target component, the name of one of its public methods,
/// and an optional int or text argument. Because it is data, a copied button (Instantiate)
/// calls the copy of its target. The method is looked up once and called through a cached
/// delegate.
/// </summary>
[Serializable]
public sealed class PersistentCall
{
    private readonly Component? _target;
    private readonly string _methodName = "";
    private readonly PersistentArgument _argument;
    private readonly int _intArgument;
    private readonly string? _stringArgument;

    [NonSerialized] private Delegate? _cached;
    [NonSerialized] private Component? _cachedFor;

    public PersistentCall()
    {
    }

    internal PersistentCall(Component target, string methodName, PersistentArgument argument, int intArgument, string? stringArgument)
    {
        _target = target;
        _methodName = methodName;
        _argument = argument;
        _intArgument = intArgument;
        _stringArgument = stringArgument;
        Bind();
    }

    public Component? target => _target;
    public string methodName => _methodName;
    public PersistentArgument argument => _argument;
    public int intArgument => _intArgument;
    public string? stringArgument => _stringArgument;

    /// <summary>Calls the handler. Nothing when the target is gone (destroyed, or never set).</summary>
    internal void Invoke()
    {
        if (_target is null || _target.destroyed)
        {
            return;
        }
        Delegate handler = _cachedFor == _target && _cached is not null ? _cached : Bind();
        switch (_argument)
        {
            case PersistentArgument.Int:
                ((Action<int>)handler)(_intArgument);
                break;
            case PersistentArgument.String:
                ((Action<string?>)handler)(_stringArgument);
                break;
            default:
                ((Action)handler)();
                break;
        }
    }

    private Delegate Bind()
    {
        Component target = _target ?? throw new InvalidOperationException("the binding has no target");
        Type parameter = _argument switch
        {
            PersistentArgument.Int => typeof(int),
            PersistentArgument.String => typeof(string),
            _ => typeof(void),
        };
        Type[] parameters = parameter == typeof(void) ? Type.EmptyTypes : [parameter];
        MethodInfo method = target.GetType().GetMethod(_methodName, BindingFlags.Instance | BindingFlags.Public, null, parameters, null)
            ?? throw new MissingMethodException(target.GetType().Name, _methodName);
        if (method.ReturnType != typeof(void))
        {
            throw new ArgumentException($"{target.GetType().Name}.{_methodName} must return nothing to be bound to a button");
        }
        Type delegateType = _argument switch
        {
            PersistentArgument.Int => typeof(Action<int>),
            PersistentArgument.String => typeof(Action<string?>),
            _ => typeof(Action),
        };
        _cached = method.CreateDelegate(delegateType, target);
        _cachedFor = target;
        return _cached;
    }
}
