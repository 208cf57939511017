/*
 * Resolves a method name to a MethodInfo through a process-wide cache and invokes it by
 * reflection. CreateRoutine and Call both go through Find with the target's runtime type; the
 * first returns the iterator for a scheduler to step, the second runs the method and discards its
 * result.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using CityCab.Engine.Core;

namespace CityCab.Engine.Sequences;

/// <summary>
/// Finds a component's parameterless methods by name for sequences started by name and for
/// delayed calls. Looked up once per type and name; calling through the cache allocates only
/// the iterator or nothing.
/// </summary>
internal static class MethodCache
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> _methods = new();

    public static MethodInfo Find(Type type, string methodName)
    {
        ArgumentNullException.ThrowIfNull(methodName);
        MethodInfo? method = _methods.GetOrAdd((type, methodName), static key =>
        {
            // Walks from the most derived type down, because reflection on a derived type does not
            // return private methods of its bases. A miss is cached as null, so Find throws for it
            // each time without searching again.
            for (Type? t = key.Item1; t is not null && t != typeof(object); t = t.BaseType)
            {
                MethodInfo? m = t.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, null, Type.EmptyTypes, null);
                if (m is not null)
                {
                    return m;
                }
            }
            return null;
        });
        return method ?? throw new MissingMethodException(type.Name, methodName);
    }

    public static IEnumerator CreateRoutine(Behaviour target, string methodName)
    {
        MethodInfo method = Find(target.GetType(), methodName);
        if (!typeof(IEnumerator).IsAssignableFrom(method.ReturnType))
        {
            throw new InvalidOperationException($"{target.GetType().Name}.{methodName} does not return an IEnumerator");
        }
        return (IEnumerator)method.Invoke(target, null)!;
    }

    public static void Call(Behaviour target, string methodName)
    {
        MethodInfo method = Find(target.GetType(), methodName);
        try
        {
            method.Invoke(target, null);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            // Rethrows the method's own exception with its stack trace kept, so callers see that
            // and not the reflection wrapper.
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
    }
}
