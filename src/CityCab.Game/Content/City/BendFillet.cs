using System.Numerics;

namespace CityCab.Game.Content.City;

/// <summary>
/// Paving that cuts the inside corner of a raised bend: the triangle between the corner where the
/// two roads' inner edges meet and a point on each of those edges. A taxi that turns in early then
/// crosses paving instead of striking the corner's wall end. The parapets along the two edges stop
/// at the triangle, and one runs along its long side instead.
/// </summary>
public readonly record struct BendFillet(Vector3 corner, Vector3 alongFirst, Vector3 alongSecond);
