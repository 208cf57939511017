using System.Numerics;

namespace CityCab.Engine.Rendering;

/// <summary>A wire sphere of the authoring overlay: a centre in world space and a radius in world units.</summary>
public readonly record struct DebugSphere(Vector3 center, float radius, Color color);
