using System.Collections;
using CityCab.Engine.Sequences;

namespace CityCab.Engine.Core;

/// <summary>
/// A component that can be switched off. A disabled behaviour gets no per-frame hooks and,
/// for graphics, is neither drawn nor hit. It also owns timed sequences and delayed calls.
/// Main thread only.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    /// <summary>Switches the behaviour on or off; OnEnable/OnDisable follow when the object is active.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            if (IsAttached)
            {
                Host.lifecycle.EnabledChanged(this);
            }
        }
    }

    public override bool isActiveAndEnabled => _enabled && base.isActiveAndEnabled;

    /// <summary>
    /// Starts a timed sequence. Its first step runs now, up to its first wait. It ends when it
    /// finishes, when it is stopped, when the object is deactivated or destroyed, or with its scene.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Host.sequences.Start(this, routine, null);

    /// <summary>
    /// Starts the sequence returned by this component's method of that name (no arguments,
    /// returning <see cref="IEnumerator"/>). A sequence started by name can be stopped by name.
    /// </summary>
    public Coroutine StartCoroutine(string methodName) => Host.sequences.Start(this, MethodCache.CreateRoutine(this, methodName), methodName);

    /// <summary>Stops every sequence of this component that was started with that method name.</summary>
    public void StopCoroutine(string methodName) => Host.sequences.StopByName(this, methodName);

    /// <summary>Stops one sequence.</summary>
    public void StopCoroutine(Coroutine? routine) => Host.sequences.Stop(routine);

    /// <summary>Stops every sequence of this component.</summary>
    public void StopAllCoroutines() => Host.sequences.StopAll(this);

    /// <summary>Calls this component's method of that name (no arguments) once, after <paramref name="seconds"/> of game time.</summary>
    public void Invoke(string methodName, float seconds) => Host.sequences.Invoke(this, methodName, seconds);

    /// <summary>Cancels every pending delayed call of this component.</summary>
    public void CancelInvoke() => Host.sequences.CancelInvoke(this, null);

    /// <summary>Cancels the pending delayed calls of that method.</summary>
    public void CancelInvoke(string methodName) => Host.sequences.CancelInvoke(this, methodName);

    /// <summary>True while a delayed call of that method is pending.</summary>
    public bool IsInvoking(string methodName) => Host.sequences.IsInvoking(this, methodName);
}
