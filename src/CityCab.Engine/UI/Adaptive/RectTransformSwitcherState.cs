using System.Numerics;
using CityCab.Engine.Core;

namespace CityCab.Engine.UI.Adaptive;

/// <summary>Where a user-interface element sits and how it is shaped, for one screen class.</summary>
public sealed class RectTransformSwitcherState(string id) : StateData(id)
{
    /// <summary>The pivot's position relative to the anchors.</summary>
    public Vector2 AnchoredPosition { get; set; } = Vector2.Zero;

    public float LocalPositionZ { get; set; }

    /// <summary>This state's own anchor rectangle (never shared with another state).</summary>
    public Anchors Anchors { get; set; } = new();

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Local rotation as Euler angles in degrees.</summary>
    public Vector3 LocalRotation { get; set; } = Vector3.Zero;

    public Vector3 LocalScale { get; set; } = Vector3.One;

    public Vector2 SizeDelta { get; set; } = Vector2.Zero;

    /// <summary>The element's parent; used only by <see cref="RectTransformParentSwitcher"/>.</summary>
    public Transform? Parent { get; set; }
}
