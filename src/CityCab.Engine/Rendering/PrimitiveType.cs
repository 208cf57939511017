namespace CityCab.Engine.Rendering;

/// <summary>The built-in mesh shapes.</summary>
public enum PrimitiveType
{
    Custom,
    Cube,
    Sphere,
    Cylinder,
    Plane,
}
