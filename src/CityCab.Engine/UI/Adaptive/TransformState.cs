using System.Numerics;
using CityCab.Engine.Core;

namespace CityCab.Engine.UI.Adaptive;

/// <summary>
/// A scene object's local placement for one screen class. A new state's scale is zero, but a
/// new state is clean and never applied before its first write, so that scale never reaches the object.
/// </summary>
public sealed class TransformState(string id) : StateData(id)
{
    public Vector3 LocalPosition { get; set; } = Vector3.Zero;

    /// <summary>Local rotation as Euler angles in degrees.</summary>
    public Vector3 LocalEulerAngles { get; set; } = Vector3.Zero;

    public Vector3 LocalScale { get; set; } = Vector3.Zero;

    /// <summary>The object's parent; used only by <see cref="TransformParentSwitcher"/>.</summary>
    public Transform? Parent { get; set; }
}
