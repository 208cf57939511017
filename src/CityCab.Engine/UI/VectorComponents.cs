using System.Numerics;

namespace CityCab.Engine.UI;

/// <summary>Indexed access to vector components, for layout code written once for both axes.</summary>
internal static class VectorComponents
{
    public static float Component(this Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    public static Vector2 With(this Vector2 v, int axis, float value) => axis == 0 ? v with { X = value } : v with { Y = value };
}
