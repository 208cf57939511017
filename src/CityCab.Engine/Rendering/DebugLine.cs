using System.Numerics;

namespace CityCab.Engine.Rendering;

/// <summary>A line segment of the authoring overlay, in world space.</summary>
public readonly record struct DebugLine(Vector3 from, Vector3 to, Color color);
